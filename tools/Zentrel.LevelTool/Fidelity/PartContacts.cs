using System.Numerics;
using Zentrel.Game.Content.Levels;

namespace Zentrel.LevelTool.Fidelity;

/// <summary>
/// Which parts of a laid-out model touch: points sampled over each part's surface in model space, and a pair
/// touches when a point of one lies within <see cref="Tolerance"/> of the other. Also how low each part reaches.
/// </summary>
public sealed class PartContacts
{
    /// <summary>How close two surfaces must come to count as touching.</summary>
    public const float Tolerance = 0.025f;

    private const float Step = 0.07f;

    private readonly ModelGeometry geometry;
    private readonly Dictionary<string, Vector3[]> samples = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Vector3 Centre, float Radius)> bounds = new(StringComparer.Ordinal);

    public PartContacts(ModelGeometry geometry)
    {
        this.geometry = geometry;
        foreach (var part in geometry.Level.Parts)
        {
            var toModel = geometry.PartToModel(part.Name);
            var points = SurfacePoints(part).Select(p => Vector3.Transform(p, toModel)).ToArray();
            samples[part.Name] = points;
            var centre = Vector3.Transform(Vector3.Zero, toModel);
            bounds[part.Name] = (centre, part.Size.Length() * 0.5f);
        }
    }

    /// <summary>The lowest point of the part in model space.</summary>
    public float Bottom(string part) => samples[part].Min(p => p.Y);

    /// <summary>True when the two parts' surfaces meet (or one sinks into the other).</summary>
    public bool Touch(string a, string b)
    {
        var (ca, ra) = bounds[a];
        var (cb, rb) = bounds[b];
        if (Vector3.Distance(ca, cb) > ra + rb + Tolerance)
        {
            return false;
        }
        return Near(a, b) || Near(b, a);
    }

    /// <summary>Closest approach of part a's sampled surface to part b.</summary>
    public float Gap(string a, string b)
    {
        float best = float.MaxValue;
        foreach (var p in samples[a])
        {
            best = MathF.Min(best, geometry.DistanceTo(b, p));
        }
        foreach (var p in samples[b])
        {
            best = MathF.Min(best, geometry.DistanceTo(a, p));
        }
        return best;
    }

    private bool Near(string from, string to)
    {
        foreach (var p in samples[from])
        {
            if (geometry.DistanceTo(to, p) <= Tolerance)
            {
                return true;
            }
        }
        return false;
    }

    // Points on the bounding box's faces pulled onto the shape along its distance gradient; exact for the box
    // and close enough for the rounded and curved shapes.
    private static IEnumerable<Vector3> SurfacePoints(PartDefinition part)
    {
        var h = part.Size * 0.5f;
        var axes = new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
        for (int a = 0; a < 3; a++)
        {
            var u = axes[(a + 1) % 3];
            var w = axes[(a + 2) % 3];
            float hu = Vector3.Dot(h, u), hw = Vector3.Dot(h, w), ha = Vector3.Dot(h, axes[a]);
            int nu = Math.Clamp((int)MathF.Ceiling(2 * hu / Step), 1, 40), nw = Math.Clamp((int)MathF.Ceiling(2 * hw / Step), 1, 40);
            for (int sign = -1; sign <= 1; sign += 2)
            {
                for (int i = 0; i <= nu; i++)
                {
                    for (int j = 0; j <= nw; j++)
                    {
                        var p = axes[a] * (sign * ha) + u * (-hu + 2 * hu * i / nu) + w * (-hw + 2 * hw * j / nw);
                        yield return Project(part, p);
                    }
                }
            }
        }
    }

    private static Vector3 Project(PartDefinition part, Vector3 p)
    {
        for (int k = 0; k < 4; k++)
        {
            float d = PartShapes.Distance(part.Shape, part.Size, p);
            if (MathF.Abs(d) < 1e-3f)
            {
                break;
            }
            const float e = 1e-3f;
            var g = new Vector3(
                PartShapes.Distance(part.Shape, part.Size, p + new Vector3(e, 0, 0)) - PartShapes.Distance(part.Shape, part.Size, p - new Vector3(e, 0, 0)),
                PartShapes.Distance(part.Shape, part.Size, p + new Vector3(0, e, 0)) - PartShapes.Distance(part.Shape, part.Size, p - new Vector3(0, e, 0)),
                PartShapes.Distance(part.Shape, part.Size, p + new Vector3(0, 0, e)) - PartShapes.Distance(part.Shape, part.Size, p - new Vector3(0, 0, e)));
            if (g.LengthSquared() < 1e-12f)
            {
                break;
            }
            p -= Vector3.Normalize(g) * d;
        }
        return p;
    }
}
