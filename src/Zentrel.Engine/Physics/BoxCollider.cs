using System.Numerics;

namespace Zentrel.Engine.Physics;

/// <summary>A box collider of a local size around its centre.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Edge lengths in local space.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <inheritdoc />
    protected internal override float IntersectLocal(Vector3 origin, Vector3 direction)
    {
        var half = Size * 0.5f;
        return IntersectBox(origin, direction, Center - half, Center + half);
    }
}
