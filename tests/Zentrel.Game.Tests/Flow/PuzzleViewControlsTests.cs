/*
 * Tests zooming of the puzzle root by slider and mouse wheel through PuzzleViewControls. Input
 * sets a target scale between 1 and 1.5 times the starting scale, and the root eases towards it
 * frame by frame while the state is Playing. The constructor starts the root at scale 2, so the
 * expected scales lie between 2 and 3, and it runs one frame before the tests begin.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Ui;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.Runtime.Gameplay;

namespace Zentrel.Game.Tests.Flow;

public sealed class PuzzleViewControlsTests : IDisposable
{
    private readonly ViewRig rig = new(Vector3.Zero);
    private readonly PuzzleViewControls zoom;
    private readonly Slider slider;

    public PuzzleViewControlsTests()
    {
        rig.Root.LocalScale = new Vector3(2f, 2f, 2f);
        var canvas = new SceneObject("Canvas", null, ui: true);
        canvas.AddComponent<Canvas>();
        slider = new SceneObject("ZoomSlider", canvas.Transform, ui: true).AddComponent<Slider>();
        // The range and value are deliberately not those the controls use; the slider theory
        // checks that they are reset to 0, 1 and 0.
        slider.MinValue = 3f;
        slider.MaxValue = 9f;
        slider.Value = 5f;
        zoom = rig.Root.SceneObject.AddComponent<PuzzleViewControls>();
        zoom.zoomSlider = slider;
        rig.Activate();
        rig.States.ChangeState(GameState.Playing);
        rig.Host.Step();
    }

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(1f, 3f)]
    [InlineData(0.5f, 2.5f)]
    [InlineData(0f, 2f)]
    public void The_slider_sets_a_scale_between_one_and_one_and_a_half_times_the_start(float value, float expected)
    {
        Assert.Equal((0f, 1f, 0f), (slider.MinValue, slider.MaxValue, slider.Value));
        slider.Value = value;
        rig.Host.RunFor(3f);
        // The scale is 2 * (1 + 0.5 * value), so 0.5 gives 2.5.
        Assert.Equal(expected, rig.Root.LocalScale.X, 3);
    }

    [Fact]
    public void Each_frame_covers_8_60_of_the_difference_and_values_beyond_the_range_are_clamped()
    {
        zoom.ApplyZoom(7f);
        // 7 is clamped to 1, which makes the target 2 * 1.5 = 3 and the distance to cover exactly
        // 1.
        Assert.Equal(new Vector3(3f), zoom.targetScale);
        rig.Host.Step();
        Assert.Equal(2f + 1f * 8f / 60f, rig.Root.LocalScale.X, 4);
    }

    [Fact]
    public void The_mouse_wheel_zooms_in_steps_and_the_slider_follows_within_its_range()
    {
        rig.Host.Input.Wheel(2f);
        rig.Host.Step();
        // One wheel unit is worth 0.1 on the slider, so 2 units give 0.2 and a target of 2 * 1.1.
        Assert.Equal(0.2f, slider.Value, 4);
        Assert.Equal(new Vector3(2f * 1.1f), zoom.targetScale);

        rig.Host.Input.Wheel(30f);
        rig.Host.Step();
        Assert.Equal(1f, slider.Value);
        rig.Host.Input.Wheel(-3f);
        rig.Host.Step();
        // The excess of the 30 units was dropped at the upper end, so going back 3 units counts
        // from 1 and gives 0.7.
        Assert.Equal(0.7f, slider.Value, 4);

        rig.States.ChangeState(GameState.Paused);
        rig.Host.Input.Wheel(-3f);
        rig.Host.Step();
        Assert.Equal(0.7f, slider.Value, 4);
    }

    [Fact]
    public void The_wheel_does_not_zoom_the_board_under_an_overlay_that_takes_the_pointer()
    {
        var cover = new SceneObject("Cover", null, ui: true);
        cover.AddComponent<Canvas>().SortingOrder = 100;
        var backdrop = new SceneObject("Backdrop", cover.Transform, ui: true);
        ((RectTransform)backdrop.Transform).Stretch();
        // The stretched image is what takes the pointer, and the high sorting order puts its
        // canvas above the slider's.
        backdrop.AddComponent<Image>();
        rig.Host.Input.MoveMouse(new Vector2(200f, 300f));
        rig.Host.Step();

        rig.Host.Input.Wheel(2f);
        rig.Host.Step();
        Assert.Equal(0f, slider.Value);

        cover.SetActive(false);
        rig.Host.Step();
        rig.Host.Input.Wheel(2f);
        rig.Host.Step();
        Assert.Equal(0.2f, slider.Value, 4);
    }

    [Fact]
    public void Outside_play_slider_moves_are_ignored_and_the_scale_is_not_eased()
    {
        slider.Value = 0.5f;
        rig.Host.Step();
        float mid = rig.Root.LocalScale.X;
        rig.States.ChangeState(GameState.Win);
        slider.Value = 1f;
        rig.Host.RunFor(1f);

        Assert.Equal(mid, rig.Root.LocalScale.X);
        // The target still belongs to the 0.5 set during play; the move to 1 made after the win
        // left no trace in it.
        Assert.Equal(new Vector3(2.5f), zoom.targetScale);

        rig.States.ChangeState(GameState.Playing);
        zoom.ResetZoomToDefault();
        Assert.Equal(0f, slider.Value);
        rig.Host.RunFor(3f);
        Assert.Equal(2f, rig.Root.LocalScale.X, 3);
    }
}
