using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Physics;

namespace Zentrel.Game.Runtime.Gameplay;

/// <summary>
/// The part of a pin a player sees and aims at: its head, as an upright disc along the pin's own up axis, in the
/// pin's own units. The pin's tap capsule is larger so a click near a lone pin still counts; the head settles
/// which pin a click is for where the capsules of neighbours overlap.
/// </summary>
public sealed class PinHead : Component
{
    public float radius = 0.5f;
    public float bottom = -0.03f;
    public float top = 0.34f;

    /// <summary>The head's middle in world space: where a player aims.</summary>
    public Vector3 WorldCentre => Transform.TransformPoint(new Vector3(0f, (bottom + top) * 0.5f, 0f));

    /// <summary>Distance along the ray at which it enters the head; false when it misses.</summary>
    public bool Raycast(Ray ray, out float distance)
    {
        distance = 0f;
        var toLocal = Transform.WorldToLocalMatrix;
        var o = Vector3.Transform(ray.Origin, toLocal);
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        float enter = 0f, leave = float.PositiveInfinity;

        // Between the two caps.
        if (MathF.Abs(d.Y) < 1e-9f)
        {
            if (o.Y < bottom || o.Y > top)
            {
                return false;
            }
        }
        else
        {
            float t0 = (bottom - o.Y) / d.Y, t1 = (top - o.Y) / d.Y;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
            }
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
        }

        // Inside the rim.
        float a = d.X * d.X + d.Z * d.Z;
        float b = 2f * (o.X * d.X + o.Z * d.Z);
        float c = o.X * o.X + o.Z * o.Z - radius * radius;
        if (a < 1e-12f)
        {
            if (c > 0f)
            {
                return false;
            }
        }
        else
        {
            float disc = b * b - 4f * a * c;
            if (disc < 0f)
            {
                return false;
            }
            float sq = MathF.Sqrt(disc);
            enter = MathF.Max(enter, (-b - sq) / (2f * a));
            leave = MathF.Min(leave, (-b + sq) / (2f * a));
        }
        if (enter > leave)
        {
            return false;
        }
        // The local parameter measures the world ray too: the pin's transform is affine.
        distance = enter;
        return true;
    }
}
