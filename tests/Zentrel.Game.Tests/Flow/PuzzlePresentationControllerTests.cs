/*
 * Tests how PuzzlePresentationController moves the puzzle root so that the visible model's centre
 * comes to an anchor, and pushes it away from the camera as parts disappear. The constructor wires
 * the controller and a DragRotateTarget onto the ViewRig's inactive root, enters Playing and only
 * then activates it. Most tests first run until the controller is initialized, because it does not
 * move the root before its delayed capture. Positions are then compared with values worked out
 * from 60 frames a second.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Rendering;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.Runtime.Gameplay;

namespace Zentrel.Game.Tests.Flow;

public sealed class PuzzlePresentationControllerTests : IDisposable
{
    // Two cubes to the right of the root: the model's centre is 2 units right of the root.
    private readonly ViewRig rig = new(new Vector3(1f, 0f, 0f), new Vector3(3f, 0f, 0f));
    private readonly PuzzlePresentationController presentation;
    private readonly DragRotateTarget drag;

    public PuzzlePresentationControllerTests()
    {
        drag = rig.Root.SceneObject.AddComponent<DragRotateTarget>();
        drag.visualRoot = rig.Model;
        presentation = rig.Root.SceneObject.AddComponent<PuzzlePresentationController>();
        presentation.visualRoot = rig.Model;
        rig.States.ChangeState(GameState.Playing);
        // Comes last, so both components have their visualRoot and the state is Playing when they
        // wake up.
        rig.Activate();
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Holds_still_for_two_frames_and_the_delay_then_eases_the_centre_to_the_anchor_by_5_60_per_frame()
    {
        // First frame starts the delayed capture; two frames and 0.15 s pass before it captures.
        rig.Host.Steps(2);
        Assert.False(presentation.initialized);
        rig.Host.RunUntil(() => presentation.initialized, 1f);
        Assert.Equal(Vector3.Zero, presentation.anchorPosition);
        Assert.True(rig.Host.World.Time.TimeSinceStart >= 2f / 60f + 0.15f);

        // The capture frame already eases once, after every update.
        Assert.Equal(-2f * 5f / 60f, rig.Root.Position.X, 4);
        rig.Host.Step();
        float remaining = -2f - -2f * 5f / 60f;
        // Each frame covers 5/60 of what is left: the first goes from 0 to -0.1667, and the second
        // adds a twelfth of the remaining -1.8333, giving about -0.3194.
        Assert.Equal(-2f * 5f / 60f + remaining * 5f / 60f, rig.Root.Position.X, 4);
        rig.Host.RunFor(3f);
        Assert.Equal(-2f, rig.Root.Position.X, 3);
        // The whole model is shown: no push along the camera's forward.
        Assert.Equal(0f, rig.Root.Position.Z, 4);
    }

    [Fact]
    public void As_parts_go_the_model_is_pushed_along_the_camera_forward_in_proportion()
    {
        rig.Host.RunUntil(() => presentation.initialized, 1f);
        // Hiding the cube at x = 3 leaves the one at x = 1, which changes both the centre and the
        // visible size.
        rig.Parts[1].SceneObject.SetActive(false);
        rig.Host.RunFor(4f);

        // Captured diagonal: a 3x1x1 box; now one unit cube.
        float progress = 1f - MathF.Sqrt(3f) / MathF.Sqrt(11f);
        // The diagonal shrinks from sqrt(11) to sqrt(3), so progress is about 0.478 and the push
        // about 0.717 of a possible 1.5 units.
        Assert.Equal(progress * 1.5f, rig.Root.Position.Z, 3);
        // And the remaining cube's centre is brought to the anchor.
        Assert.Equal(-1f, rig.Root.Position.X, 3);
    }

    [Fact]
    public void Does_not_move_while_dragging_and_for_0_45_s_after_the_last_input()
    {
        rig.Host.RunUntil(() => presentation.initialized, 1f);
        rig.Host.Input.MouseDown(new Vector2(10f, 10f));
        rig.Host.Step();
        // Taken after the frame that saw the press, since the root had already begun easing and is
        // not at zero here.
        var held = rig.Root.Position;
        rig.Host.RunFor(1f);
        Assert.True(drag.IsDragging);
        Assert.Equal(held, rig.Root.Position);

        rig.Host.Input.MouseUp();
        rig.Host.Step();
        float releasedAt = drag.LastInputTime;
        rig.Host.RunUntil(() => rig.Root.Position != held, 2f);
        float movedAt = rig.Host.World.Time.TimeSinceStart;
        // Motion can be noticed only at the end of a frame, so up to one and a half frames are
        // allowed above 0.45 s, but nothing below it.
        Assert.InRange(movedAt - releasedAt, 0.45f, 0.45f + 1.5f / 60f);
    }

    [Fact]
    public void Holds_still_while_the_mouse_rests_on_the_model_and_goes_on_once_it_leaves()
    {
        foreach (var part in rig.Parts)
        {
            // The rig's parts have renderers only; without colliders the pointer would have
            // nothing to hit.
            part.SceneObject.AddComponent<Zentrel.Engine.Physics.BoxCollider>();
        }
        var cam = Camera.Main!;
        var onModel = cam.WorldToScreenPoint(rig.Parts[1].Position);
        rig.Host.Input.MoveMouse(new Vector2(onModel.X, onModel.Y));
        rig.Host.RunUntil(() => presentation.initialized, 1f);
        rig.Host.RunFor(1f);
        // The capture still takes place under the resting mouse, but even its first easing step is
        // held back.
        Assert.Equal(Vector3.Zero, rig.Root.Position);

        rig.Host.Input.MoveMouse(new Vector2(2f, 2f));
        rig.Host.RunFor(3f);
        Assert.Equal(-2f, rig.Root.Position.X, 2);
    }

    [Fact]
    public void Switched_off_or_outside_play_it_never_moves_the_root()
    {
        presentation.SetAutoPresentationEnabled(false);
        rig.Host.RunFor(1f);
        // Switching off stops the movement, not the capture, so switching on later needs no new
        // delay.
        Assert.True(presentation.initialized);
        Assert.Equal(Vector3.Zero, rig.Root.Position);

        presentation.SetAutoPresentationEnabled(true);
        // No frame runs between switching on and leaving play, so the root gets no chance to move.
        rig.States.ChangeState(GameState.Lose);
        rig.Host.RunFor(0.5f);
        Assert.Equal(Vector3.Zero, rig.Root.Position);
    }

    [Fact]
    public void A_model_with_nothing_drawn_and_no_smallest_size_is_still_centred_and_never_pushed()
    {
        presentation.minBoundsSize = 0f;
        foreach (var part in rig.Parts)
        {
            part.SceneObject.SetActive(false);
        }
        // With the parts hidden, the centre can come only from transforms, and this marker puts it
        // 2 units to the right.
        new SceneObject("Marker", rig.Model).Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        rig.Host.RunUntil(() => presentation.initialized, 1f);
        rig.Host.RunFor(3f);

        Assert.Equal(-2f, rig.Root.Position.X, 3);
        // There is no drawn size to measure shrinkage against, so the push must be 0; a NaN from
        // dividing by zero would fail here too.
        Assert.Equal(0f, rig.Root.Position.Z, 4);
    }
}
