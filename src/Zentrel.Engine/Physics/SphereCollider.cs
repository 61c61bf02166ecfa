/*
 * Gives the collider base a sphere's bounding radius and ray intersection, both worked out from
 * one stored radius.
 */
using System.Numerics;

namespace Zentrel.Engine.Physics;

/// <summary>A sphere collider.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    /// <summary>Radius in local space.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            // Stored before ShapeChanged runs, so code reading the radius during that call sees
            // the new value.
            radius = value;
            ShapeChanged();
        }
    }

    /// <inheritdoc />
    protected internal override float LocalBoundingRadius => MathF.Abs(radius);

    /// <inheritdoc />
    protected internal override float IntersectLocal(Vector3 origin, Vector3 direction) => IntersectSphere(origin, direction, Center, Radius);
}
