using System.Numerics;

namespace Zentrel.Engine.Rendering;

/// <summary>Generated meshes, centred on the origin unless said otherwise.</summary>
public static class Primitives
{
    /// <summary>A box of the given size with flat faces (24 vertices).</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var b = new MeshBuilder();
        AddBox(b, Vector3.Zero, size, null);
        return b.ToMesh(name);
    }

    /// <summary>
    /// A box with rounded edges and corners (a plate or crate body). <paramref name="segments"/> steps per
    /// quarter round; the radius is limited to half the smallest side.
    /// </summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int segments = 3, string name = "RoundedBox")
    {
        var half = size * 0.5f;
        float r = Math.Clamp(radius, 0f, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        segments = Math.Clamp(segments, 1, 16);
        var inner = half - new Vector3(r);
        var b = new MeshBuilder();
        // Each face is a grid whose lines crowd into the rounded border; every grid point on the box surface is
        // pulled onto the rounded shape by projecting it from the inner box.
        var axes = new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
        for (int face = 0; face < 6; face++)
        {
            var n = axes[face / 2] * (face % 2 == 0 ? 1f : -1f);
            var (u, v) = FaceAxes(n);
            float hu = Vector3.Dot(Abs(u), half), hv = Vector3.Dot(Abs(v), half), hn = Vector3.Dot(Abs(n), half);
            var us = BorderCoords(hu, r, segments);
            var vs = BorderCoords(hv, r, segments);
            int start = b.VertexCount;
            for (int j = 0; j < vs.Length; j++)
            {
                for (int i = 0; i < us.Length; i++)
                {
                    var p = n * hn + u * us[i] + v * vs[j];
                    var q = Vector3.Clamp(p, -inner, inner);
                    var d = p - q;
                    float len = d.Length();
                    var normal = len > 1e-6f ? d / len : n;
                    var pos = q + normal * r;
                    b.Vertex(pos, normal, new Vector2((us[i] + hu) / (2 * hu), (vs[j] + hv) / (2 * hv)));
                }
            }
            int w = us.Length;
            for (int j = 0; j + 1 < vs.Length; j++)
            {
                for (int i = 0; i + 1 < w; i++)
                {
                    int a = start + j * w + i;
                    // cross(u, v) = n, so (i,j) → (i+1,j) → (i+1,j+1) is clockwise from the front.
                    b.Quad(a, a + 1, a + w + 1, a + w);
                }
            }
        }
        return b.ToMesh(name);
    }

    /// <summary>A cylinder along Y with caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 24, string name = "Cylinder")
    {
        segments = Math.Clamp(segments, 3, 256);
        var b = new MeshBuilder();
        float h = height * 0.5f;
        for (int j = 0; j <= segments; j++)
        {
            float t = j / (float)segments;
            float a = t * MathF.Tau;
            var n = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            b.Vertex(n * radius + new Vector3(0, -h, 0), n, new Vector2(t, 0));
            b.Vertex(n * radius + new Vector3(0, h, 0), n, new Vector2(t, 1));
        }
        for (int j = 0; j < segments; j++)
        {
            int a = j * 2;
            b.Quad(a, a + 1, a + 3, a + 2);
        }
        AddDisc(b, new Vector3(0, h, 0), radius, segments, up: true);
        AddDisc(b, new Vector3(0, -h, 0), radius, segments, up: false);
        return b.ToMesh(name);
    }

    /// <summary>A latitude-longitude sphere.</summary>
    public static Mesh Sphere(float radius, int slices = 24, int stacks = 16, string name = "Sphere")
    {
        slices = Math.Clamp(slices, 3, 256);
        stacks = Math.Clamp(stacks, 2, 256);
        var b = new MeshBuilder();
        for (int i = 0; i <= stacks; i++)
        {
            float phi = MathF.PI * i / stacks;
            float y = -MathF.Cos(phi);
            float ring = MathF.Sin(phi);
            for (int j = 0; j <= slices; j++)
            {
                float t = j / (float)slices;
                float a = t * MathF.Tau;
                var n = new Vector3(ring * MathF.Cos(a), y, ring * MathF.Sin(a));
                b.Vertex(n * radius, n, new Vector2(t, i / (float)stacks));
            }
        }
        int w = slices + 1;
        for (int i = 0; i < stacks; i++)
        {
            for (int j = 0; j < slices; j++)
            {
                int a = i * w + j;
                if (i == 0)
                {
                    b.Triangle(a, a + w, a + w + 1);
                }
                else if (i == stacks - 1)
                {
                    b.Triangle(a, a + w + 1, a + 1);
                }
                else
                {
                    b.Quad(a, a + w, a + w + 1, a + 1);
                }
            }
        }
        return b.ToMesh(name);
    }

    /// <summary>
    /// A wedge (ramp): full height at the back (−Z), sloping down to the front bottom edge (+Z).
    /// </summary>
    public static Mesh Wedge(Vector3 size, string name = "Wedge")
    {
        var h = size * 0.5f;
        var b = new MeshBuilder();
        var lbb = new Vector3(-h.X, -h.Y, -h.Z); var rbb = new Vector3(h.X, -h.Y, -h.Z);
        var lbf = new Vector3(-h.X, -h.Y, h.Z); var rbf = new Vector3(h.X, -h.Y, h.Z);
        var ltb = new Vector3(-h.X, h.Y, -h.Z); var rtb = new Vector3(h.X, h.Y, -h.Z);
        b.Polygon([lbb, rbb, rbf, lbf], -Vector3.UnitY);
        b.Polygon([lbb, ltb, rtb, rbb], -Vector3.UnitZ);
        b.Polygon([ltb, lbf, rbf, rtb], new Vector3(0, size.Z, size.Y));
        b.Polygon([lbb, lbf, ltb], -Vector3.UnitX);
        b.Polygon([rbb, rtb, rbf], Vector3.UnitX);
        return b.ToMesh(name);
    }

    /// <summary>
    /// A screw-like pin along +Y: a glossy rounded head above the origin with a slot across its top (the slot's
    /// vertices are darkened through vertex colours), and a short threaded shaft below, ending in a tip.
    /// About 180 vertices with the default 12 segments.
    /// </summary>
    public static Mesh Pin(float headRadius = 0.5f, float headHeight = 0.32f, float shaftRadius = 0.2f, float shaftLength = 0.8f, int segments = 12, string name = "Pin")
    {
        segments = Math.Clamp(segments, 6, 48);
        var b = new MeshBuilder();
        var white = Color.White;
        float R = headRadius, H = headHeight;

        // Shaft, tip first: alternating ridge and groove rings read as threads under the light. It is thin and
        // mostly inside its part, so it gets fewer sides than the head.
        const int Ridges = 4;
        int shaftSegments = Math.Max(6, segments * 2 / 3);
        float tip = shaftRadius * 1.1f;
        float threadLen = shaftLength - tip;
        var shaft = new List<Vector2>();
        for (int i = 0; i <= Ridges * 2; i++)
        {
            float y = -shaftLength + tip + threadLen * i / (Ridges * 2);
            float r = i % 2 == 0 ? shaftRadius * 0.78f : shaftRadius;
            shaft.Add(new Vector2(r, y));
        }
        shaft[^1] = new Vector2(shaftRadius * 0.85f, 0f);
        int tipIndex = b.Vertex(new Vector3(0, -shaftLength, 0), -Vector3.UnitY, default, white);
        int shaftStart = Revolve(b, shaft, shaftSegments, white);
        for (int j = 0; j < shaftSegments; j++)
        {
            b.Triangle(tipIndex, shaftStart + j, shaftStart + (j + 1) % shaftSegments);
        }

        // Underside of the head: a flat ring facing down.
        AddDisc(b, Vector3.Zero, R * 0.96f, segments, up: false, white);

        // Head: a short rim rising into a dome.
        var head = new List<Vector2>
        {
            new(R * 0.96f, 0f),
            new(R, H * 0.14f),
            new(R * 0.97f, H * 0.38f),
            new(R * 0.86f, H * 0.64f),
            new(R * 0.63f, H * 0.86f),
            new(R * 0.32f, H * 0.98f),
        };
        int headStart = Revolve(b, head, segments, white);
        int top = b.Vertex(new Vector3(0, H, 0), Vector3.UnitY, default, white);
        int last = headStart + (head.Count - 1) * segments;
        for (int j = 0; j < segments; j++)
        {
            b.Triangle(top, last + (j + 1) % segments, last + j);
        }

        // Slot: a dark bar across the crown, sunk so only its top shows above the dome.
        var slotColor = new Color(0.28f, 0.28f, 0.3f);
        AddBox(b, new Vector3(0, H * 0.93f, 0), new Vector3(R * 1.25f, H * 0.16f, R * 0.2f), slotColor);
        return b.ToMesh(name);
    }

    /// <summary>
    /// The pin of <see cref="Pin"/> with a fraction of its vertices, for boards of many pins: the head's rim and dome
    /// are a few rings whose normals follow the round shape a finer mesh would have, the slot is the dark bar's
    /// visible faces, the shaft a plain taper (its threads are too small to see at play distance). About 90
    /// vertices at 12 segments. Fewer segments, one dome ring (<paramref name="domeRings"/>), <paramref name="shaftSides"/>
    /// 0 and <paramref name="underside"/> false make it coarser still, for a pin small on screen.
    /// </summary>
    public static Mesh LeanPin(float headRadius = 0.5f, float headHeight = 0.32f, float shaftRadius = 0.2f, float shaftLength = 0.8f,
        int segments = 12, int domeRings = 2, int shaftSides = 6, bool underside = true, bool slotSides = true, string name = "Pin")
    {
        segments = Math.Clamp(segments, 5, 48);
        var b = new MeshBuilder();
        var white = Color.White;
        float R = headRadius, H = headHeight;

        if (shaftSides >= 3)
        {
            float top = shaftRadius * 0.85f;
            float tipLength = shaftRadius * 1.1f;
            var ring = new[] { new Vector2(shaftRadius * 0.9f, -shaftLength + tipLength), new Vector2(top, 0f) };
            // A straight taper: the outward normal leans down as the radius grows toward the tip end.
            float lean = (ring[0].X - ring[1].X) / (ring[1].Y - ring[0].Y);
            var n = Vector2.Normalize(new Vector2(1f, lean));
            int tip = b.Vertex(new Vector3(0, -shaftLength, 0), -Vector3.UnitY, default, white);
            int start = RevolveWith(b, ring, [n, n], shaftSides, white);
            for (int j = 0; j < shaftSides; j++)
            {
                b.Triangle(tip, start + j, start + (j + 1) % shaftSides);
            }
        }
        if (underside)
        {
            AddDisc(b, Vector3.Zero, R * 0.96f, segments, up: false, white);
        }

        // Rim and dome: the dome is close to a superellipse of exponent 2.5 over the rim, whose normals the rings take.
        const float P = 2.5f;
        float rimTop = H * 0.14f, domeHeight = H - rimTop;
        var profile = new List<Vector2> { new(R * 0.96f, 0f), new(R, rimTop) };
        var normals = new List<Vector2> { Vector2.Normalize(new Vector2(1f, -0.25f)), Vector2.UnitX };
        foreach (float t in domeRings >= 2 ? [0.55f, 0.85f] : new[] { 0.7f })
        {
            float x = MathF.Pow(1f - MathF.Pow(t, P), 1f / P);
            profile.Add(new Vector2(R * x, rimTop + domeHeight * t));
            normals.Add(Vector2.Normalize(new Vector2(MathF.Pow(x, P - 1f) / R, MathF.Pow(t, P - 1f) / domeHeight)));
        }
        int headStart = RevolveWith(b, profile, normals, segments, white);
        int crown = b.Vertex(new Vector3(0, H, 0), Vector3.UnitY, default, white);
        int last = headStart + (profile.Count - 1) * segments;
        for (int j = 0; j < segments; j++)
        {
            b.Triangle(crown, last + (j + 1) % segments, last + j);
        }

        // Slot: the dark bar's top and long sides, the only faces that show above the dome.
        var slotColor = new Color(0.28f, 0.28f, 0.3f);
        AddBox(b, new Vector3(0, H * 0.93f, 0), new Vector3(R * 1.25f, H * 0.16f, R * 0.2f), slotColor, slotSides ? 0b110100 : 0b000100);
        return b.ToMesh(name);
    }

    // ------------------------------------------------------------------ helpers

    private static (Vector3 U, Vector3 V) FaceAxes(Vector3 n)
    {
        // Pairs with cross(u, v) = n.
        if (n.X > 0.5f) return (Vector3.UnitY, Vector3.UnitZ);
        if (n.X < -0.5f) return (Vector3.UnitZ, Vector3.UnitY);
        if (n.Y > 0.5f) return (Vector3.UnitZ, Vector3.UnitX);
        if (n.Y < -0.5f) return (Vector3.UnitX, Vector3.UnitZ);
        if (n.Z > 0.5f) return (Vector3.UnitX, Vector3.UnitY);
        return (Vector3.UnitY, Vector3.UnitX);
    }

    private static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    private static float[] BorderCoords(float half, float r, int segments)
    {
        if (r <= 1e-6f)
        {
            return [-half, half];
        }
        var list = new List<float>();
        for (int k = 0; k <= segments; k++)
        {
            // Spread by angle so the rounded border gets even facets.
            float a = MathF.PI * 0.5f * k / segments;
            list.Add(-half + r * (1f - MathF.Cos(a)));
        }
        if (half - r > 1e-5f)
        {
            for (int k = segments; k >= 0; k--)
            {
                list.Add(-list[k]);
            }
        }
        else
        {
            for (int k = segments - 1; k >= 0; k--)
            {
                list.Add(-list[k]);
            }
        }
        return list.ToArray();
    }

    // faces: one bit each, +X, −X, +Y, −Y, +Z, −Z from the lowest bit.
    private static void AddBox(MeshBuilder b, Vector3 center, Vector3 size, Color? color, int faces = 0b111111)
    {
        var h = size * 0.5f;
        var axes = new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
        for (int face = 0; face < 6; face++)
        {
            if ((faces & (1 << face)) == 0)
            {
                continue;
            }
            var n = axes[face / 2] * (face % 2 == 0 ? 1f : -1f);
            var (u, v) = FaceAxes(n);
            var eu = u * Vector3.Dot(Abs(u), size);
            var ev = v * Vector3.Dot(Abs(v), size);
            var corner = center + n * Vector3.Dot(Abs(n), h) - eu * 0.5f - ev * 0.5f;
            if (color is Color c)
            {
                int a = b.Vertex(corner, n, new Vector2(0, 0), c);
                int p = b.Vertex(corner + ev, n, new Vector2(0, 1), c);
                int q = b.Vertex(corner + eu + ev, n, new Vector2(1, 1), c);
                int d = b.Vertex(corner + eu, n, new Vector2(1, 0), c);
                b.Quad(a, d, q, p);
            }
            else
            {
                int a = b.Vertex(corner, n, new Vector2(0, 0));
                int p = b.Vertex(corner + ev, n, new Vector2(0, 1));
                int q = b.Vertex(corner + eu + ev, n, new Vector2(1, 1));
                int d = b.Vertex(corner + eu, n, new Vector2(1, 0));
                b.Quad(a, d, q, p);
            }
        }
    }

    private static void AddDisc(MeshBuilder b, Vector3 center, float radius, int segments, bool up, Color? color = null)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int c = color is Color cc ? b.Vertex(center, n, new Vector2(0.5f, 0.5f), cc) : b.Vertex(center, n, new Vector2(0.5f, 0.5f));
        int start = b.VertexCount;
        for (int j = 0; j < segments; j++)
        {
            float a = MathF.Tau * j / segments;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var uv = new Vector2(0.5f + d.X * 0.5f, 0.5f + d.Z * 0.5f);
            if (color is Color col)
            {
                b.Vertex(center + d * radius, n, uv, col);
            }
            else
            {
                b.Vertex(center + d * radius, n, uv);
            }
        }
        for (int j = 0; j < segments; j++)
        {
            int p = start + j, q = start + (j + 1) % segments;
            if (up)
            {
                b.Triangle(c, q, p);
            }
            else
            {
                b.Triangle(c, p, q);
            }
        }
    }

    /// <summary>Revolves a (radius, y) profile with the given (radius, y) normals, bottom to top, about Y; returns the first vertex.</summary>
    private static int RevolveWith(MeshBuilder b, IReadOnlyList<Vector2> profile, IReadOnlyList<Vector2> normals, int segments, Color color)
    {
        int start = b.VertexCount;
        for (int i = 0; i < profile.Count; i++)
        {
            for (int j = 0; j < segments; j++)
            {
                float a = MathF.Tau * j / segments;
                float cs = MathF.Cos(a), sn = MathF.Sin(a);
                var pos = new Vector3(profile[i].X * cs, profile[i].Y, profile[i].X * sn);
                var n = new Vector3(normals[i].X * cs, normals[i].Y, normals[i].X * sn);
                b.Vertex(pos, n, new Vector2(j / (float)segments, i / (float)(profile.Count - 1)), color);
            }
        }
        for (int i = 0; i + 1 < profile.Count; i++)
        {
            for (int j = 0; j < segments; j++)
            {
                int a = start + i * segments + j;
                int d = start + i * segments + (j + 1) % segments;
                b.Quad(a, a + segments, d + segments, d);
            }
        }
        return start;
    }

    /// <summary>Revolves a (radius, y) profile, bottom to top, about Y; returns the first vertex of the rings.</summary>
    private static int Revolve(MeshBuilder b, List<Vector2> profile, int segments, Color color)
    {
        var normals = new Vector2[profile.Count];
        for (int i = 0; i < profile.Count; i++)
        {
            var prev = profile[Math.Max(0, i - 1)];
            var next = profile[Math.Min(profile.Count - 1, i + 1)];
            var t = next - prev;
            // Outward perpendicular of a profile running upward.
            normals[i] = Vector2.Normalize(new Vector2(t.Y, -t.X));
        }
        return RevolveWith(b, profile, normals, segments, color);
    }
}
