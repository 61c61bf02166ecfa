using System.Numerics;

namespace Zentrel.Engine.Physics;

/// <summary>A sphere collider.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Radius in local space.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <inheritdoc />
    protected internal override float IntersectLocal(Vector3 origin, Vector3 direction) => IntersectSphere(origin, direction, Center, Radius);
}
