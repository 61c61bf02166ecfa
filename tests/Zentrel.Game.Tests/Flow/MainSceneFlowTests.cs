/*
 * Plays the main scene through its menus and into a level, and checks the game state, the visible
 * objects and the save data after each action. Input goes through MainSceneHarness, which clicks
 * controls at their screen position and steps the host, so layout and event routing are tested
 * along with the flow. Most paths start at Home, open the pre-level popup with PlayButton and
 * enter Playing with PreLevelPlayButton. State, settings and progress are then read from the
 * managers' static instances or from the save file.
 */
using Zentrel.Game.Meta;
using Zentrel.Game.Runtime.Audio;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.Runtime.Levels;

namespace Zentrel.Game.Tests.Flow;

public sealed class MainSceneFlowTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test, so each starts at Home with a new save sandbox
    /// and three small models that have no pins.
    /// </summary>
    private readonly MainSceneHarness game = new(MainSceneHarness.Catalogue(3));

    public void Dispose() => game.Dispose();

    [Fact]
    public void Home_shows_the_balance_and_level_and_play_opens_the_pre_level_popup_which_closes_back_home()
    {
        Assert.Equal(GameState.Home, game.State);
        Assert.True(game.IsShown("StartLevelScreen"));
        Assert.Equal("300", game.Text("CoinText"));
        Assert.Equal("Level 1", game.Text("LevelName"));

        game.Click("PlayButton");
        Assert.Equal(GameState.LevelIntro, game.State);
        Assert.True(game.IsShown("PreLevelPanel"));

        game.Click("PreLevelCloseButton");
        Assert.Equal(GameState.Home, game.State);
        Assert.False(game.IsShown("PreLevelPanel"));
    }

    [Fact]
    public void The_pre_level_play_button_starts_the_level_with_the_hud()
    {
        game.Click("PlayButton");
        game.Run(0.3f);
        game.Click("PreLevelPlayButton");

        Assert.Equal(GameState.Playing, game.State);
        Assert.True(game.IsShown("GameplayHUD"));
        Assert.False(game.IsShown("StartLevelScreen"));
        // Model0 is the prefab of the first catalogue entry, so finding it active shows that the
        // level's model was placed and not just that the state changed.
        Assert.True(game.IsShown("Model0"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_drag_over_the_model_turns_it_but_one_that_starts_on_a_hud_button_does_not(bool finger)
    {
        game.Click("PlayButton");
        game.Click("PreLevelPlayButton");
        // The turn is applied below the model's root, so the rotation is read from its first
        // child.
        var part = game.Find("Model0").Transform.GetChild(0);
        void Drag(System.Numerics.Vector2 from, System.Numerics.Vector2 to)
        {
            if (finger)
            {
                game.Host.Input.TouchDrag(from, to, 5);
            }
            else
            {
                game.Host.Input.Drag(from, to, 5);
            }
            // The drag is played out over the following frames; the steps let it reach its release
            // before the rotation is read.
            game.Host.Steps(8);
        }

        var settings = game.Find("HudSettingsButton").RectTransform!.WorldRect.Center;
        // This drag is as long as the one below and differs in where it starts, on the settings
        // button, so it must leave the rotation at exactly identity.
        Drag(settings, settings + new System.Numerics.Vector2(200f, 0f));
        Assert.Equal(System.Numerics.Quaternion.Identity, part.LocalRotation);

        // Starts at half the 1170 screen height, clear of the HUD, and must turn the part without
        // leaving Playing.
        Drag(new System.Numerics.Vector2(170f, 585f), new System.Numerics.Vector2(370f, 585f));
        Assert.NotEqual(System.Numerics.Quaternion.Identity, part.LocalRotation);
        Assert.Equal(GameState.Playing, game.State);
    }

    [Fact]
    public void A_drag_that_moves_onto_a_hud_button_ends_there_and_turns_no_further()
    {
        game.Click("PlayButton");
        game.Click("PreLevelPlayButton");
        var part = game.Find("Model0").Transform.GetChild(0);
        var drag = game.Find("PuzzleRoot").GetComponent<Zentrel.Game.Runtime.Gameplay.DragRotateTarget>()!;
        var settings = game.Find("HudSettingsButton").RectTransform!.WorldRect.Center;
        var input = game.Host.Input;

        // The mouse is moved by hand, one frame at a time, so that IsDragging can be checked
        // between the moves.
        input.MouseDown(new System.Numerics.Vector2(170f, 585f));
        game.Host.Step();
        input.MoveMouse(new System.Numerics.Vector2(270f, 585f));
        game.Host.Step();
        Assert.True(drag.IsDragging);
        input.MoveMouse(settings);
        game.Host.Step();
        Assert.False(drag.IsDragging);
        // Taken after the drag has ended but with the mouse button still held, so it includes the
        // turn made before the pointer reached the button.
        var turned = part.LocalRotation;

        // Moving off the HUD again with the button still down must not resume the drag; a new
        // press is needed.
        input.MoveMouse(new System.Numerics.Vector2(400f, 585f));
        game.Host.Steps(2);
        input.MouseUp();
        game.Host.Step();
        Assert.Equal(turned, part.LocalRotation);
        // Shows that the drag had turned the part at all; otherwise the equality above would also
        // pass with no rotation.
        Assert.NotEqual(System.Numerics.Quaternion.Identity, turned);
    }

    [Fact]
    public void Sliding_the_zoom_to_its_top_enlarges_the_fitted_model_half_again_without_turning_it()
    {
        game.Click("PlayButton");
        game.Click("PreLevelPlayButton");
        var root = game.Find("PuzzleRoot").Transform;
        // The scene fits the model to the screen; the zoom multiplies that fit.
        float fitted = root.LocalScale.X;
        var part = game.Find("Model0").Transform.GetChild(0);
        var track = game.Find("ZoomSlider").RectTransform!.WorldRect;

        // Starts just inside the lower end of the track and runs 40 past the upper end, so the
        // slider finishes at its maximum.
        game.Host.Input.Drag(new System.Numerics.Vector2(track.Center.X, track.Min.Y + 5f), new System.Numerics.Vector2(track.Center.X, track.Max.Y + 40f), 6);
        game.Run(1.5f);

        // The top of the slider multiplies the fit by 1.5, so a fitted scale of 0.8 would end at
        // 1.2. Comparing with a plain 1.5 would fail whenever the fit is not 1.
        Assert.Equal(1.5f * fitted, root.LocalScale.X, 2);
        Assert.Equal(System.Numerics.Quaternion.Identity, part.LocalRotation);
    }

    /// <summary>
    /// The order matters: on a loss the slot save comes before the Lose state, so listeners to that
    /// state see the slots already closed. A win saves level_win first and makes no slot_consume
    /// save.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "save slot_consume", "state Lose" })]
    [InlineData(true, new[] { "save level_win", "state Win" })]
    public void Losing_closes_the_temporary_slot_unlocks_before_the_lose_screen_and_winning_leaves_them(bool win, string[] expected)
    {
        game.Click("PlayButton");
        game.Click("PreLevelPlayButton");
        // Both handlers write to one list, which keeps saves and state changes in their relative
        // order. They are attached once play has begun, so the events of starting the level are
        // not recorded.
        var events = new List<string>();
        SaveManager.Saved += r => events.Add("save " + r);
        GameStateManager.Instance!.OnStateChanged += (_, s) => events.Add("state " + s);

        if (win)
        {
            LevelFlowManager.Instance!.WinLevel();
        }
        else
        {
            LevelFlowManager.Instance!.LoseLevel();
        }

        Assert.Equal(expected, events);
    }

    [Fact]
    public void Settings_home_during_a_level_reloads_onto_home_without_paying_or_advancing()
    {
        game.Click("PlayButton");
        game.Click("PreLevelPlayButton");
        game.OpenSettings("HudSettingsButton");
        // The level goes on behind the popup.
        Assert.Equal(GameState.Playing, game.State);
        Assert.True(game.IsShown("SettingsPanel"));
        game.Click("SettingsHomeButton");
        // Leaves frames for the scene to reload before its objects and managers are looked up
        // again.
        game.Host.Steps(2);

        Assert.Equal(GameState.Home, game.State);
        Assert.True(game.IsShown("StartLevelScreen"));
        // The balance is still the opening 300, without the level's reward of 50, and the index is
        // still 0.
        Assert.Equal(300, SaveManager.Data.coins);
        Assert.Equal(0, LevelProgressManager.Instance!.CurrentLevelIndex);
        Assert.False(game.IsShown("SettingsPanel"));
    }

    [Fact]
    public void The_music_switch_shows_its_mute_icon_at_once_and_is_saved()
    {
        game.Click("SettingsPopupButton");
        Assert.False(game.IsShown("MuteIcon"));
        // Until the popup has opened its panel takes no taps, while its backdrop already keeps them from the screen behind.
        game.Click("MusicButton");
        Assert.False(BackgroundMusicManager.Instance!.IsMuted);
        game.Host.Input.Click(game.Find("PlayButton").RectTransform!.WorldRect.Center);
        game.Host.Steps(3);
        Assert.Equal(GameState.Home, game.State);
        // Lets the opening finish, after which the same button accepts the tap it ignored above.
        game.Run(0.3f);

        game.Click("MusicButton");

        Assert.True(game.IsShown("MuteIcon"));
        Assert.True(BackgroundMusicManager.Instance!.audioSource!.Mute);
        // Read back from the file, so this shows the mute was written to disk and not only set in
        // memory.
        Assert.True(SaveManager.TryRead(SaveManager.PathMain)!.musicMuted);

        game.Click("SettingsReturnButton");
        Assert.False(game.IsShown("SettingsPanel"));
        Assert.Equal(GameState.Home, game.State);
    }

    [Fact]
    public void The_tabs_switch_screens_and_the_cards_lock_levels_above_the_highest_reached()
    {
        game.Click("CardsTab");
        Assert.True(game.IsShown("CardsScreen"));
        Assert.False(game.IsShown("HomeScreen"));
        Assert.True(game.IsShown("LevelCard1"));
        // A new save has 0 as its highest index. LevelCard1 stands for index 0 and is open, while
        // LevelCard2 stands for index 1 and shows its lock.
        Assert.False(game.Find("LevelCard1").Transform.Find("Lock")!.SceneObject.ActiveSelf);
        Assert.True(game.Find("LevelCard2").Transform.Find("Lock")!.SceneObject.ActiveSelf);

        game.Click("ShopTab");
        Assert.True(game.IsShown("ShopScreen"));
        Assert.False(game.IsShown("CardsScreen"));

        game.Click("HomeTab");
        Assert.True(game.IsShown("PlayButton"));
    }
}
