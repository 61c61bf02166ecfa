using System.Numerics;
using Zentrel.Engine.Rendering;

namespace Zentrel.Game.Content.Board;

/// <summary>
/// Flat meshes of the twelve symbols, about one unit across, lying in the XZ plane and facing +Y; +Z is the
/// symbol's up. Built once and shared.
/// </summary>
public static class SymbolMeshes
{
    private static readonly Lazy<Mesh>[] Meshes = Enum.GetValues<PinSymbol>()
        .Select(s => new Lazy<Mesh>(() => Build(s)))
        .ToArray();

    /// <summary>The shared mesh of a symbol.</summary>
    public static Mesh Get(PinSymbol symbol) => Meshes[(int)symbol].Value;

    /// <summary>The symbol's outline in the plane (u right, v up), counter-clockwise; null for the ring.</summary>
    public static List<Vector2>? Outline(PinSymbol symbol) => symbol switch
    {
        PinSymbol.Circle => RegularPolygon(24, 0.45f, 0f),
        PinSymbol.Triangle => Shift(RegularPolygon(3, 0.52f, 90f), new Vector2(0f, -0.08f)),
        PinSymbol.Square => RegularPolygon(4, 0.5f, 45f),
        PinSymbol.Diamond => [new(0f, -0.5f), new(0.36f, 0f), new(0f, 0.5f), new(-0.36f, 0f)],
        PinSymbol.Star => Star(5, 0.52f, 0.22f),
        PinSymbol.Plus => Plus(0.46f, 0.15f, 0f),
        PinSymbol.Heart => Heart(),
        PinSymbol.Hexagon => RegularPolygon(6, 0.48f, 90f),
        PinSymbol.Moon => Crescent(),
        PinSymbol.Cross => Plus(0.48f, 0.13f, 45f),
        PinSymbol.Bolt => [new(0.1f, 0.5f), new(-0.26f, -0.04f), new(-0.02f, -0.04f), new(-0.12f, -0.5f), new(0.26f, 0.08f), new(0.02f, 0.08f)],
        _ => null,
    };

    private static Mesh Build(PinSymbol symbol)
    {
        var b = new MeshBuilder();
        if (symbol == PinSymbol.Ring)
        {
            // An annulus: a strip between two circles.
            const int n = 28;
            for (int i = 0; i <= n; i++)
            {
                float a = MathF.Tau * i / n;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                b.Vertex(To3(dir * 0.47f), Vector3.UnitY);
                b.Vertex(To3(dir * 0.27f), Vector3.UnitY);
            }
            for (int i = 0; i < n; i++)
            {
                int o = i * 2;
                // Clockwise seen from the front (+Y): outer, inner, next inner, next outer.
                b.Quad(o, o + 1, o + 3, o + 2);
            }
            return b.ToMesh("Symbol" + symbol);
        }
        var outline = Outline(symbol)!;
        int start = b.VertexCount;
        foreach (var p in outline)
        {
            b.Vertex(To3(p), Vector3.UnitY);
        }
        foreach (var (i, j, k) in Triangulate(outline))
        {
            // The outline runs counter-clockwise; the mesh wants clockwise seen from the front.
            b.Triangle(start + i, start + k, start + j);
        }
        return b.ToMesh("Symbol" + symbol);
    }

    private static Vector3 To3(Vector2 p) => new(p.X, 0f, p.Y);

    /// <summary>Ear clipping of a simple counter-clockwise polygon.</summary>
    internal static List<(int, int, int)> Triangulate(IReadOnlyList<Vector2> poly)
    {
        var idx = Enumerable.Range(0, poly.Count).ToList();
        var tris = new List<(int, int, int)>();
        int guard = 0;
        while (idx.Count > 3 && guard++ < 10_000)
        {
            bool clipped = false;
            for (int i = 0; i < idx.Count; i++)
            {
                int a = idx[(i + idx.Count - 1) % idx.Count], b = idx[i], c = idx[(i + 1) % idx.Count];
                if (Cross(poly[a], poly[b], poly[c]) <= 1e-7f)
                {
                    continue;
                }
                bool inside = false;
                foreach (int k in idx)
                {
                    if (k != a && k != b && k != c && InTriangle(poly[k], poly[a], poly[b], poly[c]))
                    {
                        inside = true;
                        break;
                    }
                }
                if (inside)
                {
                    continue;
                }
                tris.Add((a, b, c));
                idx.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped)
            {
                throw new InvalidOperationException("Symbol outline is not a simple counter-clockwise polygon.");
            }
        }
        tris.Add((idx[0], idx[1], idx[2]));
        return tris;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(a, b, p) >= 0f && Cross(b, c, p) >= 0f && Cross(c, a, p) >= 0f;

    private static List<Vector2> RegularPolygon(int sides, float radius, float startDegrees)
    {
        var list = new List<Vector2>(sides);
        for (int i = 0; i < sides; i++)
        {
            float a = (startDegrees + 360f * i / sides) * MathF.PI / 180f;
            list.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
        return list;
    }

    private static List<Vector2> Shift(List<Vector2> points, Vector2 by) => points.Select(p => p + by).ToList();

    private static List<Vector2> Star(int points, float outer, float inner)
    {
        var list = new List<Vector2>(points * 2);
        for (int i = 0; i < points * 2; i++)
        {
            float a = (90f + 180f * i / points) * MathF.PI / 180f;
            list.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i % 2 == 0 ? outer : inner));
        }
        return list;
    }

    private static List<Vector2> Plus(float reach, float halfWidth, float degrees)
    {
        float r = reach, w = halfWidth;
        var pts = new List<Vector2>
        {
            new(w, -r), new(w, -w), new(r, -w), new(r, w), new(w, w), new(w, r),
            new(-w, r), new(-w, w), new(-r, w), new(-r, -w), new(-w, -w), new(-w, -r),
        };
        float a = degrees * MathF.PI / 180f;
        var rot = new Vector2(MathF.Cos(a), MathF.Sin(a));
        return pts.Select(p => new Vector2(p.X * rot.X - p.Y * rot.Y, p.X * rot.Y + p.Y * rot.X)).ToList();
    }

    private static List<Vector2> Heart()
    {
        // The classic heart curve, scaled to the symbol's box; it runs counter-clockwise from the bottom tip.
        var pts = new List<Vector2>();
        const int n = 40;
        for (int i = 0; i < n; i++)
        {
            float t = MathF.Tau * i / n;
            float s = MathF.Sin(t);
            float x = 16f * s * s * s;
            float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2f * t) - 2f * MathF.Cos(3f * t) - MathF.Cos(4f * t);
            pts.Add(new Vector2(x, y + 2.5f) * (0.5f / 17f));
        }
        // t runs clockwise for this curve; reverse and drop the duplicate dimple point if any.
        pts.Reverse();
        return Dedupe(pts);
    }

    private static List<Vector2> Crescent()
    {
        // An outer circle with a shifted inner circle cut away, opening to the upper right.
        var c0 = Vector2.Zero;
        float r0 = 0.47f;
        var c1 = new Vector2(0.2f, 0.14f);
        float r1 = 0.38f;
        // Intersections of the two circles.
        var d = c1 - c0;
        float dist = d.Length();
        float a = (r0 * r0 - r1 * r1 + dist * dist) / (2f * dist);
        float h = MathF.Sqrt(r0 * r0 - a * a);
        var mid = c0 + d * (a / dist);
        var perp = new Vector2(-d.Y, d.X) / dist;
        var p = mid + perp * h;
        var q = mid - perp * h;
        float ap0 = MathF.Atan2(p.Y - c0.Y, p.X - c0.X), aq0 = MathF.Atan2(q.Y - c0.Y, q.X - c0.X);
        float ap1 = MathF.Atan2(p.Y - c1.Y, p.X - c1.X), aq1 = MathF.Atan2(q.Y - c1.Y, q.X - c1.X);
        var pts = new List<Vector2>();
        // Outer arc, counter-clockwise from p to q, the long way (the part outside the inner circle).
        float sweep0 = Wrap(aq0 - ap0);
        const int n = 24;
        for (int i = 0; i <= n; i++)
        {
            float t = ap0 + sweep0 * i / n;
            pts.Add(c0 + new Vector2(MathF.Cos(t), MathF.Sin(t)) * r0);
        }
        // Inner arc back from q to p, clockwise around the inner centre (the part inside the outer circle).
        float sweep1 = Wrap(aq1 - ap1);
        for (int i = n - 1; i >= 1; i--)
        {
            float t = ap1 + sweep1 * i / n - MathF.Tau;
            pts.Add(c1 + new Vector2(MathF.Cos(t), MathF.Sin(t)) * r1);
        }
        return pts;
    }

    private static float Wrap(float angle)
    {
        while (angle <= 0f)
        {
            angle += MathF.Tau;
        }
        while (angle > MathF.Tau)
        {
            angle -= MathF.Tau;
        }
        return angle;
    }

    private static List<Vector2> Dedupe(List<Vector2> pts)
    {
        var list = new List<Vector2>();
        foreach (var p in pts)
        {
            if (list.Count == 0 || Vector2.DistanceSquared(list[^1], p) > 1e-8f)
            {
                list.Add(p);
            }
        }
        return list;
    }
}
