/*
 * Checks the menu parts around the levels: the tab bar, the two-tap data reset, and the texts
 * bound to the coin balance and the level name. Most tests build their own MainSceneHarness, with
 * a catalogue sized for the case, and click through the scene; the last one needs no scene and
 * wakes a lone LevelTextBinder on a plain host. Results are read from the UI objects, the save
 * file and the captured log.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Ui;
using Zentrel.Game.Meta;
using Zentrel.Game.Runtime.Audio;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.Runtime.Levels;
using Zentrel.Game.Runtime.UI;

namespace Zentrel.Game.Tests.Flow;

public sealed class MenuChromeTests
{
    [Fact]
    public void Opening_a_tab_raises_and_enlarges_its_button_and_moves_the_highlight_under_it()
    {
        using var game = new MainSceneHarness(MainSceneHarness.Catalogue(2));
        // The objects that move are looked up by exact name and are not the ones clicked: the tap
        // goes to ShopTab, while this rect is raised and enlarged.
        var shop = game.Find("ShopButoon").RectTransform!;
        var home = game.Find("HomeButton").RectTransform!;
        var cards = game.Find("CardButton").RectTransform!;
        // Home is the open tab at the start and so already sits 25 units up; taking that off gives
        // the place it must return to.
        var homeRest = home.AnchoredPosition - new Vector2(0f, 25f);
        var shopRest = shop.AnchoredPosition;

        game.Click("ShopTab");

        Assert.Equal(new Vector3(1.15f), shop.LocalScale);
        Assert.Equal(shopRest + new Vector2(0f, 25f), shop.AnchoredPosition);
        Assert.Equal((Vector3.One, homeRest), (home.LocalScale, home.AnchoredPosition));
        Assert.Equal(Vector3.One, cards.LocalScale);
        // Only X is compared, because the highlight follows the open tab sideways.
        Assert.Equal(shop.AnchoredPosition.X, game.Find("TabHighlight").RectTransform!.AnchoredPosition.X);
        Assert.True(game.Log.Contains("[BottomTabManager] Opened tab: Shop"));
    }

    [Fact]
    public void The_debug_reset_keeps_music_and_purchase_records_and_returns_to_a_fresh_home()
    {
        using var game = new MainSceneHarness(MainSceneHarness.Catalogue(3));
        game.Click("PlayButton");
        game.Click("PreLevelPlayButton");
        var data = SaveManager.Data;
        // These two records, and the mute set below, must survive the reset. The coins and the
        // level advance are there to be wiped.
        data.pendingPurchases.Add(new PendingPurchase { clientPurchaseId = "0123456789abcdef0123456789abcdef", productId = "coins_small" });
        data.grantedTransactions.Add("tx-1");
        Inventory.Add(ItemIds.Coin, 900, "coins");
        LevelProgressManager.Instance!.AdvanceToNextLevel();
        game.OpenSettings("HudSettingsButton");
        game.Click("MusicButton");

        // The first tap only asks; nothing is wiped until the second.
        game.Click("ResetDataButton");
        Assert.Equal("Tap again to reset", ResetLabel(game));
        var prompt = game.Find("ResetDataButton").GetComponentInChildren<TextLabel>()!;
        // The prompt must fit the button's width, so a longer wording can break this test.
        Assert.True(prompt.Layout.Width <= prompt.RectTransform!.Size.X, $"the prompt is {prompt.Layout.Width} wide on a {prompt.RectTransform.Size.X} button");
        // 300 at the start plus 900 added: the file still holds everything after the first tap.
        Assert.Equal(1200, SaveManager.TryRead(SaveManager.PathMain)!.coins);
        game.Click("ResetDataButton");
        // Frames for the return to a rebuilt Home, which the state and text checks below rely on.
        game.Host.Steps(2);

        var saved = SaveManager.TryRead(SaveManager.PathMain)!;
        // Coins, drills, level and step are back at the values of a new save.
        Assert.Equal((300, 1, 0, 0), (saved.coins, saved.drills, saved.currentLevelIndex, saved.progressStep));
        Assert.True(saved.musicMuted);
        Assert.Single(saved.pendingPurchases);
        Assert.Equal(new[] { "tx-1" }, saved.grantedTransactions);
        Assert.Equal(GameState.Home, game.State);
        Assert.Equal("300", game.Text("CoinText"));
        Assert.Equal("Level 1", game.Text("LevelName"));
        Assert.True(BackgroundMusicManager.Instance!.IsMuted);
        Assert.True(game.Log.Contains("[GameDataResetter] ResetAllGameData() called"));
    }

    [Fact]
    public void A_single_reset_tap_lapses_after_three_seconds_and_the_next_tap_asks_again()
    {
        using var game = new MainSceneHarness(MainSceneHarness.Catalogue(3));
        Inventory.Add(ItemIds.Coin, 900, "coins");
        game.OpenSettings("SettingsPopupButton");
        game.Click("ResetDataButton");
        // Just past the three-second window, so the pending request has lapsed and the label is
        // back to its first wording.
        game.Run(3.2f);
        Assert.Equal("Reset data", ResetLabel(game));

        game.Click("ResetDataButton");
        game.Host.Steps(2);
        // This tap counts as a first one again, so the 1200 coins are untouched and the prompt
        // returns.
        Assert.Equal(1200, SaveManager.Data.coins);
        Assert.Equal("Tap again to reset", ResetLabel(game));
    }

    [Fact]
    public void Without_a_level_the_level_texts_read_level_question_mark_and_play_still_reaches_playing()
    {
        // An empty catalogue gives no current level. The flow logs an error about it but still
        // enters Playing, so the player is not stuck in the popup.
        using var game = new MainSceneHarness(new LevelDatabase());
        Assert.Equal("Level ?", game.Text("LevelName"));
        game.Click("PlayButton");
        game.Click("PreLevelPlayButton");
        Assert.Equal(GameState.Playing, game.State);
        Assert.Equal("Level ?", game.Text("HudLevelName"));
        Assert.True(game.Log.Contains("[LevelFlowManager] Level or puzzle prefab missing.", LogLevel.Error));
    }

    [Fact]
    public void The_coin_text_follows_the_balance_and_its_prefix_within_a_frame()
    {
        using var game = new MainSceneHarness(MainSceneHarness.Catalogue(1));
        var binder = game.Host.World.FindAll<CurrencyTextBinder>().Single();
        // The steps build on each other: 300 + 25 gives 325, the prefix is set and cleared, and
        // 325 + 1,234,000 gives 1,234,325 with group separators.
        var steps = new (Action Change, string Want)[]
        {
            (() => Inventory.Add(ItemIds.Coin, 25, "coins"), "325"),
            (() => binder.prefix = "x", "x325"),
            (() => binder.prefix = "", "325"),
            (() => Inventory.Add(ItemIds.Coin, 1_234_000, "coins"), "1,234,325"),
        };
        foreach (var (change, want) in steps)
        {
            change();
            // One frame is all the binder gets, whether the balance or its own prefix changed.
            game.Host.Step();
            Assert.Equal(want, binder.targetText!.Text);
        }
    }

    [Fact]
    public void A_level_text_without_its_label_or_progress_says_so()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var binder = new SceneObject("Binder").AddComponent<LevelTextBinder>();
        // The first frame runs the binder with no label, which gives the first warning.
        host.Step();
        Assert.True(log.Contains("[LevelTextBinder] targetText is null.", LogLevel.Warning));
        binder.targetText = new SceneObject("Text", null, ui: true).AddComponent<TextLabel>();
        // With a label set, Refresh gets past that check and reaches the next one: no
        // LevelProgressManager exists on this bare host.
        binder.Refresh();
        Assert.True(log.Contains("[LevelTextBinder] LevelProgressManager.Instance is null.", LogLevel.Warning));
    }

    private static string ResetLabel(MainSceneHarness game) => game.Find("ResetDataButton").GetComponentInChildren<Zentrel.Engine.Ui.TextLabel>()!.Text;
}
