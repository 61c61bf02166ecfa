/*
 * Drives the main scene through MainSceneHarness with Enter and Escape and checks the game state,
 * the popups and the global Time that follow. Buttons are clicked by name to reach a state, then
 * Key presses a key and runs a few frames before the assertions. The keys' meaning depends on what
 * is open: Escape closes or pauses, Enter plays, resumes or moves on. The harness is made per test
 * and disposed after it.
 */
using Zentrel.Engine;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.Runtime.Gameplay;
using Zentrel.Game.Runtime.Levels;

namespace Zentrel.Game.Tests.Flow;

public sealed class PopupKeysTests : IDisposable
{
    private readonly MainSceneHarness game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Runs three frames after the press so the game can react before the caller asserts. The
    /// method hides the Key type by name, so callers write Engine.Key.
    /// </summary>
    private void Key(Key key)
    {
        game.Host.Input.PressKey(key);
        game.Host.Steps(3);
    }

    [Fact]
    public void Enter_plays_from_the_pre_level_popup_and_escape_closes_it()
    {
        game.Click("PlayButton");
        game.Run(0.3f);
        Assert.Equal(GameState.LevelIntro, game.State);
        Key(Engine.Key.Escape);
        Assert.Equal(GameState.Home, game.State);

        game.Click("PlayButton");
        game.Run(0.3f);
        Key(Engine.Key.Enter);
        Assert.Equal(GameState.Playing, game.State);
    }

    [Fact]
    public void Escape_in_play_pauses_and_stops_game_time_and_enter_resumes()
    {
        game.Click("PlayButton");
        game.Click("PreLevelPlayButton");
        // Only a pin with no active blocker can be pulled free, and the test needs one in motion
        // when the pause comes.
        var pin = game.Host.World.FindAll<PinInteract>().First(p => !p.HasActiveBlocker());
        pin.TryInteract();
        game.Host.Steps(3);

        Key(Engine.Key.Escape);
        Assert.Equal(GameState.Paused, game.State);
        Assert.True(game.IsShown("PausePopup"));
        Assert.Equal(0f, Time.TimeScale);
        var at = pin.Transform.Position;
        float gameTime = Time.TimeSinceStart;
        game.Run(0.5f);
        Assert.Equal(at, pin.Transform.Position);
        Assert.Equal(gameTime, Time.TimeSinceStart);

        Key(Engine.Key.Enter);
        Assert.Equal(GameState.Playing, game.State);
        Assert.False(game.IsShown("PausePopup"));
        Assert.Equal(1f, Time.TimeScale);
        game.Run(0.2f);
        // Further movement shows that the pull was suspended by the pause, not finished or
        // cancelled.
        Assert.NotEqual(at, pin.Transform.Position);
    }

    [Fact]
    public void Escape_closes_the_popup_on_top_first_and_the_pause_home_button_goes_home_with_time_running()
    {
        game.Click("PlayButton");
        game.Click("PreLevelPlayButton");
        game.OpenSettings("HudSettingsButton");
        // Settings lie over running play, so this press must only close them; the next one, with
        // nothing on top, pauses.
        Key(Engine.Key.Escape);
        Assert.False(game.IsShown("SettingsPopup"));
        Assert.Equal(GameState.Playing, game.State);

        Key(Engine.Key.Escape);
        Assert.Equal(GameState.Paused, game.State);
        game.Click("PauseHomeButton");
        game.Host.Steps(2);
        Assert.Equal(GameState.Home, game.State);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Enter_on_the_win_popup_moves_on_to_the_next_level()
    {
        game.Click("PlayButton");
        game.Click("PreLevelPlayButton");
        LevelFlowManager.Instance!.WinLevel();
        game.Run(0.4f);

        Key(Engine.Key.Enter);
        Assert.True(game.RunUntil(() => game.State == GameState.Playing));
        Assert.Equal(1, LevelProgressManager.Instance!.CurrentLevelIndex);
    }
}
