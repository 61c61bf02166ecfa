/*
 * Checks the scale curve of SimplePopupAnimator frame by frame, for opening and for closing. The
 * host runs at 0.025 s a frame, so the 0.25 s opening takes ten steps of a tenth each. Show and
 * Hide both take their first step inside the call, which is why scales are read before the next
 * host step.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Game.Runtime.UI;

namespace Zentrel.Game.Tests.Flow;

public sealed class SimplePopupAnimatorTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 0.025f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void Opening_rises_linearly_to_the_overshoot_then_settles_on_the_base_scale()
    {
        var popup = new SceneObject("Popup");
        popup.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        popup.SetActive(false);
        var anim = popup.AddComponent<SimplePopupAnimator>();

        host.Step();
        anim.Show();
        // The first step ran inside Show with this frame's time: 0.025 of 0.25 s.
        var scales = new List<float> { popup.Transform.LocalScale.X / 2f };
        // Together with the step inside Show this gives eleven samples; the last one checks that
        // the scale rests at 1. Values are divided by the base scale of 2.
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            scales.Add(popup.Transform.LocalScale.X / 2f);
        }

        Assert.True(popup.ActiveSelf);
        // p = 0.1 .. 0.7 climbs 0.8 -> 1.05 linearly; p = 0.8 .. 1.0 comes back to 1.0.
        float[] expected = { 0.8357f, 0.8714f, 0.9071f, 0.9429f, 0.9786f, 1.0143f, 1.05f, 1.0333f, 1.0167f, 1f, 1f };
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], scales[i], 3);
        }
        Assert.Equal(new Vector3(2f), popup.Transform.LocalScale);
        Assert.Null(anim.currentRoutine);
    }

    [Fact]
    public void Closing_shrinks_from_the_current_scale_then_restores_it_and_hides_the_popup()
    {
        var popup = new SceneObject("Popup");
        var anim = popup.AddComponent<SimplePopupAnimator>();
        host.Step();
        anim.Show();
        host.Steps(3);
        float midway = popup.Transform.LocalScale.X;

        anim.Hide();
        // Hide starts from the scale reached so far, about 0.943, so a jump to full size first
        // would fail here.
        Assert.True(popup.Transform.LocalScale.X < midway);
        host.Steps(10);

        Assert.False(popup.ActiveSelf);
        // The scale is put back once hidden, so the next opening does not take the shrunken size
        // as its base.
        Assert.Equal(Vector3.One, popup.Transform.LocalScale);
    }
}
