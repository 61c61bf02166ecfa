/*
 * Checks that level progress, coins and settings survive wins, replays and restarts, by comparing
 * the screens with the save file. Two runs of the app are modelled by two harnesses built on one
 * SaveSandbox, the first ended by Quit before the second is made. Level indexes and model names
 * count from zero, while card names and displayed level numbers count from one. The expected
 * totals follow from 300 starting coins and 50 for a first win. The last test covers the card
 * grid, which must reuse its cards and refresh only what changed.
 */
using Zentrel.Engine.Ui;
using Zentrel.Game.Meta;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.Runtime.Levels;
using Zentrel.Game.Runtime.UI;
using Zentrel.Game.Tests.Meta;

namespace Zentrel.Game.Tests.Flow;

public sealed class ProgressAcrossRunsTests
{
    /// <summary>
    /// Wins the current level and waits until the level at nextIndex is being played. Calls can be
    /// chained, because Next leads straight into play and the second call then skips the two
    /// opening clicks.
    /// </summary>
    private static void WinAndCollect(MainSceneHarness game, int nextIndex)
    {
        if (game.State != GameState.Playing)
        {
            game.Click("PlayButton");
            game.Click("PreLevelPlayButton");
        }
        LevelFlowManager.Instance!.WinLevel();
        game.Run(0.4f);
        game.Click("NextButton");
        // Both conditions are needed, as the index may change before play starts. The null checks
        // let the polling go on while a manager has no instance during the change of level.
        Assert.True(game.RunUntil(() => LevelProgressManager.Instance?.CurrentLevelIndex == nextIndex && GameStateManager.Instance?.CurrentState == GameState.Playing));
    }

    [Fact]
    public void After_the_last_level_the_catalogue_starts_again_at_the_first()
    {
        using var game = new MainSceneHarness(MainSceneHarness.Catalogue(2));
        WinAndCollect(game, 1);
        WinAndCollect(game, 0);

        Assert.True(game.IsShown("Model0"));
        Assert.Equal("Level 1", game.Text("HudLevelName"));
        var saved = SaveManager.TryRead(SaveManager.PathMain)!;
        // Two wins in a catalogue of two: the current index wraps from 1 to 0, the highest
        // unlocked stays at 1, the progress step goes on counting to 2, and the coins are 300 + 2
        // * 50 = 400.
        Assert.Equal((0, 1, 2, 400), (saved.currentLevelIndex, saved.highestUnlockedLevelIndex, saved.progressStep, saved.coins));
    }

    [Fact]
    public void A_new_run_on_the_same_data_starts_where_the_last_one_ended_with_coins_and_music_kept()
    {
        var catalogue = MainSceneHarness.Catalogue(3);
        var sandbox = new SaveSandbox();
        var first = new MainSceneHarness(catalogue, sandbox);
        WinAndCollect(first, 1);
        first.OpenSettings("HudSettingsButton");
        first.Click("MusicButton");
        // The first run has to end before the second is built, since both use the same sandbox and
        // the managers are reached through static instances.
        first.Quit();

        using var second = new MainSceneHarness(catalogue, sandbox);
        Assert.Equal(GameState.Home, second.State);
        Assert.Equal("Level 2", second.Text("LevelName"));
        Assert.Equal("350", second.Text("CoinText"));
        second.OpenSettings("SettingsPopupButton");
        Assert.True(second.IsShown("MuteIcon"));
        second.Click("SettingsReturnButton");
        second.Click("PlayButton");
        second.Click("PreLevelPlayButton");
        // Index 1 is shown as "Level 2" but its model is Model1.
        Assert.True(second.IsShown("Model1"));
    }

    [Fact]
    public void A_win_is_kept_when_the_app_ends_on_its_popup_and_a_second_report_or_a_new_run_pays_nothing_more()
    {
        var catalogue = MainSceneHarness.Catalogue(3);
        var sandbox = new SaveSandbox();
        var first = new MainSceneHarness(catalogue, sandbox);
        first.Click("PlayButton");
        first.Click("PreLevelPlayButton");
        LevelFlowManager.Instance!.WinLevel();
        // The repeated report comes in the same frame, before the popup is up; the 350 coins and
        // progress step of 1 checked below show that just one was counted.
        LevelFlowManager.Instance!.WinLevel();
        first.Run(0.4f);
        Assert.True(first.IsShown("WinPanel"));
        // Quits without clicking Next, so the reward and the new index must not depend on that
        // click.
        first.Quit();

        using var second = new MainSceneHarness(catalogue, sandbox);
        Assert.Equal(GameState.Home, second.State);
        Assert.Equal("Level 2", second.Text("LevelName"));
        Assert.Equal("350", second.Text("CoinText"));
        var saved = SaveManager.TryRead(SaveManager.PathMain)!;
        Assert.Equal((1, 1, 1, 350), (saved.currentLevelIndex, saved.highestUnlockedLevelIndex, saved.progressStep, saved.coins));
    }

    [Fact]
    public void A_reached_level_played_again_from_its_card_pays_nothing_and_moves_no_progress()
    {
        using var game = new MainSceneHarness(MainSceneHarness.Catalogue(4));
        WinAndCollect(game, 1);
        WinAndCollect(game, 2);
        LevelFlowManager.Instance!.OpenHome();
        game.Run(0.4f);
        game.Click("CardsTab");

        // A level not reached yet opens nothing.
        game.Click("LevelCard4");
        Assert.Equal(GameState.Home, game.State);

        game.Click("LevelCard1");
        Assert.Equal(GameState.LevelIntro, game.State);
        // The intro popup swaps the reward for a note on a replay, because index 0 lies below the
        // current index 2 and pays nothing.
        Assert.True(game.IsShown("ReplayNote"));
        Assert.False(game.IsShown("RewardItems"));
        game.Click("PreLevelPlayButton");
        Assert.True(game.IsShown("Model0"));
        LevelFlowManager.Instance!.WinLevel();
        game.Run(0.4f);
        game.Click("NextButton");

        // Next after a replay goes back to the level reached, and the save is as the two wins left it.
        Assert.True(game.RunUntil(() => GameStateManager.Instance?.CurrentState == GameState.Playing));
        // Replaying index 0 must not make index 1 the next level: play resumes at index 2, the
        // level reached before the replay.
        Assert.True(game.IsShown("Model2"));
        var saved = SaveManager.TryRead(SaveManager.PathMain)!;
        Assert.Equal((2, 2, 2, 400), (saved.currentLevelIndex, saved.highestUnlockedLevelIndex, saved.progressStep, saved.coins));

        // The current level's popup shows its coins again.
        LevelFlowManager.Instance!.OpenHome();
        game.Run(0.4f);
        game.Click("PlayButton");
        Assert.True(game.IsShown("RewardItems"));
        Assert.False(game.IsShown("ReplayNote"));
    }
    [Fact]
    public void The_cards_are_made_once_and_each_opening_shows_the_progress_made_since_with_the_current_card_in_view()
    {
        // Sixty levels make the grid long enough that card 40 starts outside its visible area, so
        // bringing it into view needs a scroll.
        using var game = new MainSceneHarness(MainSceneHarness.Catalogue(60));
        // A card counts as in view when its centre lies inside the grid's rectangle, so one cut
        // off at the edge can still pass. The "is var" pattern always matches and only names the
        // rectangle.
        bool InView(string card) =>
            game.Find("CardsGrid").RectTransform!.WorldRect is var grid && grid.Contains(game.Find(card).RectTransform!.WorldRect.Center);
        // Reads the mark's own switch, whatever the state of its parents.
        bool Locked(string card) => game.Find(card).Transform.Find("Lock")!.SceneObject.ActiveSelf;
        bool Current(string card) => game.Find(card).Transform.Find("Current")!.SceneObject.ActiveSelf;
        TextLabel Number(string card) => game.Find(card).Transform.Find("Number")!.SceneObject.GetComponent<TextLabel>()!;

        game.Click("CardsTab");
        var first = game.Find("LevelCard1");
        var fortieth = game.Find("LevelCard40");
        Assert.True(InView("LevelCard1"));
        Assert.False(InView("LevelCard40"));
        Assert.True(Locked("LevelCard40"));
        game.Click("HomeTab");

        // The progress moves on while the tab is closed (as a restored save would move it).
        SaveManager.Data.currentLevelIndex = 39;
        SaveManager.Data.highestUnlockedLevelIndex = 39;
        // Writing to the save data alone does not tell the manager; it has to reload before the
        // tab is opened again.
        LevelProgressManager.Instance!.ReloadFromSave();
        game.Click("CardsTab");

        var view = game.Host.World.FindFirst<LevelCardsView>()!;
        // Same compares identity, so a card rebuilt with equal content would fail.
        Assert.Same(first, game.Find("LevelCard1"));
        Assert.Same(fortieth, game.Find("LevelCard40"));
        Assert.Equal(60, view.BuiltCount);
        // Cards 2 to 40 were unlocked and card 1 lost the current mark: nothing else was touched.
        Assert.Equal(40, view.RefreshedCount);
        Assert.True(InView("LevelCard40"));
        Assert.False(InView("LevelCard1"));
        Assert.True(Current("LevelCard40"));
        Assert.False(Current("LevelCard1"));
        Assert.False(Locked("LevelCard40"));
        Assert.True(Locked("LevelCard41"));
        // A locked card still shows its level's number, only dimmed; a card reached since shows it in full.
        Assert.True(Number("LevelCard41").SceneObject.ActiveInHierarchy);
        Assert.Equal("41", Number("LevelCard41").Text);
        Assert.True(Number("LevelCard41").Color.A < Number("LevelCard40").Color.A);
        // Card 1 was open from the start and card 40 was unlocked later, so equal colours show
        // that the dimming is fully undone.
        Assert.Equal(Number("LevelCard1").Color, Number("LevelCard40").Color);

        // The click a card was given when it was made opens its level once it is reached.
        game.Click("LevelCard40");
        Assert.Equal(GameState.LevelIntro, game.State);
    }
}
