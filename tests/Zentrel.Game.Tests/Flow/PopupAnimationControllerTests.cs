/*
 * Checks a popup's opening and closing animation frame by frame: scale, opacity, and when the
 * panel and the dimmed backdrop take input. The constructor builds a canvas with a backdrop and a
 * panel, wires them to the controller and wakes it, which leaves the popup hidden. Tests then call
 * Show or Hide, step a fixed number of frames and compare the values with the easing functions,
 * which have their own table of values at the end.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Ui;
using Zentrel.Game.Runtime.UI;

namespace Zentrel.Game.Tests.Flow;

public sealed class PopupAnimationControllerTests : IDisposable
{
    /// <summary>
    /// A fixed frame of 0.02 s turns step counts into exact animation times.
    /// </summary>
    private readonly HeadlessHost host = new(frameTime: 0.02f);
    private readonly PopupAnimationController anim;
    private readonly RectTransform panel;
    private readonly CanvasGroup dim;

    public PopupAnimationControllerTests()
    {
        var canvas = new SceneObject("Canvas", null, ui: true);
        canvas.AddComponent<Canvas>();
        var root = new SceneObject("Popup", canvas.Transform, ui: true);
        // Kept inactive until the fields are set, since the controller reads its panel and
        // backdrop when it wakes.
        root.SetActive(false);
        dim = new SceneObject("Dim", root.Transform, ui: true).AddComponent<CanvasGroup>();
        panel = new SceneObject("Panel", root.Transform, ui: true).RectTransform!;
        // A resting scale other than 1 shows that the animation multiplies the panel's own scale
        // and returns to it.
        panel.LocalScale = new Vector3(2f, 2f, 1f);
        anim = root.AddComponent<PopupAnimationController>();
        anim.popupTransform = panel;
        anim.dimCanvasGroup = dim;
        root.SetActive(true);
    }

    public void Dispose() => host.Dispose();

    private CanvasGroup PanelGroup => anim.popupCanvasGroup!;

    [Fact]
    public void It_starts_hidden_with_a_canvas_group_added_to_the_panel()
    {
        // The constructor activated the object, so the controller must have switched it off again
        // while waking.
        Assert.False(anim.SceneObject.ActiveSelf);
        Assert.Same(panel.SceneObject.GetComponent<CanvasGroup>(), anim.popupCanvasGroup);
        Assert.Equal(0f, PanelGroup.Alpha);
        Assert.False(dim.BlocksRaycasts);
        Assert.Equal(new Vector3(2f, 2f, 1f), panel.LocalScale);
    }

    [Fact]
    public void Opening_blocks_taps_behind_at_once_takes_input_only_when_open_and_ends_exactly_on_its_targets()
    {
        host.Step();
        anim.Show();
        Assert.True(anim.SceneObject.ActiveSelf);
        Assert.True(dim.BlocksRaycasts && dim.Interactable);
        Assert.False(PanelGroup.BlocksRaycasts || PanelGroup.Interactable);

        host.Steps(6);
        // Show's first step and six frames: p = 0.14 / 0.28 = 0.5. the scale is eased from 0.82 toward the 1.04 peak, the fades by the same ease.
        float e = PopupAnimationController.EaseOutCubic(0.5f);
        // The rise to the peak takes the first three quarters of the opening, hence 0.5 / 0.75.
        // The ease gives about 0.963, so the scale is 2 * (0.82 + 0.22 * 0.963), about 2.064,
        // already above its resting 2.
        Assert.Equal(2f * (0.82f + 0.22f * PopupAnimationController.EaseOutCubic(0.5f / 0.75f)), panel.LocalScale.X, 3);
        Assert.Equal(e, PanelGroup.Alpha, 3);
        Assert.Equal(e * 0.45f, dim.Alpha, 3);
        Assert.False(PanelGroup.Interactable);

        // Ten more frames bring the time to 0.34 s, past the 0.28 s opening. The end values are
        // compared exactly, so they must be set outright and not left near the target.
        host.Steps(10);
        Assert.Equal(new Vector3(2f, 2f, 1f), panel.LocalScale);
        Assert.Equal(1f, PanelGroup.Alpha);
        Assert.True(PanelGroup.Interactable && PanelGroup.BlocksRaycasts);
        Assert.Equal(0.45f, dim.Alpha);
        Assert.Null(anim.currentRoutine);
    }

    [Fact]
    public void Hiding_halfway_through_the_opening_fades_out_from_the_opacity_reached()
    {
        host.Step();
        anim.Show();
        host.Steps(6);
        float reached = PanelGroup.Alpha;
        Assert.InRange(reached, 0.5f, 0.95f);

        anim.Hide();
        // Input is released as soon as Hide is called, before any fading, so a closing popup takes
        // no more taps.
        Assert.False(PanelGroup.Interactable || dim.BlocksRaycasts);
        host.Steps(2);
        // Hide's first step and two frames: 0.06 of 0.2 s, eased in, of the way down from where it was, not from 1.
        float e = PopupAnimationController.EaseInCubic(0.3f);
        // With 0.875 reached and an ease of 0.3 cubed, 0.027, the opacity is about 0.851; a fade
        // starting from 1 would give 0.973.
        Assert.Equal(reached * (1f - e), PanelGroup.Alpha, 3);

        host.Steps(12);
        Assert.False(anim.SceneObject.ActiveSelf);
        Assert.Equal(0f, PanelGroup.Alpha);
        // The resting scale is restored on closing, so a later opening does not start from a
        // shrunken panel.
        Assert.Equal(new Vector3(2f, 2f, 1f), panel.LocalScale);
    }

    /// <summary>
    /// At 0.25 the curves give 1 - 0.75³ = 0.578125, 0.25³ = 0.015625 and 4 * 0.25³ = 0.0625. At
    /// 0.75 the last one mirrors this: 1 - 0.0625 = 0.9375.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.25f, 0.578125f, 0.015625f, 0.0625f)]
    [InlineData(0.75f, 0.984375f, 0.421875f, 0.9375f)]
    [InlineData(1f, 1f, 1f, 1f)]
    public void Ease_curves(float t, float outCubic, float inCubic, float inOutCubic)
    {
        Assert.Equal(outCubic, PopupAnimationController.EaseOutCubic(t), 5);
        Assert.Equal(inCubic, PopupAnimationController.EaseInCubic(t), 5);
        Assert.Equal(inOutCubic, PopupAnimationController.EaseInOutCubic(t), 5);
    }
}
