/*
 * Checks that the boot overlay keeps clicks, taps and drags from what lies beneath it. The test
 * enters a level through the menus, notes one free pin and the model's rotation, then sends each
 * gesture, and a press on the settings button, while the overlay is up. Pin, rotation and state
 * must come through unchanged.
 */
using Zentrel.Engine;
using Zentrel.Game.Content.Play;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.UI;

namespace Zentrel.Game.Tests.Flow;

public sealed class BootOverlayCoverTests
{
    [Fact]
    public void While_the_overlay_is_up_no_tap_click_or_drag_reaches_the_board_or_the_menus_beneath()
    {
        using var game = new MainSceneHarness();
        game.Click("PlayButton");
        game.Click("PreLevelPlayButton");
        game.Run(1.5f);
        Assert.Equal(GameState.Playing, game.State);
        var model = game.Find("PuzzleRoot").Transform;
        var turned = model.Rotation;
        var (pin, at) = BoardProbe.FreePins()[0];

        BootOverlay.Show();
        game.Host.Input.Click(at);
        game.Host.Steps(2);
        game.Host.Input.Tap(at);
        game.Host.Steps(2);
        game.Host.Input.Drag(at, at + new System.Numerics.Vector2(200, 0), 10);
        game.Host.Steps(12);
        game.Host.Input.Click(game.Find("HudSettingsButton").RectTransform!.WorldRect.Center);
        game.Run(0.5f);

        Assert.Contains(BoardProbe.FreePins(), p => p.Pin == pin);
        Assert.Equal(turned, model.Rotation);
        Assert.Equal(GameState.Playing, game.State);

        // The same point now pulls the pin, so the earlier clicks had a live target.
        BootOverlay.Hide();
        game.Host.Input.Click(at);
        game.Host.Steps(3);
        Assert.DoesNotContain(BoardProbe.FreePins(), p => p.Pin == pin);
    }
}
