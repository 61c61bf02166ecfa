/*
 * Drives the lockable box slots of a game scene through BoosterRig and checks them against the
 * save data, the shown objects and the log. A test sets the coins or calls Restart, then
 * rig.Start, then clicks objects by name or calls a slot's TryBuy. A purchase goes from the lock
 * button to the popup, from its buy button to the slot, and ends as a record in
 * SaveManager.Data.slotUnlocks, which is weighed against the progress step to answer
 * IsSlotUnlocked. The sums asserted here rest on a fresh rig holding 300 coins and on slots three
 * and four costing 100 each.
 */
using Zentrel.Engine;
using Zentrel.Game.Meta;
using Zentrel.Game.Runtime.Data;
using Zentrel.Game.Runtime.UI;

namespace Zentrel.Game.Tests.Boosters;

/// <summary>Locked box slots on the board: buying one through its popup, how long it lasts, a lose, the failures.</summary>
public sealed class SlotUnlockTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each starts with its own rig. The
    /// field is not readonly because Restart swaps it.
    /// </summary>
    private BoosterRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Read through the rig on each use, so it follows a rig that Restart has put in place.
    /// </summary>
    private BoxSlotUnlockManager Unlocks => rig.Parts.Unlocks;

    /// <summary>
    /// Replaces the rig when a test needs another progress step or no coin manager. The old rig
    /// goes first because managers and save data are reached through statics, which two live rigs
    /// would share. The new rig still needs Start.
    /// </summary>
    private void Restart(int progressStep, bool withCoinManager = true)
    {
        rig.Dispose();
        rig = new BoosterRig(progressStep: progressStep, withCoinManager: withCoinManager);
    }

    [Fact]
    public void Slots_three_and_four_start_locked_with_their_lock_and_button_and_get_no_box()
    {
        rig.Start();

        // Slots 0 to 2 are open by default and each gets a box, which gives the count of 3 below.
        Assert.Equal(new[] { true, true, true, false, false }, Enumerable.Range(0, 5).Select(Unlocks.IsSlotUnlocked));
        Assert.Equal(3, rig.Board.Boxes.Count());
        Assert.Null(rig.Board.BoxIn(3));
        Assert.True(rig.IsShown("UnlockButton3") && rig.IsShown("LockedSlot3"));
        Assert.True(rig.IsShown("UnlockButton4") && rig.IsShown("LockedSlot4"));
        // Without a record the answer is the "never" value.
        Assert.Equal(BoxSlotUnlockManager.NeverUnlocked, Unlocks.GetUnlockUntilStep(3));
        // An index that has no slot counts as locked and does not throw.
        Assert.False(Unlocks.IsSlotUnlocked(7));
    }

    [Fact]
    public void The_padlock_opens_the_slots_popup_as_the_price_tag_does()
    {
        rig.Start();
        rig.Click("LockedSlot4");

        Assert.True(rig.IsShown("UnlockSlotPopup"));
        Assert.Same(Unlocks.GetSlotByIndex(4), rig.Parts.UnlockPopup.currentSlot);
    }

    [Fact]
    public void Prices_the_player_cannot_pay_are_dimmed_until_the_coins_are_there()
    {
        // Half the price of 100, set before Start so that the tag is already dimmed in its first
        // state.
        SaveManager.Data.coins = 50;
        rig.Start();
        var tag = rig.Find("UnlockButton3").GetComponent<PriceAffordance>()!;
        Assert.True(tag.IsDimmed);
        Assert.Equal(0.5f, rig.Find("UnlockButton3").GetComponent<Zentrel.Engine.Ui.CanvasGroup>()!.Alpha);

        // 50 + 50 reaches exactly 100: a balance equal to the price is enough, and the tag must
        // follow the change while the level runs.
        Inventory.Add(ItemIds.Coin, 50, "coins");
        Assert.False(tag.IsDimmed);
        Assert.True(rig.Find("UnlockButton3").GetComponent<Zentrel.Engine.Ui.Button>()!.IsInteractable());
    }

    [Fact]
    public void Buying_slot_three_opens_it_and_spawns_a_box_there_at_once_by_the_easy_rule()
    {
        rig.WithPins().Start();
        // Neither blue nor violet stands on the board yet, so the colour of the new box shows
        // which rule picked it.
        Assert.Equal(new[] { PinColor.Green, PinColor.Red, PinColor.Yellow }, rig.Board.BoxColors);
        // The level's rules now weigh deep pins first (violet); an unlocked slot still gets the easy choice.
        rig.Board.Spawner.difficultyLevel = 5;
        rig.Click("UnlockButton3");
        Assert.True(rig.IsShown("UnlockSlotPopup"));
        Assert.Equal("100", rig.Parts.UnlockPopup.buyPriceText!.Text);
        Assert.Equal("", rig.Parts.UnlockPopup.statusText!.Text);
        Assert.Same(Unlocks.GetSlotByIndex(3), rig.Parts.UnlockPopup.currentSlot);
        // Drops the save reasons recorded so far, so that the list checked below holds only those
        // of the purchase.
        rig.Saves.Clear();

        rig.Click("UnlockBuyButton");

        Assert.False(rig.IsShown("UnlockSlotPopup"));
        Assert.False(rig.IsShown("StorePopup"));
        Assert.Equal(200, SaveManager.Data.coins);
        Assert.True(Unlocks.IsSlotUnlocked(3));
        Assert.False(Unlocks.IsSlotUnlocked(4));
        Assert.False(rig.IsShown("UnlockButton3") || rig.IsShown("LockedSlot3"));
        Assert.True(rig.IsShown("UnlockButton4"));
        var record = Assert.Single(SaveManager.Data.slotUnlocks);
        // Bought at step 0 for one more level: 0 + 1 gives 1 as the last open step.
        Assert.Equal((3, 0, 1), (record.slotIndex, record.startStep, record.untilStep));
        // The order counts: the spent coins are saved first, then the unlock.
        Assert.Equal(new[] { "buy_slot", "slot_unlock" }, rig.Saves);
        Assert.Equal(PinColor.Blue, rig.Board.BoxIn(3)?.receiverBox?.boxColor);
        // The easy choice holds for one spawn. The flag is down again once the box stands there,
        // and the spawner's next pick follows the level's rules, hence violet after the blue box.
        Assert.False(rig.Board.Spawner.slots[3]!.forceEasyNextSpawn);
        Assert.Equal(PinColor.Violet, rig.Board.Spawner.GetBestPrefab()?.receiverBox?.boxColor);
    }

    /// <summary>
    /// The last step is inclusive. Bought at 4, the record runs from 4 to 5, so steps 4 and 5 are
    /// open and 6 is the first closed one.
    /// </summary>
    [Theory]
    [InlineData(4, 4, true)]
    [InlineData(4, 5, true)]
    [InlineData(4, 6, false)]
    public void An_unlock_bought_at_a_step_lasts_for_that_step_and_the_next(int boughtAt, int stepNow, bool open)
    {
        Restart(boughtAt);
        rig.Start();
        Assert.True(Unlocks.GetSlotByIndex(3)!.TryBuy());
        Assert.Equal((boughtAt, boughtAt + 1), (Unlocks.GetStartStep(3), Unlocks.GetUnlockUntilStep(3)));

        // The record stays as it is; only the step moves, and the answer must change with it.
        rig.Progress.progressStep = stepNow;
        Assert.Equal(open, Unlocks.IsSlotUnlocked(3));
    }

    [Fact]
    public void An_unlock_meant_to_last_for_ever_does_not_wrap_into_the_past()
    {
        Restart(4);
        rig.Start();
        var slot = Unlocks.GetSlotByIndex(3)!;
        // 4 + int.MaxValue would wrap to -2147483645, an end long past, and the slot would be
        // closed at once. The end must stop at int.MaxValue.
        slot.buyGrantLevels = int.MaxValue;
        Assert.True(slot.TryBuy());

        Assert.Equal(int.MaxValue, Unlocks.GetUnlockUntilStep(3));
        rig.Progress.progressStep = 1000;
        Assert.True(Unlocks.IsSlotUnlocked(3));
    }

    [Fact]
    public void Buying_the_same_slot_again_replaces_its_record()
    {
        Restart(2);
        rig.Start();
        var slot = Unlocks.GetSlotByIndex(4)!;
        Assert.True(slot.TryBuy());
        // The first record runs from 2 to 3, so the slot is still open here. The second purchase
        // counts afresh from step 3 and ends at 4; the level left over is not added on top, which
        // would give 5.
        rig.Progress.progressStep = 3;
        Assert.True(slot.TryBuy());

        var record = Assert.Single(SaveManager.Data.slotUnlocks);
        Assert.Equal((4, 3, 4), (record.slotIndex, record.startStep, record.untilStep));
        Assert.Equal(100, SaveManager.Data.coins);
    }

    [Fact]
    public void A_lose_closes_the_unlock_of_the_slot_that_ends_on_a_lose_and_keeps_the_other()
    {
        Restart(5);
        rig.Start();
        Unlocks.GetSlotByIndex(3)!.TryBuy();
        Unlocks.GetSlotByIndex(4)!.TryBuy();
        rig.Host.Step();
        rig.Saves.Clear();

        Unlocks.ConsumeAfterLose();

        Assert.True(Unlocks.IsSlotUnlocked(3));
        Assert.False(Unlocks.IsSlotUnlocked(4));
        // Closing keeps the record but moves its end from 6 to just before the current step: 5 - 1
        // = 4.
        Assert.Equal(4, Unlocks.GetUnlockUntilStep(4));
        Assert.Equal(new[] { "slot_consume" }, rig.Saves);
        Assert.True(rig.IsShown("UnlockButton4"));
        Assert.False(rig.IsShown("UnlockButton3"));
        // The box standing in the closed slot stays until the next level start.
        Assert.NotNull(rig.Board.BoxIn(4));
        rig.Board.Spawner.StartLevel();
        Assert.Null(rig.Board.BoxIn(4));

        // Nothing open to close: the save is written all the same.
        rig.Saves.Clear();
        Unlocks.ConsumeAfterLose();
        Assert.Equal(new[] { "slot_consume" }, rig.Saves);
        Assert.Equal(4, Unlocks.GetUnlockUntilStep(4));
    }

    [Fact]
    public void Clearing_one_slot_or_resetting_all_removes_only_the_records_of_lockable_slots()
    {
        rig.Start();
        Assert.True(Unlocks.GetSlotByIndex(3)!.TryBuy());
        Assert.True(Unlocks.GetSlotByIndex(4)!.TryBuy());
        // A record of a default-open slot and one of an index without a slot are not this manager's to reset.
        SaveManager.Data.slotUnlocks.Add(new SlotUnlock { slotIndex = 1, startStep = 0, untilStep = 9 });
        SaveManager.Data.slotUnlocks.Add(new SlotUnlock { slotIndex = 9, startStep = 0, untilStep = 9 });
        rig.Saves.Clear();

        Unlocks.ClearTemporaryUnlock(3);
        // The two added records came after the purchases, and removing slot 3 keeps the order of
        // the rest.
        Assert.Equal(new[] { 4, 1, 9 }, SaveManager.Data.slotUnlocks.Select(r => r.slotIndex));
        Assert.True(rig.IsShown("UnlockButton3") && rig.IsShown("LockedSlot3"));
        Assert.False(rig.IsShown("UnlockButton4"));

        Unlocks.ResetAllTemporaryUnlocks();
        Assert.Equal(new[] { 1, 9 }, SaveManager.Data.slotUnlocks.Select(r => r.slotIndex));
        Assert.True(rig.IsShown("UnlockButton4") && rig.IsShown("LockedSlot4"));
        Assert.Equal(new[] { "slot_clear", "slot_reset" }, rig.Saves);
        // Taking an unlock away gives no coins back: 300 - 100 - 100 remain.
        Assert.Equal(100, SaveManager.Data.coins);
    }

    [Fact]
    public void A_slot_open_by_default_ignores_grants_and_records()
    {
        rig.Start();
        using var log = Log.Capture();
        // This record ended before the current step 0, so it would leave a lockable slot closed.
        SaveManager.Data.slotUnlocks.Add(new SlotUnlock { slotIndex = 1, startStep = -10, untilStep = -5 });

        Unlocks.GrantTemporaryUnlock(1, 3);

        Assert.True(log.Contains("[BoxSlotUnlockManager] Slot 1 is default unlocked. Skip temporary unlock."));
        Assert.True(Unlocks.IsSlotUnlocked(1));
        // The refused grant of 3 levels has left the existing record's end alone.
        Assert.Equal(-5, Unlocks.GetUnlockUntilStep(1));
    }

    [Fact]
    public void Too_few_coins_close_the_unlock_popup_and_open_the_store_popup()
    {
        // One coin below the price, the closest balance that must fail.
        SaveManager.Data.coins = 99;
        rig.Start();
        rig.Click("UnlockButton4");
        rig.Click("UnlockBuyButton");

        Assert.False(rig.IsShown("UnlockSlotPopup"));
        Assert.True(rig.IsShown("StorePopup"));
        Assert.Equal("Not enough coins!\nGet more coins to continue.", rig.Text("StoreMessage").Text);
        Assert.Equal(99, SaveManager.Data.coins);
        Assert.False(Unlocks.IsSlotUnlocked(4));
        Assert.Empty(SaveManager.Data.slotUnlocks);

        // Opening the unlock popup again closes the store popup left open.
        rig.Parts.UnlockPopup.OpenPopup(Unlocks.GetSlotByIndex(3));
        Assert.False(rig.IsShown("StorePopup"));
        Assert.True(rig.IsShown("UnlockSlotPopup"));
    }

    [Fact]
    public void Without_the_unlock_manager_no_coins_are_spent()
    {
        rig.Start();
        // The slot is fetched and the popup opened while the manager still exists, so that only
        // the purchase itself meets its absence.
        var slot = Unlocks.GetSlotByIndex(3)!;
        rig.Click("UnlockButton3");
        SceneObject.DestroyImmediate(Unlocks.SceneObject);
        using var log = Log.Capture();

        rig.Click("UnlockBuyButton");

        Assert.True(log.Contains("[UnlockableBoxSlot] BoxSlotUnlockManager.Instance is NULL.", LogLevel.Error));
        Assert.Equal(300, SaveManager.Data.coins);
        Assert.Empty(SaveManager.Data.slotUnlocks);
        // 300 coins would cover the price, yet a purchase that fails for this other reason leads
        // to the store popup as well.
        Assert.True(rig.IsShown("StorePopup"));
        Assert.False(slot.TryBuy());
    }

    [Fact]
    public void A_slot_the_unlock_manager_does_not_know_keeps_the_coins()
    {
        rig.Start();
        var slot = Unlocks.GetSlotByIndex(3)!;
        // The slot object lives on and only the manager's list forgets it. TryBuy must notice this
        // although the coins suffice, or the player would pay for an unlock that no slot receives.
        Unlocks.slots.Remove(slot);
        using var log = Log.Capture();

        Assert.False(slot.TryBuy());

        Assert.True(log.Contains("[UnlockableBoxSlot] Slot 3 is not registered with the BoxSlotUnlockManager.", LogLevel.Error));
        Assert.Equal(300, SaveManager.Data.coins);
        Assert.Empty(SaveManager.Data.slotUnlocks);
    }

    [Fact]
    public void Without_the_coin_manager_nothing_is_bought()
    {
        // Whether there is a coin manager is settled when the rig is built, hence the Restart.
        // TryBuy must then fail rather than hand the slot out for nothing.
        Restart(0, withCoinManager: false);
        rig.Start();
        using var log = Log.Capture();

        Assert.False(Unlocks.GetSlotByIndex(3)!.TryBuy());

        Assert.True(log.Contains("[UnlockableBoxSlot] CurrencyManager.Instance is NULL.", LogLevel.Error));
        Assert.False(Unlocks.IsSlotUnlocked(3));
    }

    [Fact]
    public void Without_the_store_popup_component_a_failed_purchase_shows_the_unlock_popups_own_store_visual()
    {
        SaveManager.Data.coins = 10;
        rig.Start();
        // Only the component goes, not the object it sits on. Destroy is deferred, so the rig runs
        // one step before Instance is expected to be null.
        SceneObject.Destroy(rig.Parts.Store);
        rig.Host.Step();
        Assert.Null(StorePopupController.Instance);
        using var log = Log.Capture();

        rig.Click("UnlockButton3");
        rig.Click("UnlockBuyButton");

        Assert.False(rig.IsShown("UnlockSlotPopup"));
        Assert.True(rig.Parts.UnlockPopup.storePopupVisual!.ActiveInHierarchy);
        Assert.False(log.Contains("[UnlockSlotPopupController] StorePopupVisual is not assigned.", LogLevel.Error));
        Assert.Equal(10, SaveManager.Data.coins);
    }

    [Fact]
    public void Missing_popups_are_logged_and_nothing_else_happens()
    {
        SaveManager.Data.coins = 10;
        rig.Start();
        var slot = Unlocks.GetSlotByIndex(3)!;
        var popup = rig.Parts.UnlockPopup;
        // Takes away both ways of showing a store: the store popup's whole object and, in the next
        // line, the fallback visual. DestroyImmediate needs no step to take effect.
        SceneObject.DestroyImmediate(rig.Parts.Store.SceneObject);
        popup.storePopupVisual = null;
        using var log = Log.Capture();

        popup.OpenPopup(null);
        // The null call before this one opens nothing and must not disturb this valid one. OnBuy
        // then fails on 10 coins, closes the popup and finds no store to show.
        popup.OpenPopup(slot);
        popup.OnBuy();
        Assert.True(log.Contains("[UnlockSlotPopupController] OpenPopup called with NULL slot.", LogLevel.Error));
        Assert.True(log.Contains("[UnlockSlotPopupController] StorePopupVisual is not assigned.", LogLevel.Error));
        Assert.False(rig.IsShown("UnlockSlotPopup"));

        // With the unlock popup gone as well, TryUnlock has nothing to open: it logs an error and
        // leaves the coins alone.
        SceneObject.DestroyImmediate(popup.SceneObject);
        slot.TryUnlock();
        Assert.True(log.Contains("[UnlockableBoxSlot] UnlockSlotPopupController.Instance is NULL.", LogLevel.Error));
        Assert.Equal(10, SaveManager.Data.coins);
    }
}
