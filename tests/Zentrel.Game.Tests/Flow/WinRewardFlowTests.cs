/*
 * Drives the win popup through the main scene harness, from the won level to the start of the next
 * one. The reward of 50 is already on disk when the popup opens, and Next merely plays the count
 * and loads the next level. The tests sample the labels frame by frame inside RunUntil, whose
 * callback ends the wait once the state is Playing. xUnit builds a new instance, and so a new
 * harness, for each test.
 */
using Zentrel.Engine;
using Zentrel.Game.Meta;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.Runtime.Levels;
using Zentrel.Game.Runtime.UI;
using AudioOut = Zentrel.Engine.Audio.Audio;

namespace Zentrel.Game.Tests.Flow;

public sealed class WinRewardFlowTests : IDisposable
{
    private readonly MainSceneHarness game = new(MainSceneHarness.Catalogue(3));

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Leaves the game on the win popup with Next not yet pressed. The 0.4 s of running must follow
    /// WinLevel, as the callers read the panel straight afterwards.
    /// </summary>
    private void WinFirstLevel()
    {
        game.Click("PlayButton");
        game.Click("PreLevelPlayButton");
        LevelFlowManager.Instance!.WinLevel();
        game.Run(0.4f);
    }

    [Fact]
    public void The_win_is_on_disk_before_next_which_counts_300_up_to_350_in_ten_steps_and_starts_the_next_level_at_once()
    {
        WinFirstLevel();
        Assert.Equal("50", game.Text("RewardText"));
        Assert.Equal("300", game.Text("TotalCoinsText"));
        // The coin pill at the top agrees with the popup, though the coins are paid already.
        Assert.Equal("300", game.Text("CoinText"));
        // The progress has moved on already, but the board under the popup is still the level just won.
        Assert.Equal("Level 1", game.Text("HudLevelName"));
        var onDisk = SaveManager.TryRead(SaveManager.PathMain)!;
        // The order is coins, level index and progress step: 300 + 50 coins, with both progress
        // values moved on to 1.
        Assert.Equal((350, 1, 1), (onDisk.coins, onDisk.currentLevelIndex, onDisk.progressStep));

        var shown = new List<string>();
        var label = game.Find("TotalCoinsText").GetComponent<Zentrel.Engine.Ui.TextLabel>()!;
        var savedCoinsWhileCounting = new List<int>();
        var pill = new List<(int Top, int Popup)>();
        game.Click("NextButton");
        Assert.False(game.Find("NextButton").GetComponent<Zentrel.Engine.Ui.Button>()!.Interactable);
        bool sawEnlarged = false;
        game.RunUntil(() =>
        {
            if (label.Alive() && (shown.Count == 0 || shown[^1] != label.Text))
            {
                shown.Add(label.Text);
                // An unreadable save counts as 300, which fails the check for 350 below instead of
                // passing unnoticed.
                savedCoinsWhileCounting.Add(SaveManager.TryRead(SaveManager.PathMain)?.coins ?? 300);
            }
            sawEnlarged |= label.Alive() && label.Transform.LocalScale.X > 1.1f;
            // The pill is sampled while the state is still Win, so its last sample shows that it
            // reached 350 before the popup was left.
            if (label.Alive() && game.State == GameState.Win)
            {
                pill.Add((Coins(game.Text("CoinText")), Coins(label.Text)));
            }
            return game.State == GameState.Playing;
        });

        Assert.Equal(new[] { "300", "305", "310", "315", "320", "325", "330", "335", "340", "345", "350" }, shown);
        Assert.True(sawEnlarged);
        // The pill counts up with the popup (a frame behind at most) and never runs ahead of it.
        Assert.All(pill, p => Assert.InRange(p.Top, 300, p.Popup));
        // A value strictly between the two ends proves that the pill counted, since a single jump
        // from 300 to 350 would satisfy the range check above.
        Assert.Contains(pill, p => p.Top is > 300 and < 350);
        Assert.Equal(350, pill[^1].Top);
        Assert.All(savedCoinsWhileCounting, c => Assert.Equal(350, c));
        Assert.Equal(350, SaveManager.TryRead(SaveManager.PathMain)!.coins);
        Assert.Contains(AudioOut.Played, p => p.ClipName == "Coin");

        // The reload goes straight into the next level.
        Assert.True(game.IsShown("Model1"));
        Assert.Equal("Level 2", game.Text("HudLevelName"));
        Assert.Equal("350", game.Text("CoinText"));
    }

    [Fact]
    public void Pressing_next_twice_pays_once()
    {
        WinFirstLevel();
        game.Click("NextButton");
        // The second press goes in as a raw click at the button's centre, and then the handler is
        // called directly. This tries both the button and the handler's own guard while the first
        // press is being processed.
        game.Host.Input.Click(game.Find("NextButton").RectTransform!.WorldRect.Center);
        WinRewardControllerRuns();
        game.RunUntil(() => game.State == GameState.Playing);
        Assert.Equal(350, SaveManager.Data.coins);
        Assert.Equal(1, LevelProgressManager.Instance!.CurrentLevelIndex);
    }

    [Fact]
    public void A_total_near_the_largest_balance_counts_up_to_that_limit_and_never_shows_a_negative()
    {
        // 300 + (int.MaxValue - 320) gives int.MaxValue - 20, the 2,147,483,627 read below. The
        // reward of 50 would pass the limit by 30, so the payout has to stop at int.MaxValue.
        Inventory.Add(ItemIds.Coin, int.MaxValue - 320, "coins");
        WinFirstLevel();
        var label = game.Find("TotalCoinsText").GetComponent<Zentrel.Engine.Ui.TextLabel>()!;
        Assert.Equal("2,147,483,627", label.Text);

        var shown = new List<long>();
        game.Click("NextButton");
        game.RunUntil(() =>
        {
            if (label.Alive())
            {
                // Parsed as long so that a total above the int range reaches the range check.
                // AllowThousands accepts no sign, so a negative text throws here.
                shown.Add(long.Parse(label.Text, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture));
            }
            return game.State == GameState.Playing;
        });

        Assert.All(shown, v => Assert.InRange(v, int.MaxValue - 20L, int.MaxValue));
        Assert.Equal(int.MaxValue, shown[^1]);
        Assert.Equal(int.MaxValue, SaveManager.Data.coins);
    }

    /// <summary>
    /// Reads a label such as 1,250 as 1250, whatever the machine's culture.
    /// </summary>
    private static int Coins(string text) =>
        int.Parse(text, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Calls the Next handler without going through the button. The assertion first makes sure that
    /// the earlier press is still in progress, as otherwise the call would not test a repeat.
    /// </summary>
    private void WinRewardControllerRuns()
    {
        var reward = game.Find("WinPanel").GetComponent<WinRewardController>()!;
        Assert.True(reward.isProcessing);
        reward.OnNextButtonClicked();
    }
}
