/*
 * Plays a level to a win in the main scene harness, presses Next on the win panel and collects
 * each new text of the coin total until the next level is playing. A reward of 50 must show ten
 * steps of 5 above 300, a reward of 3 must show three steps of 1, and 0 must leave 300 standing.
 * The saved balance and the level_win save are checked afterwards.
 */
using Zentrel.Engine;
using Zentrel.Engine.Ui;
using Zentrel.Game.Meta;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.Runtime.Levels;
using Zentrel.Game.Runtime.UI;

namespace Zentrel.Game.Tests.Flow;

public sealed class WinRewardAmountTests
{
    [Theory]
    [InlineData(3, 8, new[] { "300", "301", "302", "303" })]
    [InlineData(0, 8, new[] { "300" })]
    [InlineData(50, 0, new[] { "300", "305", "310", "315", "320", "325", "330", "335", "340", "345", "350" })]
    public void The_count_up_takes_at_most_ten_steps_and_a_zero_reward_adds_nothing(int reward, int coinPictures, string[] expected)
    {
        using var game = new MainSceneHarness(MainSceneHarness.Catalogue(2, reward));
        var saves = new List<string>();
        SaveManager.Saved += saves.Add;
        game.Click("PlayButton");
        game.Click("PreLevelPlayButton");
        LevelFlowManager.Instance!.WinLevel();
        game.Run(0.4f);
        var controller = game.Find("WinPanel").GetComponent<WinRewardController>()!;
        // Set before Next is pressed, because that press starts the payout that the first-step
        // timing below measures.
        controller.visualCoinsCount = coinPictures;
        var label = game.Find("TotalCoinsText").GetComponent<TextLabel>()!;

        var shown = new List<string> { label.Text };
        float pressedAt = game.Host.World.Time.TimeSinceStart;
        float firstStepAt = -1f;
        game.Click("NextButton");
        game.RunUntil(() =>
        {
            // The reload removes the label, so Alive is tested before Text is read. Frames that
            // repeat a text add nothing.
            if (label.Alive() && label.Text != shown[^1])
            {
                shown.Add(label.Text);
                if (firstStepAt < 0f)
                {
                    firstStepAt = game.Host.World.Time.TimeSinceStart;
                }
            }
            return game.State == GameState.Playing;
        });

        Assert.Equal(expected, shown);
        Assert.Equal(300 + reward, SaveManager.Data.coins);
        Assert.Equal(reward > 0, saves.Contains("level_win"));
        if (coinPictures == 0)
        {
            // No pictures fly: the count starts after the flight's closing wait of 0.18 + 0.5 + 0.12 s.
            Assert.InRange(firstStepAt - pressedAt, 0.8f, 0.8f + 0.1f);
        }
    }
}
