/*
 * Finds where a local-space ray enters a capsule, testing the cylinder's side first, then a sphere
 * at each end, and keeping the smallest parameter. The size setters go through ShapeChanged, so
 * the bounds and ray results cached elsewhere are recomputed after a change.
 */
using System.Numerics;

namespace Zentrel.Engine.Physics;

/// <summary>A capsule: a cylinder with round caps along one local axis.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    /// <summary>Radius of the cylinder and the caps.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }

    /// <summary>Total length, caps included.</summary>
    public float Height
    {
        get => height;
        set
        {
            height = value;
            ShapeChanged();
        }
    }

    /// <summary>Axis: 0 X, 1 Y, 2 Z.</summary>
    public int Direction
    {
        get => direction;
        set
        {
            direction = value;
            ShapeChanged();
        }
    }

    /// <inheritdoc />
    protected internal override float LocalBoundingRadius => MathF.Max(MathF.Abs(height) * 0.5f, MathF.Abs(radius));

    /// <inheritdoc />
    protected internal override float IntersectLocal(Vector3 origin, Vector3 direction)
    {
        var axis = Direction == 0 ? Vector3.UnitX : Direction == 2 ? Vector3.UnitZ : Vector3.UnitY;
        // Half the distance between the cap centres: height 2 and radius 0.5 give 0.5. A height of
        // at most twice the radius gives 0, so the body test is skipped and a sphere remains.
        float half = MathF.Max(0f, Height * 0.5f - Radius);
        var a = Center - axis * half;
        var b = Center + axis * half;
        float best = -1f;
        // Cylinder body.
        var ab = b - a;
        var ao = origin - a;
        float abab = Vector3.Dot(ab, ab);
        if (abab > 1e-12f)
        {
            // Dropping the parts along the axis reduces the side test to a ray against a circle, a
            // quadratic in t.
            var dPerp = direction - ab * (Vector3.Dot(direction, ab) / abab);
            var oPerp = ao - ab * (Vector3.Dot(ao, ab) / abab);
            float qa = Vector3.Dot(dPerp, dPerp);
            float qb = 2f * Vector3.Dot(dPerp, oPerp);
            float qc = Vector3.Dot(oPerp, oPerp) - Radius * Radius;
            // A ray parallel to the axis would divide by zero below; it can enter only through a
            // cap.
            if (qa > 1e-12f)
            {
                float disc = qb * qb - 4f * qa * qc;
                if (disc >= 0f)
                {
                    float sq = MathF.Sqrt(disc);
                    float t0 = (-qb - sq) / (2f * qa);
                    float t1 = (-qb + sq) / (2f * qa);
                    if (t1 >= 0f)
                    {
                        // A negative t0 with t1 not negative means the origin is already inside
                        // the infinite cylinder, so entry is at 0.
                        float tt = MathF.Max(t0, 0f);
                        var p = origin + direction * tt;
                        // Fraction of the way from a to b; outside 0 to 1 the point lies past the
                        // cylinder's ends, where only the caps count.
                        float s = Vector3.Dot(p - a, ab) / abab;
                        if (s >= 0f && s <= 1f)
                        {
                            best = tt;
                        }
                    }
                }
            }
        }
        foreach (var c in stackalloc Vector3[] { a, b })
        {
            float t = IntersectSphere(origin, direction, c, Radius);
            // A negative best means no hit yet, so the first cap hit is accepted whatever its
            // distance.
            if (t >= 0f && (best < 0f || t < best))
            {
                best = t;
            }
        }
        return best;
    }
}
