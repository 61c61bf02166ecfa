/*
 * Plays the drill and the paid box slots by clicking named controls through BoosterGame, lets
 * simulated time pass, and then compares the labels on screen with the holes, the slots and the
 * saved data. SaveManager.Data is static and shared with the running game, so a test sets its
 * stock of drills or coins there before the clicks that use them. The unedited save holds one
 * drill and 300 coins. A popup is given 0.3 s before one of its buttons is clicked.
 */
using Zentrel.Game.Meta;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.Runtime.Data;
using Zentrel.Game.Tests.Flow;
using static Zentrel.Game.Runtime.Data.PinColor;

namespace Zentrel.Game.Tests.Boosters;

/// <summary>
/// The drill and the paid box slots in the real main scene, played through its controls from the home screen:
/// drilling, buying, the store, a slot bought for two levels, a lose, and leaving during a dig.
/// </summary>
public sealed class BoosterPlayTests : IDisposable
{
    /// <summary>
    /// Not readonly, because UseCrowdedLevel replaces it; Dispose ends whichever game is current.
    /// </summary>
    private BoosterGame game;

    public BoosterPlayTests()
    {
        // Three levels are needed to follow a bought slot through the level of purchase, the next
        // one and the one where it closes again. Four colours against three boxes leave Yellow for
        // the extra slot.
        game = new BoosterGame(PlateLevels.Catalogue(
            PlateLevels.Level("PlateOne", Red, Green, Blue, Yellow),
            PlateLevels.Level("PlateTwo", Red, Green, Blue, Yellow),
            PlateLevels.Level("PlateThree", Red, Green, Blue, Yellow)));
    }

    public void Dispose() => game.Dispose();

    /// <summary>A single level of seven colours: three boxes stand, and the other colours soon fill the holes.</summary>
    private void UseCrowdedLevel()
    {
        // The first game is ended before the second is built. Edits to SaveManager.Data belong
        // after this call, when the new game is the one running.
        game.Dispose();
        game = new BoosterGame(PlateLevels.Catalogue(PlateLevels.Level("Crowded", Red, Green, Blue, Yellow, Orange, Pink, Turquoise)));
    }

    [Fact]
    public void A_drill_adds_its_hole_after_the_animation_and_a_restarted_level_gets_it_back()
    {
        UseCrowdedLevel();
        game.Play();
        Assert.Equal("x1", game.Text("DrillCount"));

        game.Click("DrillButton");
        Assert.True(game.Animator.IsPlaying());
        // The drill is spent at the click, but the hole comes only with the animation: none at 0.8
        // s, one by 0.95 s.
        Assert.Equal(0, SaveManager.Data.drills);
        game.Host.RunFor(0.8f);
        Assert.Equal(0, game.Holes.activeExtraHoles);
        game.Host.RunFor(0.15f);
        Assert.Equal(1, game.Holes.activeExtraHoles);
        Assert.True(game.IsShown("ExtraHole1"));
        Assert.Equal("+1 hole added.", game.Text("DrillStatus"));
        Assert.Equal("x0", game.Text("DrillCount"));

        game.LoseByFillingTheHoles();
        // Five standing holes and the drilled one were filled.
        Assert.Equal(6, game.Holes.storedPins.Count);
        game.Host.RunFor(1f);
        game.Click("RestartButton");
        game.Host.Steps(3);

        Assert.Equal(GameState.Playing, game.State);
        // The hole comes back from the level's saved count, not from another drill: the stock
        // stays at 0, and the pins that filled the holes are gone.
        Assert.Equal(1, game.Holes.activeExtraHoles);
        Assert.True(game.IsShown("ExtraHole1"));
        Assert.False(game.IsShown("ExtraHole2"));
        Assert.Empty(game.Holes.storedPins);
        Assert.Equal(0, SaveManager.Data.drills);
    }

    [Fact]
    public void With_both_extra_holes_open_the_button_says_so_and_keeps_the_drill()
    {
        // Three drills: two open the two extra holes, and the third click is refused, so 3 - 2 = 1
        // is left.
        SaveManager.Data.drills = 3;
        game.Play();
        game.Click("DrillButton");
        // Lets each dig finish before the button is clicked again.
        game.Host.RunFor(1.1f);
        game.Click("DrillButton");
        game.Host.RunFor(1.1f);
        Assert.Equal(2, game.Holes.activeExtraHoles);

        game.Click("DrillButton");
        game.Host.RunFor(1.1f);

        Assert.Equal("No more extra holes available.", game.Text("DrillStatus"));
        Assert.Equal(1, SaveManager.Data.drills);
        Assert.Equal("x1", game.Text("DrillCount"));
        Assert.Equal(2, game.Holes.activeExtraHoles);
        // The popup offers a drill when none is in stock; here one is left, so only the status
        // text answers.
        Assert.False(game.IsShown("DrillPopup"));
    }

    [Fact]
    public void Without_a_drill_the_popup_sells_one_for_200_coins_and_it_is_used_at_once()
    {
        SaveManager.Data.drills = 0;
        game.Play();

        game.Click("DrillButton");
        Assert.True(game.IsShown("DrillPanel"));
        game.Host.RunFor(0.3f);
        game.Click("DrillBuyButton");

        Assert.False(game.IsShown("DrillPopup"));
        // 300 - 200 = 100. The bought drill goes straight into use, so the animation is already
        // running and the stock ends at 0.
        Assert.Equal(100, SaveManager.Data.coins);
        Assert.Equal("100", game.Text("CoinText"));
        Assert.True(game.Animator.IsPlaying());
        game.Host.RunFor(1f);
        Assert.Equal(1, game.Holes.activeExtraHoles);
        Assert.Equal(0, SaveManager.Data.drills);
        Assert.Equal("x0", game.Text("DrillCount"));
    }

    [Fact]
    public void Too_few_coins_for_a_drill_lead_to_the_store_popup()
    {
        SaveManager.Data.drills = 0;
        // 120 coins are short of the price of 200, so the buy button leads to the store, and
        // neither coins nor drills change.
        SaveManager.Data.coins = 120;
        game.Play();
        game.Click("DrillButton");
        game.Host.RunFor(0.3f);
        game.Click("DrillBuyButton");
        game.Host.RunFor(0.3f);

        Assert.True(game.IsShown("StorePanel"));
        Assert.False(game.IsShown("DrillPopup"));
        Assert.Equal("Not enough coins!\nGet more coins to continue.", game.Text("StoreMessage"));
        Assert.Equal((120, 0), (SaveManager.Data.coins, SaveManager.Data.drills));

        game.Click("StoreCloseButton");
        Assert.False(game.IsShown("StorePopup"));
        Assert.Equal(GameState.Playing, game.State);
    }

    [Fact]
    public void Slot_three_bought_opens_with_a_box_at_once_stays_open_for_the_next_level_and_closes_after()
    {
        game.Play();
        Assert.Equal(new[] { Red, Green, Blue }, game.StandingColours());
        Assert.True(game.IsShown("UnlockButton3") && game.IsShown("UnlockButton4"));

        game.Click("UnlockButton3");
        Assert.True(game.IsShown("UnlockPanel"));
        Assert.Equal("100", game.Game.Find("UnlockBuyButton").GetComponentInChildren<Zentrel.Engine.Ui.TextLabel>()!.Text);
        game.Host.RunFor(0.3f);
        game.Click("UnlockBuyButton");

        Assert.False(game.IsShown("UnlockSlotPopup"));
        // 300 - 100 = 200, and the lock button of this slot goes while slot 4 keeps its own.
        Assert.Equal(200, SaveManager.Data.coins);
        Assert.False(game.IsShown("UnlockButton3"));
        Assert.True(game.IsShown("UnlockButton4"));
        // The easy rule: of the colours without a box, the one with most free pins.
        Assert.Equal(Yellow, game.BoxColour(3));

        game.Win();
        game.Next();
        Assert.Equal(1, game.LevelIndex);
        // The slot is still open on the level after the purchase and already holds a box; its
        // colour depends on the board, so only its presence is checked.
        Assert.True(game.Unlocks.IsSlotUnlocked(3));
        Assert.NotNull(game.BoxColour(3));
        Assert.False(game.IsShown("UnlockButton3"));

        game.Win();
        game.Next();
        Assert.Equal(2, game.LevelIndex);
        // The second move to a new level ends the purchase: no box stands there and the lock and
        // its button are back.
        Assert.False(game.Unlocks.IsSlotUnlocked(3));
        Assert.Null(game.BoxColour(3));
        Assert.True(game.IsShown("UnlockButton3") && game.IsShown("LockedSlot3"));
    }

    [Fact]
    public void A_lose_closes_the_slot_that_ends_on_a_lose_and_keeps_the_other()
    {
        UseCrowdedLevel();
        // Enough for two slots at 100 each, which leaves 300. Five of the seven colours then have
        // a box, and the other two fill the holes for the lose.
        SaveManager.Data.coins = 500;
        game.Play();
        foreach (var slot in new[] { "3", "4" })
        {
            game.Click("UnlockButton" + slot);
            game.Host.RunFor(0.3f);
            game.Click("UnlockBuyButton");
        }
        Assert.Equal(300, SaveManager.Data.coins);
        Assert.Equal(5, game.StandingColours().Count());

        game.LoseByFillingTheHoles();
        // The two purchases end differently: slot 4 closes at the lose itself, before any restart,
        // while slot 3 survives it and has a box again in the restarted level.
        Assert.False(game.Unlocks.IsSlotUnlocked(4));
        Assert.True(game.Unlocks.IsSlotUnlocked(3));

        game.Host.RunFor(1f);
        game.Click("RestartButton");
        game.Host.Steps(3);
        Assert.Equal(GameState.Playing, game.State);
        Assert.NotNull(game.BoxColour(3));
        Assert.Null(game.BoxColour(4));
        Assert.True(game.IsShown("UnlockButton4"));
        Assert.False(game.IsShown("UnlockButton3"));
    }

    [Fact]
    public void Going_home_while_the_drill_digs_gives_the_drill_back_and_it_is_saved()
    {
        game.Play();
        game.Click("DrillButton");
        // The settings open while the dig is running. 0.3 s later it is still going, with the
        // drill spent and no hole added yet.
        game.Click("HudSettingsButton");
        game.Host.RunFor(0.3f);
        Assert.True(game.Animator.IsPlaying());
        Assert.Equal(0, SaveManager.Data.drills);

        game.Click("SettingsHomeButton");
        game.Host.Steps(3);

        Assert.Equal(GameState.Home, game.State);
        // Leaving cancels the dig: the drill returns to the stock and no hole opens, so the player
        // has neither lost a drill nor gained a hole.
        Assert.Equal(1, SaveManager.Data.drills);
        Assert.Equal(0, game.Holes.activeExtraHoles);
        // What is on disk is what the next run of the app reads.
        var sandbox = game.Game.Sandbox;
        game.Game.Quit();
        using var again = new MainSceneHarness(PlateLevels.Catalogue(PlateLevels.Level("PlateOne", Red, Green, Blue, Yellow)), sandbox);
        Assert.Equal(1, SaveManager.Data.drills);
        Assert.Empty(SaveManager.Data.extraHoles);
    }
}
