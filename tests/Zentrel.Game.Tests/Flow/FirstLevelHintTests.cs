/*
 * Checks the pointing hand that teaches the first pull, and the button click sound, in the main
 * scene. One test starts the first level, matches the hand's position to a free pin on screen,
 * pulls that pin and expects the hand to stay hidden. The other moves to the second level, mutes
 * the music in settings, and expects the click sound still to play and no hand to show.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Rendering;
using Zentrel.Game.Content.Play;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.Runtime.Levels;
using Zentrel.Game.Runtime.UI;
using AudioOut = Zentrel.Engine.Audio.Audio;

namespace Zentrel.Game.Tests.Flow;

public sealed class FirstLevelHintTests
{
    [Fact]
    public void On_the_first_level_the_hand_points_at_a_free_pin_until_the_first_pull_and_then_stays_away()
    {
        using var game = new MainSceneHarness();
        Assert.False(game.IsShown("HintHand"));
        game.Click("PlayButton");
        game.Click("PreLevelPlayButton");
        game.Run(1.5f);

        Assert.True(game.IsShown("HintHand"));
        var hand = game.Find("HintHand").RectTransform!;
        var fingertip = new Vector2(hand.Position.X, hand.Position.Y);
        var pins = BoardProbe.FreePins();
        Assert.NotEmpty(pins);
        // The hand may rest a little under 12 screen units off a pin; the nearest pin is then
        // taken as its target.
        Assert.Contains(pins, p => Vector2.Distance(p.Screen, fingertip) < 12f);
        var pointed = pins.OrderBy(p => Vector2.Distance(p.Screen, fingertip)).First().Pin;
        Assert.True(BoardProbe.FitsABox(pointed));

        // The player follows the hint: the hand goes for good.
        game.Host.Input.Click(pins.OrderBy(p => Vector2.Distance(p.Screen, fingertip)).First().Screen);
        game.Host.Steps(3);
        Assert.False(game.IsShown("HintHand"));
        // Two more seconds catch a hand that would come back after a delay.
        game.Run(2f);
        Assert.False(game.IsShown("HintHand"));
    }

    [Fact]
    public void Later_levels_show_no_hand_and_button_clicks_sound_even_with_the_music_muted()
    {
        using var game = new MainSceneHarness();
        LevelProgressManager.Instance!.SetCurrentLevel(1);
        game.OpenSettings("SettingsPopupButton");
        game.Click("MusicButton");
        Assert.True(Zentrel.Game.Runtime.Audio.BackgroundMusicManager.Instance!.IsMuted);
        // Played keeps earlier sounds too, so the test compares the count before and after one
        // click.
        int clicks = AudioOut.Played.Count(p => p.ClipName == "ButtonClick");
        game.Click("SettingsReturnButton");
        Assert.Equal(clicks + 1, AudioOut.Played.Count(p => p.ClipName == "ButtonClick"));

        game.Click("PlayButton");
        game.Click("PreLevelPlayButton");
        game.Run(1.5f);
        Assert.Equal(GameState.Playing, game.State);
        Assert.False(game.IsShown("HintHand"));
    }
}
