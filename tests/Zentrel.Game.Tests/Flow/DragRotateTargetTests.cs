/*
 * Drives DragRotateTarget with simulated touch and mouse input over a small two-cube rig and
 * checks the resulting pose. Input calls queue events and Host.Steps plays them out over frames,
 * so a test queues a gesture, steps, then reads part transforms, currentPitch or LastInputTime.
 * The expected angles follow from 0.18 degrees per pixel. The constructor leaves the state at
 * Playing, which dragging needs.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.Runtime.Gameplay;

namespace Zentrel.Game.Tests.Flow;

public sealed class DragRotateTargetTests : IDisposable
{
    /// <summary>
    /// The cubes sit at x = -1 and x = 1, so their midpoint is the origin and a turn about it must
    /// keep their positions summing to zero.
    /// </summary>
    private readonly ViewRig rig = new(new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f));
    private readonly DragRotateTarget drag;

    public DragRotateTargetTests()
    {
        drag = rig.Root.SceneObject.AddComponent<DragRotateTarget>();
        drag.visualRoot = rig.Model;
        rig.Activate();
        rig.States.ChangeState(GameState.Playing);
        rig.Host.Step();
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Heading in degrees from the forward vector's X and Z: 0 when facing +Z, 90 when facing +X.
    /// </summary>
    private static float YawOf(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * MathUtil.Rad2Deg;

    [Fact]
    public void A_sideways_finger_drag_of_100_pixels_spins_the_model_by_minus_18_degrees_about_its_centre()
    {
        var input = rig.Host.Input;
        input.TouchBegin(0, new Vector2(200f, 500f)).TouchMove(0, new Vector2(300f, 500f)).TouchEnd(0);
        rig.Host.Steps(3);

        foreach (var part in rig.Parts)
        {
            Assert.Equal(-18f, YawOf(part), 2);
        }
        // Turned about the midpoint of the two cubes, which stays where it was.
        Assert.Equal(0f, ((rig.Parts[0].Position + rig.Parts[1].Position) / 2f).Length(), 3);
        var expected = Vector3.Transform(new Vector3(1f, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -18f * MathUtil.Deg2Rad));
        Assert.Equal(expected.X, rig.Parts[1].Position.X, 3);
        Assert.Equal(expected.Z, rig.Parts[1].Position.Z, 3);
        Assert.False(drag.IsDragging);
    }

    [Fact]
    public void Outside_play_no_drag_turns_anything()
    {
        rig.States.ChangeState(GameState.Win);
        rig.Host.Input.Drag(new Vector2(100f, 500f), new Vector2(400f, 700f), 5);
        rig.Host.Steps(8);

        Assert.Equal(new Vector3(1f, 0f, 0f), rig.Parts[1].LocalPosition);
        Assert.False(drag.IsDragging);
    }

    [Fact]
    public void Clamped_tilt_stops_at_the_limit_and_turns_back_at_once()
    {
        drag.clampVerticalRotation = true;
        // 1000 px up at 0.18 deg/px would be 180 degrees; the clamp stops at 35.
        rig.Host.Input.MouseDown(new Vector2(270f, 100f)).MoveMouse(new Vector2(270f, 1100f)).MoveMouse(new Vector2(270f, 1000f)).MouseUp();
        // One queued event is played per frame: here the press, then the 1000 px move. The next
        // frame's 100 px move back takes 18 degrees off 35, giving 17. Had the excess beyond the
        // clamp been kept, the pitch would still sit at 35.
        rig.Host.Steps(2);
        Assert.Equal(35f, drag.currentPitch, 3);
        rig.Host.Steps(1);
        Assert.Equal(35f - 18f, drag.currentPitch, 3);
        rig.Host.Steps(1);
        Assert.Equal(17f, drag.currentPitch, 3);
    }

    [Fact]
    public void The_centre_follows_the_parts_still_shown_and_hidden_parts_keep_their_pose()
    {
        rig.Parts[0].SceneObject.SetActive(false);
        rig.Host.Input.TouchBegin(0, new Vector2(200f, 500f)).TouchMove(0, new Vector2(700f, 500f)).TouchEnd(0);
        rig.Host.Steps(3);

        // Only the right cube is shown: it spins in place about its own centre.
        Assert.Equal(new Vector3(1f, 0f, 0f), rig.Parts[1].Position);
        Assert.Equal(-90f, YawOf(rig.Parts[1]), 2);
        Assert.Equal(new Vector3(-1f, 0f, 0f), rig.Parts[0].LocalPosition);
        Assert.Equal(Quaternion.Identity, rig.Parts[0].LocalRotation);

        drag.ResetViewRotation();
        Assert.Equal(0f, YawOf(rig.Parts[1]), 3);
    }

    [Fact]
    public void Tiny_moves_turn_but_do_not_count_as_input_time()
    {
        rig.Host.Input.MouseDown(new Vector2(100f, 100f));
        rig.Host.Steps(1);
        float pressedAt = drag.LastInputTime;
        // A 0.05 px move turns the model by about 0.009 degrees, enough to change the rotation but
        // not to refresh LastInputTime.
        rig.Host.Input.MoveMouse(new Vector2(100.05f, 100f));
        rig.Host.Steps(5);

        Assert.True(drag.IsDragging);
        Assert.Equal(pressedAt, drag.LastInputTime);
        Assert.NotEqual(Quaternion.Identity, rig.Parts[1].LocalRotation);
    }

    [Fact]
    public void With_a_finger_down_the_mouse_is_ignored()
    {
        // The finger stays down with no TouchEnd, so the 300 px mouse drag arrives while a touch
        // is active.
        rig.Host.Input.TouchBegin(0, new Vector2(300f, 300f));
        rig.Host.Steps(1);
        rig.Host.Input.MouseDown(new Vector2(100f, 100f)).MoveMouse(new Vector2(400f, 100f));
        rig.Host.Steps(3);

        Assert.Equal(Quaternion.Identity, rig.Parts[1].LocalRotation);
    }
}
