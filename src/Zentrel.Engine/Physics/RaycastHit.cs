using System.Numerics;

namespace Zentrel.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    /// <summary>The collider hit.</summary>
    public Collider Collider;

    /// <summary>World point of the hit.</summary>
    public Vector3 Point;

    /// <summary>World distance from the ray origin.</summary>
    public float Distance;

    /// <summary>The hit object's transform.</summary>
    public readonly Transform Transform => Collider.Transform;
}
