/*
 * Checks how scripted mouse input and the window's real mouse share one InputState. WindowMouse
 * writes the real position and button edges first and then polls the ScriptOverlay, so a running
 * script action can replace them. The tests queue an action on ScriptedInput, step the host and
 * compare what the world received.
 */
using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.App.Tests;

public sealed class ScriptOverlayTests
{
    /// <summary>The window's mouse as the window backend reports it: a position every frame, edges when they happen.</summary>
    private sealed class WindowMouse(IInputSource overlay) : IInputSource
    {
        public Vector2 At;
        public bool PressNow;
        public bool ReleaseNow;

        public void Poll(InputState state)
        {
            state.MousePosition = At;
            if (PressNow)
            {
                state.PressButton(0);
            }
            if (ReleaseNow)
            {
                state.ReleaseButton(0);
            }
            // An edge lasts one poll: PressNow set before four steps gives one press and then a
            // held button, not four presses.
            PressNow = ReleaseNow = false;
            overlay.Poll(state);
        }
    }

    [Fact]
    public void After_a_scripted_click_the_real_mouse_presses_holds_and_releases_where_it_is()
    {
        var script = new ScriptedInput();
        var mouse = new WindowMouse(new ScriptOverlay(script)) { At = new Vector2(500f, 500f) };
        using var host = new HeadlessHost();
        host.World.InputSource = mouse;
        var recorder = new SceneObject("Recorder").AddComponent<InputRecorder>();
        host.Step();

        script.Click(new Vector2(10f, 10f));
        // Three steps let the scripted press and release finish before the real mouse acts.
        host.Steps(3);
        var hand = new Vector2(200f, 300f);
        mouse.At = hand;
        mouse.PressNow = true;
        host.Steps(4);
        mouse.ReleaseNow = true;
        host.Steps(2);

        Assert.Equal(new[] { new Vector2(10f, 10f), hand }, recorder.presses.Select(p => p.At));
        Assert.Equal(new[] { new Vector2(10f, 10f), hand }, recorder.releases.Select(p => p.At));
        // The press step and the three after it hold the button at the hand; the fifth step
        // releases it and is not counted.
        Assert.Equal(4, recorder.heldPositions.Count(p => p == hand));
    }

    [Fact]
    public void A_scripted_move_holds_the_pointer_until_the_real_mouse_moves()
    {
        var script = new ScriptedInput();
        var mouse = new WindowMouse(new ScriptOverlay(script)) { At = new Vector2(500f, 500f) };
        using var host = new HeadlessHost();
        host.World.InputSource = mouse;

        script.MoveMouse(new Vector2(50f, 60f));
        host.Steps(4);
        Assert.Equal(new Vector2(50f, 60f), host.World.Input.MousePosition);

        // The real mouse stood still at 500, 500 during the four steps, so it is the change of
        // position that hands the pointer back.
        mouse.At = new Vector2(70f, 80f);
        host.Step();
        Assert.Equal(new Vector2(70f, 80f), host.World.Input.MousePosition);
    }
}
