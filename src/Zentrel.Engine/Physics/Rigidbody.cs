using System.Numerics;

namespace Zentrel.Engine.Physics;

/// <summary>
/// A body moved by the fixed step: gravity, linear and angular drag, velocity and angular velocity.
/// Drag is integrated exactly per step (dv/dt = g − k·v), so motion matches the closed form at every step.
/// No collision response: the game only throws parts away.
/// </summary>
public sealed class Rigidbody : Component
{
    private Vector3 pendingForce;
    private Vector3 pendingTorque;

    /// <summary>Mass in kilograms (at least 1e-4).</summary>
    public float Mass { get; set; } = 1f;

    /// <summary>Linear drag coefficient k (per second).</summary>
    public float Drag { get; set; }

    /// <summary>Angular drag coefficient (per second).</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Whether gravity pulls the body.</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>Kinematic bodies are not moved by the simulation.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>Collisions on or off (kept for authored content; no response is simulated).</summary>
    public bool DetectCollisions { get; set; } = true;

    /// <summary>World velocity.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>Adds a force, an acceleration, an impulse or a velocity change.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force:
                pendingForce += force / MathF.Max(Mass, 1e-4f);
                break;
            case ForceMode.Acceleration:
                pendingForce += force;
                break;
            case ForceMode.Impulse:
                Velocity += force / MathF.Max(Mass, 1e-4f);
                break;
            case ForceMode.VelocityChange:
                Velocity += force;
                break;
        }
    }

    /// <summary>Adds a torque; the body is treated as a unit-inertia solid scaled by its mass.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force:
                pendingTorque += torque / MathF.Max(Mass, 1e-4f);
                break;
            case ForceMode.Acceleration:
                pendingTorque += torque;
                break;
            case ForceMode.Impulse:
                AngularVelocity += torque / MathF.Max(Mass, 1e-4f);
                break;
            case ForceMode.VelocityChange:
                AngularVelocity += torque;
                break;
        }
    }

    internal void Integrate(float dt, Vector3 gravity)
    {
        if (IsKinematic || owner is null || !owner.ActiveInHierarchy)
        {
            pendingForce = Vector3.Zero;
            pendingTorque = Vector3.Zero;
            return;
        }
        var accel = pendingForce + (UseGravity ? gravity : Vector3.Zero);
        pendingForce = Vector3.Zero;
        var v0 = Velocity;
        Vector3 dx;
        if (Drag > 1e-6f)
        {
            float k = Drag;
            float e = MathF.Exp(-k * dt);
            var terminal = accel / k;
            Velocity = terminal + (v0 - terminal) * e;
            dx = terminal * dt + (v0 - terminal) * ((1f - e) / k);
        }
        else
        {
            Velocity = v0 + accel * dt;
            dx = v0 * dt + accel * (0.5f * dt * dt);
        }
        var t = Transform;
        t.Position += dx;

        var w = AngularVelocity + pendingTorque * dt;
        pendingTorque = Vector3.Zero;
        if (AngularDrag > 1e-6f)
        {
            w *= MathF.Exp(-AngularDrag * dt);
        }
        AngularVelocity = w;
        float angle = w.Length() * dt;
        if (angle > 1e-8f)
        {
            var q = Quaternion.CreateFromAxisAngle(w / w.Length(), angle);
            t.Rotation = Quaternion.Normalize(q * t.Rotation);
        }
    }

    internal override void OnAttachedToWorld() => owner!.World?.Physics.Add(this);

    internal override void OnDetachedFromWorld() => owner!.World?.Physics.Remove(this);
}
