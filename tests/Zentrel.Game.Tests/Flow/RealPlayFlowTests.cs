/*
 * Plays whole levels in the main scene, with clicks and the harness's bot in place of direct calls
 * to win or lose. It covers a win that pays and leads on, pins that can be reached only by turning
 * the model, and a loss that changes neither coins nor progress. The first test uses the harness's
 * default catalogue, the others small plate levels built for the case. Results are read from
 * labels, from the log of played sounds and from the save.
 */
using Zentrel.Engine;
using Zentrel.Engine.Ui;
using Zentrel.Game.Content.Play;
using Zentrel.Game.Meta;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.Runtime.Data;
using Zentrel.Game.Runtime.Levels;
using Zentrel.Game.Tests.Boosters;
using AudioOut = Zentrel.Engine.Audio.Audio;

namespace Zentrel.Game.Tests.Flow;

/// <summary>The shipped levels played on the real board, from the home screen on, by clicks alone.</summary>
public sealed class RealPlayFlowTests
{
    [Fact]
    public void Home_pre_level_play_win_next_pays_350_and_the_reload_starts_the_second_level_at_once()
    {
        using var game = new MainSceneHarness();
        Assert.Equal("First Steps", game.Text("LevelName"));
        game.Click("PlayButton");
        game.Run(0.3f);
        game.Click("PreLevelPlayButton");
        Assert.Equal(GameState.Playing, game.State);

        game.PlayToTheEnd();

        Assert.Equal(GameState.Win, game.State);
        Assert.Contains(AudioOut.Played, p => p.ClipName == "WinJingle");
        game.Run(0.4f);
        // The popup still shows the total before the reward; the count up to 350 starts with the
        // click on Next.
        Assert.Equal("300", game.Text("TotalCoinsText"));
        var total = game.Find("TotalCoinsText").GetComponent<TextLabel>()!;
        var shown = new List<string>();
        game.Click("NextButton");
        game.RunUntil(() =>
        {
            // The label is destroyed when the scene reloads, so it is read only while alive, and a
            // text is stored only when it differs from the last.
            if (total.Alive() && (shown.Count == 0 || shown[^1] != total.Text))
            {
                shown.Add(total.Text);
            }
            return game.State == GameState.Playing;
        });

        Assert.Equal("350", shown[^1]);
        // The starting 300 and ten later values, the last being 350.
        Assert.Equal(11, shown.Count);
        Assert.Equal(350, SaveManager.TryRead(SaveManager.PathMain)!.coins);
        Assert.Equal(1, LevelProgressManager.Instance!.CurrentLevelIndex);
        Assert.Equal("Toy Car", game.Text("HudLevelName"));
        // Frame > 1 leaves out a start in the opening frame, so the tune must have been played
        // again later on.
        Assert.Contains(AudioOut.Played, p => p.ClipName == "BackgroundTune" && p.Frame > 1);
    }

    [Theory]
    [InlineData(0f, 0.2f, "0, 0, 1")]
    [InlineData(-1.6f, 0f, "0, -1, 0")]
    public void The_bot_turns_the_model_to_reach_pins_on_its_back_or_underside_and_wins(float y, float z, string pull)
    {
        var hidden = PlateLevels.Hidden("Hidden", PinColor.Red, y, z, pull);
        using var game = new MainSceneHarness(PlateLevels.Catalogue(hidden, PlateLevels.Level("Next", PinColor.Red)));
        game.Click("PlayButton");
        game.Run(0.3f);
        game.Click("PreLevelPlayButton");
        game.Run(1f);
        Assert.Equal(GameState.Playing, game.State);
        // No pin may be free from the starting view; otherwise the win would not show that the bot
        // turned the model.
        Assert.Empty(BoardProbe.FreePins());

        game.PlayToTheEnd();

        Assert.Equal(GameState.Win, game.State);
    }

    [Fact]
    public void A_lost_level_offers_a_restart_and_home_and_home_neither_pays_nor_advances()
    {
        // Seven pins of seven different colours, so no two match and the pulled pins pile up in
        // the holes until the level is lost.
        var crowded = PlateLevels.Level("Crowded", PinColor.Red, PinColor.Green, PinColor.Blue, PinColor.Yellow, PinColor.Orange, PinColor.Pink, PinColor.Turquoise);
        using var game = new MainSceneHarness(PlateLevels.Catalogue(crowded, PlateLevels.Level("Next", PinColor.Red)));
        game.Click("PlayButton");
        game.Click("PreLevelPlayButton");

        game.LoseByFillingTheHoles();

        Assert.Equal(GameState.Lose, game.State);
        // Every pull was heard coming out and seating in its hole, and the loss has its sting.
        foreach (var clip in new[] { "PinStart", "PinInsert", "LoseSting" })
        {
            Assert.Contains(AudioOut.Played, p => p.ClipName == clip);
        }
        game.Run(0.4f);
        Assert.True(game.IsShown("RestartButton"));
        game.Click("LoseHomeButton");
        game.Host.Steps(2);

        Assert.Equal(GameState.Home, game.State);
        Assert.Equal("Crowded", game.Text("LevelName"));
        var saved = SaveManager.TryRead(SaveManager.PathMain);
        // A loss need not have written a save file, so the coins are taken from memory when there
        // is none.
        Assert.Equal(300, saved?.coins ?? SaveManager.Data.coins);
        Assert.Equal(0, LevelProgressManager.Instance!.CurrentLevelIndex);
    }
}
