/*
 * Checks the arithmetic of axis-aligned bounds, the world bounds a renderer reports, and how a
 * renderer keeps its materials. The renderer tests build scene objects while a headless host is
 * running, change a transform or a list, and read the property again to see whether it followed
 * the change or stayed independent of it.
 */
using System.Numerics;
using Zentrel.Engine.Rendering;

namespace Zentrel.Engine.Tests.Rendering;

public class BoundsTests : IDisposable
{
    /// <summary>
    /// Created before each test body and disposed after it, so no scene objects are shared between
    /// tests.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Encapsulate_and_contains()
    {
        // The arguments are centre and size, so this box runs from -0.5 to 0.5. The point
        // stretches X to 2, and the second box, spanning Y from -3.5 to -2.5, lowers the minimum.
        var b = new Bounds(Vector3.Zero, Vector3.One);
        b.Encapsulate(new Vector3(2, 0, 0));
        b.Encapsulate(new Bounds(new Vector3(0, -3, 0), new Vector3(1, 1, 1)));
        Assert.Equal(new Vector3(-0.5f, -3.5f, -0.5f), b.Min);
        Assert.Equal(new Vector3(2f, 0.5f, 0.5f), b.Max);
        Assert.True(b.Contains(new Vector3(1.9f, -3.4f, 0)));
        Assert.False(b.Contains(new Vector3(2.1f, 0, 0)));
    }

    [Fact]
    public void Renderer_bounds_follow_the_world_pose_through_the_parent()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform, false);
        var r = child.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box(new Vector3(2, 1, 1));
        child.Transform.LocalScale = new Vector3(1, 2, 1);
        // Half of (2, 1, 1) scaled by two in Y gives (1, 1, 0.5). Reading here, before the parent
        // moves, would expose bounds that are computed once and kept.
        var before = r.Bounds;
        Assert.Equal(new Vector3(1, 1, 0.5f), before.Extents);

        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathUtil.AngleAxis(90f, Vector3.UnitY);
        var after = r.Bounds;
        Assert.Equal(10f, after.Center.X, 4);
        // A quarter turn about Y swaps the X and Z extents.
        Assert.Equal(0.5f, after.Extents.X, 4);
        Assert.Equal(1f, after.Extents.Y, 4);
        Assert.Equal(1f, after.Extents.Z, 4);
    }

    [Fact]
    public void Rotated_box_bounds_grow_to_hold_the_corners()
    {
        var b = new Bounds(Vector3.Zero, new Vector3(2, 2, 2)).Transformed(Matrix4x4.CreateRotationY(MathF.PI / 4));
        // Each corner at (1, 1) in the XZ plane turns onto an axis, at a distance of the root of
        // 2; Y is the rotation axis and keeps its extent.
        Assert.Equal(MathF.Sqrt(2), b.Extents.X, 4);
        Assert.Equal(1f, b.Extents.Y, 4);
    }

    [Fact]
    public void Material_list_is_copied_on_set_and_the_first_entry_is_the_shared_material()
    {
        var o = new SceneObject("o");
        var r = o.AddComponent<MeshRenderer>();
        var body = new Material("body");
        var flash = new Material("flash") { OverlayHighlight = true };
        r.Material = body;
        Assert.Equal([body], r.Materials);

        var list = new List<Material?> { body, flash };
        r.Materials = list;
        list.Clear();
        Assert.Equal([body, flash], r.Materials);

        var other = new Material("other");
        var before = r.Materials;
        // Replaces the first entry only; the highlight material behind it stays.
        r.Material = other;
        Assert.Equal([other, flash], r.Materials);
        Assert.Same(body, before[0]); // a list read earlier is not changed behind the reader's back
    }
}
