/*
 * Checks that hovering lights a pin and changes the cursor only when the pin can be pulled. The
 * test enters a level, picks two pins that a ray from the camera really reaches, gives the second
 * a blocker, and moves the mouse from one to the other. PinsInSight supplies the pins with their
 * screen points, and IsLit reads the highlight from their renderers.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Physics;
using Zentrel.Engine.Rendering;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.Runtime.Gameplay;

namespace Zentrel.Game.Tests.Flow;

public sealed class PinHoverTests
{
    [Fact]
    public void A_pullable_pin_under_the_mouse_brightens_with_a_hand_cursor_and_a_blocked_one_does_not()
    {
        // Uses the shipped levels, because the harness's own small catalogue has no pins.
        using var game = new MainSceneHarness();
        game.Click("PlayButton");
        game.Run(0.3f);
        game.Click("PreLevelPlayButton");
        game.Run(1f);
        Assert.Equal(GameState.Playing, game.State);

        var pins = PinsInSight(game);
        var free = pins[0];
        var blocked = pins[1];
        // The second one gets a part in its way (its blockers are authored per pin).
        blocked.Pin.blockers = [free.Pin.targetPart];
        Assert.True(blocked.Pin.HasActiveBlocker());

        game.Host.Input.MoveMouse(free.At);
        game.Host.Steps(2);
        Assert.True(IsLit(free.Pin));
        Assert.Equal(CursorShape.Hand, Screen.Cursor);

        // Going straight from the lit pin to the blocked one checks both that the old highlight is
        // removed and that no new one appears.
        game.Host.Input.MoveMouse(blocked.At);
        game.Host.Steps(2);
        Assert.False(IsLit(free.Pin));
        Assert.False(IsLit(blocked.Pin));
        Assert.Equal(CursorShape.Arrow, Screen.Cursor);

        // Hovering changes nothing on the board, and leaving play clears the hover.
        game.Host.Input.MoveMouse(free.At);
        game.Host.Steps(2);
        Assert.False(free.Pin.isProcessing);
        LevelFlowManager.Instance!.OpenHome();
        game.Host.Steps(2);
        Assert.False(IsLit(free.Pin));
        Assert.Equal(CursorShape.Arrow, Screen.Cursor);
    }

    /// <summary>
    /// The highlight is an overlay material recognised by name, and one renderer carrying it is
    /// enough, even an inactive one.
    /// </summary>
    private static bool IsLit(PinInteract pin) =>
        pin.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Any(r => r.Overlay?.Name == PinHoverHighlight.MaterialName);

    // Free pins that the mouse would find at their own screen points (nothing in front of them).
    private static List<(PinInteract Pin, Vector2 At)> PinsInSight(MainSceneHarness game)
    {
        var cam = Camera.Main!;
        var found = new List<(PinInteract, Vector2)>();
        foreach (var pin in game.Host.World.FindAll<PinInteract>())
        {
            if (pin.HasActiveBlocker() || !pin.Enabled)
            {
                continue;
            }
            var p = cam.WorldToScreenPoint(pin.Transform.Position);
            var at = new Vector2(p.X, p.Y);
            // The nearest hit must belong to this same pin; a part or another pin in front would
            // take the hover instead.
            if (Physics.Raycast(cam.ScreenPointToRay(at), out var hit) && hit.Collider.GetComponentInParent<PinInteract>() == pin)
            {
                found.Add((pin, at));
            }
        }
        Assert.True(found.Count >= 2, "two free pins in sight");
        return found;
    }
}
