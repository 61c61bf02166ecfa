using System.Numerics;

namespace Zentrel.Engine.Physics;

/// <summary>A box collider of a local size around its centre.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Edge lengths in local space.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            ShapeChanged();
        }
    }

    /// <inheritdoc />
    protected internal override float LocalBoundingRadius => (size * 0.5f).Length();

    /// <inheritdoc />
    protected internal override float IntersectLocal(Vector3 origin, Vector3 direction)
    {
        var half = Size * 0.5f;
        return IntersectBox(origin, direction, Center - half, Center + half);
    }
}
