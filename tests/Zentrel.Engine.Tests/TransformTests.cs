/*
 * Checks the transform hierarchy: how local and world poses follow from each other, how objects
 * are reparented and ordered, and how rotations are composed and converted to angles. Tests create
 * scene objects, set poses on a parent or child and compare with values worked out by hand,
 * through Near.Equal where rounding matters. Many use the same 90 degree yaw, because it maps axes
 * onto axes and keeps the numbers readable. Rotations multiply as parent times local, with the
 * right-hand factor applied first.
 */
using System.Numerics;

namespace Zentrel.Engine.Tests;

public sealed class TransformTests : EngineTest
{
    private static readonly Quaternion Yaw90 = MathUtil.FromEuler(0, 90, 0);

    [Fact]
    public void The_world_pose_of_a_child_is_the_parent_pose_applied_to_its_local_pose()
    {
        var parent = new SceneObject("P").Transform;
        parent.LocalPosition = new Vector3(1, 2, 3);
        parent.LocalRotation = Yaw90;
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("C", parent).Transform;
        // Scaled by 2 this is (2, 0, 0), the yaw turns it to (0, 0, -2), and adding the parent's
        // (1, 2, 3) gives (1, 2, 1).
        child.LocalPosition = new Vector3(1, 0, 0);

        // Yaw of +90 degrees turns +X to -Z and +Z to +X.
        Near.Equal(new Vector3(1, 2, 1), child.Position);
        Near.Equal(new Vector3(1, 0, 0), parent.Forward);
        Near.Equal(new Vector3(0, 0, -1), parent.Right);
        Near.Equal(new Vector3(0, 1, 0), parent.Up);

        // The child was already read once, so this also checks that moving the parent renews the
        // child's world position.
        parent.LocalPosition = Vector3.Zero;
        Near.Equal(new Vector3(0, 0, -2), child.Position);
    }

    [Fact]
    public void World_rotation_is_parent_times_local()
    {
        var parent = new SceneObject("P").Transform;
        parent.Rotation = Yaw90;
        var child = new SceneObject("C", parent).Transform;
        // Pitch takes +Y to +Z and +Z to -Y; the yaw then takes +Z to +X and leaves -Y alone,
        // which gives the three axes below.
        child.LocalRotation = MathUtil.FromEuler(90, 0, 0);

        // The child's own pitch is applied first, then the parent's yaw.
        Near.Equal(new Vector3(0, 0, -1), child.Right);
        Near.Equal(new Vector3(1, 0, 0), child.Up);
        Near.Equal(new Vector3(0, -1, 0), child.Forward);
        Near.Equal(Yaw90 * MathUtil.FromEuler(90, 0, 0), child.Rotation);
    }

    [Fact]
    public void Setting_world_values_writes_local_ones_through_the_parent()
    {
        var parent = new SceneObject("P").Transform;
        parent.Position = new Vector3(5, 0, 0);
        parent.Rotation = Yaw90;
        parent.LocalScale = new Vector3(2, 1, 1);
        var child = new SceneObject("C", parent).Transform;

        child.Position = new Vector3(5, 0, 4);
        child.Rotation = Quaternion.Identity;

        Near.Equal(new Vector3(5, 0, 4), child.Position);
        // The offset from the parent is (0, 0, 4). Undoing the yaw makes it (-4, 0, 0), and
        // dividing by the X scale of 2 gives (-2, 0, 0).
        Near.Equal(new Vector3(-2, 0, 0), child.LocalPosition);
        // World rotation is parent times local, so an identity world rotation needs the inverse of
        // the parent's.
        Near.Equal(Quaternion.Inverse(Yaw90), child.LocalRotation);
        Near.Equal(Quaternion.Identity, child.Rotation);
    }

    [Fact]
    public void Lossy_scale_multiplies_down_the_chain()
    {
        var a = new SceneObject("A").Transform;
        a.LocalScale = new Vector3(2, 3, 4);
        var b = new SceneObject("B", a).Transform;
        b.LocalScale = new Vector3(0.5f, 1, 2);
        var c = new SceneObject("C", b).Transform;
        c.LocalScale = new Vector3(3, 3, 3);

        // Multiplied per axis: 2 × 0.5, 3 × 1 and 4 × 2. The next level multiplies each of these
        // by 3.
        Near.Equal(new Vector3(1, 3, 8), b.LossyScale);
        Near.Equal(new Vector3(3, 9, 24), c.LossyScale);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_pose_as_asked()
    {
        var from = new SceneObject("From").Transform;
        from.Position = new Vector3(1, 1, 1);
        var to = new SceneObject("To").Transform;
        to.Position = new Vector3(-3, 0, 2);
        to.Rotation = Yaw90;
        to.LocalScale = new Vector3(2, 2, 2);
        var kept = new SceneObject("Kept", from).Transform;
        kept.LocalPosition = new Vector3(0, 1, 0);
        kept.LocalRotation = MathUtil.FromEuler(0, 0, 30);
        var moved = new SceneObject("Moved", from).Transform;
        moved.LocalPosition = new Vector3(0, 1, 0);

        // Taken before the move, as the world values afterwards are computed through the new
        // parent.
        var pose = (kept.Position, kept.Rotation, kept.LossyScale);
        kept.SetParent(to, keepWorldPose: true);
        moved.SetParent(to, keepWorldPose: false);

        Near.Equal(pose.Position, kept.Position);
        Near.Equal(pose.Rotation, kept.Rotation);
        Near.Equal(pose.LossyScale, kept.LossyScale);
        // World scale 1 under a parent scaled by 2 needs a local scale of 0.5.
        Near.Equal(new Vector3(0.5f, 0.5f, 0.5f), kept.LocalScale);
        Near.Equal(new Vector3(0, 1, 0), moved.LocalPosition);
        // The unchanged local (0, 1, 0) is scaled to (0, 2, 0), unaffected by the yaw, and added
        // to the new parent's (-3, 0, 2).
        Near.Equal(new Vector3(-3, 2, 2), moved.Position);
        Assert.Equal(new[] { kept, moved }, new[] { to.GetChild(0), to.GetChild(1) });
        Assert.Equal(0, from.ChildCount);

        // Without the argument the world pose is kept, and an object with no parent becomes a root
        // of the world.
        kept.SetParent(null);
        Near.Equal(pose.Position, kept.Position);
        Assert.Contains(kept.SceneObject, World.Roots);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var a = new SceneObject("A").Transform;
        var b = new SceneObject("B", a).Transform;

        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        // The refused calls must leave the hierarchy as it was.
        Assert.Same(a, b.Parent);
        Assert.Null(a.Parent);
    }

    [Fact]
    public void A_template_and_a_live_object_cannot_be_parented_to_each_other()
    {
        var template = SceneObject.CreateTemplate("T");
        var live = new SceneObject("L");

        // Refused in both directions, so a hierarchy is either all template or all live.
        Assert.Throws<InvalidOperationException>(() => template.Transform.SetParent(live.Transform));
        Assert.Throws<InvalidOperationException>(() => live.Transform.SetParent(template.Transform));
    }

    [Fact]
    public void Sibling_order_can_be_read_and_changed()
    {
        var p = new SceneObject("P").Transform;
        var a = new SceneObject("a", p).Transform;
        var b = new SceneObject("b", p).Transform;
        var c = new SceneObject("c", p).Transform;

        c.SetAsFirstSibling();
        Assert.Equal("cab", Order(p));
        a.SetAsLastSibling();
        Assert.Equal("cba", Order(p));
        // An index past the end is clamped to the last place, so "cba" becomes "cab".
        b.SetSiblingIndex(99);
        Assert.Equal("cab", Order(p));
        Assert.Equal(1, a.GetSiblingIndex());
        Assert.True(b.IsChildOf(p));
        Assert.False(p.IsChildOf(b));
        Assert.Same(p, c.Root);

        // Joins the one-letter names in child order, so an order can be compared as a short
        // string.
        static string Order(Transform t) => string.Concat(Enumerable.Range(0, t.ChildCount).Select(i => t.GetChild(i).SceneObject.Name));
    }

    [Fact]
    public void Rotate_around_moves_the_object_about_an_axis_through_a_point()
    {
        var t = new SceneObject("T").Transform;
        t.Position = new Vector3(3, 1, 0);

        // The offset from the point is (1, 1, 0); the yaw turns it to (0, 1, -1), and adding the
        // point back gives (2, 1, -1). The object's own rotation turns by the same angle.
        t.RotateAround(new Vector3(2, 0, 0), Vector3.UnitY, 90f);

        Near.Equal(new Vector3(2, 1, -1), t.Position);
        Near.Equal(Yaw90, t.Rotation);

        t.RotateAround(new Vector3(2, 0, 0), Vector3.UnitY, -90f);
        Near.Equal(new Vector3(3, 1, 0), t.Position);
        Near.Equal(Quaternion.Identity, t.Rotation);
    }

    [Fact]
    public void Point_direction_and_vector_conversions_round_trip_and_differ_in_scale()
    {
        var p = new SceneObject("P").Transform;
        p.Position = new Vector3(1, 2, 3);
        p.Rotation = MathUtil.FromEuler(20, 40, 60);
        // With the same scale on all axes, a vector's length grows by exactly 2 whatever its
        // direction, which the length checks below rely on.
        p.LocalScale = new Vector3(2, 2, 2);
        var t = new SceneObject("T", p).Transform;
        t.LocalPosition = new Vector3(0.5f, -1, 2);
        t.LocalRotation = MathUtil.FromEuler(-10, 5, 80);
        var v = new Vector3(0.3f, -0.7f, 1.1f);

        Near.Equal(v, t.InverseTransformPoint(t.TransformPoint(v)));
        Near.Equal(v, t.InverseTransformDirection(t.TransformDirection(v)));
        Near.Equal(v, t.InverseTransformVector(t.TransformVector(v)));
        // Directions ignore scale and position, while vectors take the scale but not the position.
        Assert.Equal(v.Length(), t.TransformDirection(v).Length(), 4);
        Assert.Equal(2 * v.Length(), t.TransformVector(v).Length(), 4);
        Near.Equal(t.Position, t.TransformPoint(Vector3.Zero));
        Near.Equal(t.Forward, t.TransformDirection(Vector3.UnitZ));
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(45f, 0f, 0f)]
    [InlineData(315f, 200f, 350f)]
    [InlineData(80f, 120f, 10f)]
    [InlineData(280f, 10f, 170f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var t = new SceneObject("T").Transform;
        t.EulerAngles = new Vector3(x, y, z);

        // Angles come back in the 0 to 360 range, 315 and not -45. The rows keep the pitch short
        // of straight up or down, where one rotation would have many sets of angles.
        Near.Equal(new Vector3(x, y, z), t.EulerAngles, 0.01f);
        Near.Equal(MathUtil.FromEuler(x, y, z), MathUtil.FromEuler(t.EulerAngles));
    }

    [Fact]
    public void Euler_angles_apply_z_then_x_then_y_and_survive_gimbal_lock_as_the_same_rotation()
    {
        var q = MathUtil.FromEuler(90, 90, 0);
        // Pitch first turns +Z down; the yaw afterwards leaves it there and turns +X to -Z.
        Near.Equal(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, q));
        Near.Equal(new Vector3(0, 0, -1), Vector3.Transform(Vector3.UnitX, q));

        // At a pitch of 90 degrees yaw and roll turn about the same line, so (90, 30, 20) is the
        // same rotation as (90, 10, 0). The test therefore compares rotations, not angles.
        var locked = MathUtil.FromEuler(90, 30, 20);
        Near.Equal(locked, MathUtil.FromEuler(MathUtil.ToEuler(locked)));
        Near.Equal(Quaternion.Identity, MathUtil.FromEuler(MathUtil.ToEuler(Quaternion.Identity)));
    }

    [Fact]
    public void Look_at_and_local_rotate_and_translate()
    {
        var t = new SceneObject("T").Transform;
        t.Position = new Vector3(1, 0, 0);
        t.LookAt(new Vector3(1, 0, 5));
        Near.Equal(Vector3.UnitZ, t.Forward);
        t.LookAt(new Vector3(-4, 0, 0));
        Near.Equal(-Vector3.UnitX, t.Forward);
        Near.Equal(Vector3.UnitY, t.Up);

        // Moves along the object's own axes by default: forward is -X here, so x goes from 1 to
        // -1.
        t.Translate(new Vector3(0, 0, 2));
        Near.Equal(new Vector3(-1, 0, 0), t.Position);
        t.Translate(new Vector3(0, 0, 2), worldSpace: true);
        Near.Equal(new Vector3(-1, 0, 2), t.Position);

        t.Rotation = Quaternion.Identity;
        t.Rotate(Vector3.UnitX, 90f);
        // After the pitch, forward is -Y and the object's own Y axis points to +Z; turning about
        // that brings forward to +X. A yaw about the world's Y axis would leave it at -Y.
        t.Rotate(Vector3.UnitY, 90f);
        // Local: the yaw turns about the already pitched Y axis.
        Near.Equal(new Vector3(1, 0, 0), t.Forward);
    }
}
