/*
 * Checks generated shapes and the Mesh type that holds them: winding, normals, bounds, the chain
 * of coarser meshes, refused data and index width. Make turns a shape's name into a mesh, so a
 * theory can run one check over many shapes. The geometry checks read positions, normals and
 * indices directly and work out each triangle's facing from a cross product. No state is shared
 * between tests; a mesh is built anew wherever one is needed.
 */
using System.Numerics;
using Zentrel.Engine.Rendering;

namespace Zentrel.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// A name added here needs a case in Make, which throws for names it does not know.
    /// </summary>
    public static TheoryData<string> Generated => new() { "box", "rounded", "cylinder", "sphere", "wedge", "pin", "lean pin", "small pin" };

    private static Mesh Make(string kind) => kind switch
    {
        "box" => Primitives.Box(new Vector3(2, 1, 3)),
        "rounded" => Primitives.RoundedBox(new Vector3(2, 0.4f, 1.5f), 0.15f),
        "cylinder" => Primitives.Cylinder(0.5f, 2f, 16),
        "sphere" => Primitives.Sphere(1f, 16, 10),
        "wedge" => Primitives.Wedge(new Vector3(1, 1, 2)),
        "pin" => Primitives.Pin(),
        "lean pin" => Primitives.LeanPin(),
        "small pin" => Primitives.LeanPin(segments: 8, domeRings: 1, shaftSides: 0, underside: false, slotSides: false),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(Generated))]
    public void Triangles_face_the_way_their_normals_point(string kind)
    {
        var m = Make(kind);
        Assert.True(m.IndexCount > 0 && m.IndexCount % 3 == 0);
        foreach (var n in m.Normals)
        {
            Assert.InRange(n.Length(), 0.999f, 1.001f);
        }
        int checkedFaces = 0;
        for (int i = 0; i < m.IndexCount; i += 3)
        {
            int a = m.Indices[i], b = m.Indices[i + 1], c = m.Indices[i + 2];
            // The cross product's direction follows from the order of the corners, so swapping two
            // indices turns it round. Comparing it with the stored normals therefore tests the
            // winding.
            var face = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
            // A triangle with two corners in one place has no area and no direction; its dot
            // product would be about zero and fail the strict test below.
            if (face.LengthSquared() < 1e-12f)
            {
                continue; // poles of the sphere
            }
            var avg = m.Normals[a] + m.Normals[b] + m.Normals[c];
            Assert.True(Vector3.Dot(face, avg) > 0f, $"{kind}: triangle {i / 3} is wound against its normals");
            checkedFaces++;
        }
        // Without this, a mesh made up of skipped triangles would pass.
        Assert.True(checkedFaces > 0);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("rounded")]
    [InlineData("cylinder")]
    [InlineData("sphere")]
    [InlineData("wedge")]
    public void Convex_shapes_have_every_front_outside(string kind)
    {
        var m = Make(kind);
        // The mean of the vertices lies inside any convex shape (the bounds' centre can sit on a slope).
        var centre = m.Positions.Aggregate(Vector3.Zero, (a, p) => a + p) / m.VertexCount;
        for (int i = 0; i < m.IndexCount; i += 3)
        {
            var pa = m.Positions[m.Indices[i]];
            var face = Vector3.Cross(m.Positions[m.Indices[i + 1]] - pa, m.Positions[m.Indices[i + 2]] - pa);
            if (face.LengthSquared() < 1e-12f)
            {
                continue;
            }
            // Seen from a point inside a convex shape, every face lies in the direction it faces,
            // so the dot product must be positive. This would not hold for the pins, whose head
            // overhangs the shaft, so they are left out of the cases.
            var mid = (pa + m.Positions[m.Indices[i + 1]] + m.Positions[m.Indices[i + 2]]) / 3f;
            Assert.True(Vector3.Dot(face, mid - centre) > 0f, $"{kind}: triangle {i / 3} faces inward");
        }
    }

    /// <summary>
    /// Cylinder and sphere are made from a radius, so their width is twice that: 0.5 gives 1 for
    /// the cylinder and 1 gives 2 for the sphere.
    /// </summary>
    [Theory]
    [InlineData("box", 2f, 1f, 3f)]
    [InlineData("rounded", 2f, 0.4f, 1.5f)]
    [InlineData("cylinder", 1f, 2f, 1f)]
    [InlineData("sphere", 2f, 2f, 2f)]
    [InlineData("wedge", 1f, 1f, 2f)]
    public void Bounds_match_the_requested_size(string kind, float x, float y, float z)
    {
        var size = Make(kind).Bounds.Size;
        Assert.Equal(x, size.X, 3);
        Assert.Equal(y, size.Y, 3);
        Assert.Equal(z, size.Z, 3);
    }

    [Theory]
    [InlineData("pin", 100, 300)]
    [InlineData("lean pin", 60, 100)]
    public void Pin_is_lean_stands_along_up_and_carries_a_dark_slot(string kind, int fewest, int most)
    {
        var pin = kind == "pin" ? Primitives.Pin(headRadius: 0.5f, headHeight: 0.32f, shaftLength: 0.8f)
            : Primitives.LeanPin(headRadius: 0.5f, headHeight: 0.32f, shaftLength: 0.8f);
        Assert.InRange(pin.VertexCount, fewest, most);
        Assert.Equal(IndexFormat.UInt16, pin.IndexFormat);
        // The shaft hangs below the origin by its full length, while the head rises above it; the
        // domed top may pass the head height of 0.32 by up to 0.02.
        Assert.Equal(-0.8f, pin.Bounds.Min.Y, 3);
        Assert.InRange(pin.Bounds.Max.Y, 0.32f, 0.34f);
        Assert.Equal(1f, pin.Bounds.Size.X, 2);
        Assert.NotNull(pin.Colors);
        // The slot shows on top: the highest vertices are the dark ones.
        int top = Array.IndexOf(pin.Positions, pin.Positions.MaxBy(p => p.Y));
        Assert.True(pin.Colors![top].Luminance < 0.5f);
        Assert.Contains(pin.Colors, c => c.Luminance > 0.99f);
    }

    [Fact]
    public void A_lean_pin_keeps_the_detailed_pins_outline_and_its_dome_normals_agree()
    {
        var fine = Primitives.Pin(segments: 24);
        var lean = Primitives.LeanPin();
        Assert.Equal(fine.Bounds.Min.Y, lean.Bounds.Min.Y, 3);
        Assert.Equal(fine.Bounds.Max.Y, lean.Bounds.Max.Y, 2);
        Assert.Equal(fine.Bounds.Size.X, lean.Bounds.Size.X, 2);
        // Where the lean head's vertices sit, the detailed head has a vertex close by with nearly the same normal,
        // so the light falls on both alike.
        for (int i = 0; i < lean.VertexCount; i++)
        {
            var p = lean.Positions[i];
            // Leaves out what lies below the head and the dark slot, since the comparison is about
            // the light part of the dome.
            if (p.Y < 0.02f || lean.Colors![i].Luminance < 0.5f)
            {
                continue;
            }
            float radius = new Vector2(p.X, p.Z).Length();
            int best = -1;
            float bestGap = float.MaxValue;
            for (int k = 0; k < fine.VertexCount; k++)
            {
                var q = fine.Positions[k];
                // Compares distance from the axis and height, not the angle around the axis: the
                // two heads may have different segment counts, so their vertices need not line up
                // around the circle.
                float gap = MathF.Abs(new Vector2(q.X, q.Z).Length() - radius) + MathF.Abs(q.Y - p.Y);
                if (q.Y >= 0.02f && fine.Colors![k].Luminance > 0.5f && gap < bestGap)
                {
                    bestGap = gap;
                    best = k;
                }
            }
            // Reduces a normal to its outward and upward parts, which makes normals at different
            // angles around the axis comparable. The tiny offset keeps a vertex on the axis from
            // normalising a zero vector, which would give NaN.
            var radial = (Vector3 n, Vector3 at) => new Vector2(Vector2.Dot(new Vector2(n.X, n.Z), Vector2.Normalize(new Vector2(at.X, at.Z) + new Vector2(1e-6f))), n.Y);
            var a = Vector2.Normalize(radial(lean.Normals[i], p));
            var b = Vector2.Normalize(radial(fine.Normals[best], fine.Positions[best]));
            Assert.True(bestGap < 0.06f, $"lean vertex {i} at {p} is {bestGap:F3} from the detailed head");
            // A dot product of 0.93 between unit vectors is an angle of about 21.6 degrees.
            Assert.True(Vector2.Dot(a, b) > 0.93f, $"lean vertex {i} at {p}: normal {a} against {b}");
        }
    }

    /// <summary>
    /// The size compared with the limits is the bounds' radius in pixels. At 21 pixels per unit it
    /// is 0.866 * 21 = 18.2, above 17.32, so fine is shown; at 19 it is 16.5, so middle; at 10 it
    /// is 8.7, still above 8; at 7 it is 6.1, so coarse.
    /// </summary>
    [Theory]
    [InlineData(100f, "fine")]
    [InlineData(21f, "fine")]
    [InlineData(19f, "middle")]
    [InlineData(10f, "middle")]
    [InlineData(7f, "coarse")]
    [InlineData(0f, "coarse")]
    public void The_mesh_shown_steps_down_its_chain_as_it_gets_smaller_on_screen(float pixelsPerUnit, string expected)
    {
        // A unit cube's bounds have a radius of about 0.866 units.
        var fine = Primitives.Box(Vector3.One, "fine");
        var middle = Primitives.Box(Vector3.One, "middle");
        var coarse = Primitives.Box(Vector3.One, "coarse");
        fine.SetCoarser(middle, 17.32f);
        middle.SetCoarser(coarse, 8f);
        Assert.Equal(expected, fine.ShownAt(pixelsPerUnit).Name);
        coarse.Destroy();
        // A destroyed mesh is passed over, so the chain stops at the last one still alive.
        Assert.Equal(expected == "coarse" ? "middle" : expected, fine.ShownAt(pixelsPerUnit).Name);
    }

    [Fact]
    public void A_coarser_mesh_that_leads_back_is_refused()
    {
        var a = Primitives.LeanPin();
        var b = Primitives.LeanPin(segments: 8, domeRings: 1);
        a.SetCoarser(b, 20f);
        Assert.Same(b, a.Coarser);
        // A loop in the chain would leave a walk towards coarser meshes without an end. The
        // refusal must also leave b unlinked.
        Assert.Throws<ArgumentException>(() => b.SetCoarser(a, 10f));
        Assert.Null(b.Coarser);
        a.SetCoarser(null, 20f);
        // Removing the link resets the limit to 0, whatever limit is passed along with null.
        Assert.Equal(0f, a.CoarserBelowPixels);
    }

    /// <summary>
    /// Two indices do not make a triangle, and with 3 vertices the valid indices are 0 to 2, so
    /// both 3 and -1 are out of range.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 0, 1 }, "whole number of triangles")]
    [InlineData(3, new[] { 0, 1, 3 }, "outside the 3 vertices")]
    [InlineData(3, new[] { 0, -1, 2 }, "outside the 3 vertices")]
    public void Bad_data_is_refused_and_the_mesh_keeps_its_geometry(int vertices, int[] indices, string message)
    {
        var mesh = Primitives.Box(Vector3.One);
        int version = mesh.Version;
        var ex = Assert.Throws<ArgumentException>(() => mesh.SetData(new Vector3[vertices], null, null, indices));
        Assert.Contains(message, ex.Message);
        // A box has 4 vertices on each of its 6 faces. The unchanged count and version show that
        // the data is checked before anything is replaced.
        Assert.Equal(24, mesh.VertexCount);
        Assert.Equal(version, mesh.Version);
    }

    [Fact]
    public void Missing_normals_are_computed_and_edits_bump_the_version()
    {
        var mesh = new Mesh("tri");
        mesh.SetData([new(0, 0, 0), new(0, 1, 0), new(1, 1, 0)], null, null, [0, 1, 2]);
        // The edges (0,1,0) and (1,1,0) have the cross product (0,0,-1), so the normal follows the
        // winding.
        Assert.Equal(-Vector3.UnitZ, mesh.Normals[0]);
        int v = mesh.Version;
        mesh.Positions[2] = new Vector3(5, 1, 0);
        // Writing into Positions does not go through SetData, so this call is what announces the
        // edit; the bounds then reach the moved vertex at 5.
        mesh.MarkChanged();
        Assert.True(mesh.Version > v);
        Assert.Equal(5f, mesh.Bounds.Max.X);
    }

    /// <summary>
    /// With 65536 vertices the highest index is 65535, the largest a 16-bit index can hold. One
    /// vertex more needs 32 bits.
    /// </summary>
    [Fact]
    public void Index_width_follows_the_vertex_count()
    {
        var small = new Mesh();
        small.SetData(new Vector3[65536], null, null, [0, 1, 65535]);
        var big = new Mesh();
        big.SetData(new Vector3[65537], null, null, [0, 1, 65536]);
        Assert.Equal(IndexFormat.UInt16, small.IndexFormat);
        Assert.Equal(IndexFormat.UInt32, big.IndexFormat);
    }
}
