using System.Numerics;

namespace Zentrel.Engine.Rendering;

/// <summary>One live particle of a <see cref="ParticleEffect"/>.</summary>
public struct Particle
{
    /// <summary>Position (world space, or the effect's local space when it does not simulate in world space).</summary>
    public Vector3 Position;

    /// <summary>Velocity in units per second.</summary>
    public Vector3 Velocity;

    /// <summary>Seconds lived so far.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;

    /// <summary>Its own size factor (picked at birth), multiplied with the effect's size over life.</summary>
    public float SizeFactor;

    /// <summary>Fraction of the life that has passed, 0 to 1.</summary>
    public readonly float LifeFraction => Lifetime > 0f ? MathUtil.Clamp01(Age / Lifetime) : 1f;
}
