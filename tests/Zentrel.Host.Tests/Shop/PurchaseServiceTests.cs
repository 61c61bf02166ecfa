/*
 * Checks PurchaseService against a recording backend, with SDK events passed by hand to
 * SdkPurchaseBackend.OnSdkEvent, which forwards them to the service. Buy writes a snapshot of the
 * product to the save, then asks the backend to start; a later event carrying the same client id
 * settles the purchase. A verification grants the reward and removes the snapshot in one save,
 * then calls Finish with true, or with false when the order must stay open. The save starts with
 * 300 coins and the pack is worth 500, so a normal grant ends at 800.
 */
using Zentrel.Engine;
using Zentrel.Game.Meta;
using Zentrel.Game.Sdk;
using Zentrel.Game.Store;
using Zentrel.Game.UI.Toast;

namespace Zentrel.Host.Tests.Shop;

public sealed class PurchaseServiceTests : ShopFixture
{
    private readonly FakeBackend backend = new();
    private readonly StoreCatalog.Product pack = new() { productId = "coins_small", priceUsd = "0.99", rewards = { new Reward(ItemIds.Coin, 500) } };

    public PurchaseServiceTests()
    {
        PurchaseService.Backend = backend;
    }

    /// <summary>
    /// Returns the client id the service made up for this purchase, read from the newest recorded
    /// start. It needs Buy to be accepted: after a refusal it would return the id of an earlier
    /// start, or throw if there was none.
    /// </summary>
    private string BuyPack()
    {
        PurchaseService.Buy(pack);
        return backend.Starts[^1].ClientId;
    }

    /// <summary>
    /// The defaults describe a purchase the service accepts. An empty rewardJson makes it fall back
    /// to the rewards in the snapshot; a given one is JSON inside a JSON string, hence the escaped
    /// quotes.
    /// </summary>
    private static string Verified(string client, string key, string product = "coins_small", string rewardJson = "", string mode = "DIRECT_GAMECENTER") =>
        "{\"transactionKey\":\"" + key + "\",\"authorityMode\":\"" + mode + "\",\"clientPurchaseId\":\"" + client + "\",\"productId\":\"" + product
        + "\",\"rewardJson\":\"" + rewardJson.Replace("\"", "\\\"") + "\"}";

    [Fact]
    public void A_purchase_saves_its_snapshot_before_paying_and_grants_once_in_one_save()
    {
        string id = BuyPack();
        // The form of a Guid written with the N format: 32 lower-case hex digits without dashes.
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.True(PurchaseService.Busy);
        Assert.Equal(new[] { "purchase_snapshot" }, Saves);
        // The file must already hold the purchase with its account while payment is open, since
        // after a crash this entry is what a verification is matched against.
        var onDisk = SaveManager.TryRead(SaveManager.PathMain)!;
        Assert.Equal(id, Assert.Single(onDisk.pendingPurchases).clientPurchaseId);
        Assert.Equal("acct-1", onDisk.pendingPurchases[0].accountId);

        SdkPurchaseBackend.OnSdkEvent("PurchaseVerified", Verified(id, "tx-1"));
        Assert.False(PurchaseService.Busy);
        // One save carries the coins, the transaction key and the removal of the snapshot, so the
        // file cannot show coins without the key that guards against a second grant.
        Assert.Equal(new[] { "purchase_snapshot", "purchase" }, Saves);
        onDisk = SaveManager.TryRead(SaveManager.PathMain)!;
        Assert.Equal(800, onDisk.coins);
        Assert.Contains("tx-1", onDisk.grantedTransactions);
        Assert.Empty(onDisk.pendingPurchases);
        // True tells the store that the order was handled and may be closed.
        Assert.Equal(("tx-1", true), Assert.Single(backend.Finishes));
        Assert.Equal(new[] { PurchaseService.TextSuccess }, Toasts);
        Assert.True(Log.Contains("[Purchase] server reward empty, using store snapshot 1x500", LogLevel.Warning));
        Assert.True(Log.Contains("[Purchase] verified coins_small granted=True foreground=True"));

        // Delivered again (a crash before finishing, a duplicate): finished as handled, nothing granted twice.
        SdkPurchaseBackend.OnSdkEvent("PurchaseVerified", Verified(id, "tx-1"));
        Assert.Equal(800, SaveManager.Data.coins);
        Assert.Equal(("tx-1", true), backend.Finishes[^1]);
        Assert.Single(Toasts);
    }

    [Fact]
    public void The_servers_reward_wins_over_the_snapshot()
    {
        string id = BuyPack();
        // The server sends 1000 and the snapshot says 500: the result is 300 + 1000 = 1300, not
        // the sum of both.
        SdkPurchaseBackend.OnSdkEvent("PurchaseVerified", Verified(id, "tx-2", rewardJson: "{\"coins\":1000}"));
        Assert.Equal(1300, SaveManager.Data.coins);
        Assert.True(Log.Contains("[Purchase] reward source=server 1x1000"));
    }

    [Fact]
    public void A_verification_from_an_earlier_run_is_granted_without_a_toast()
    {
        string id = BuyPack();
        PurchaseService.ResetForTests(); // the app ended; the snapshot is in the save
        PurchaseService.Backend = backend;
        // The snapshot still matches, so the grant is made and reported as handled, but this run
        // did not start the purchase, which makes it a background one.
        Assert.True(PurchaseService.OnVerified(id, "tx-3", "coins_small", ""));
        Assert.Equal(800, SaveManager.Data.coins);
        Assert.Empty(Toasts);
        Assert.True(Log.Contains("foreground=False"));
    }

    /// <summary>
    /// A snapshot must agree in client id, product and account. Each row breaks one of these; an
    /// unknown client id also means the player is not waiting for this order, so no toast is shown.
    /// </summary>
    public static TheoryData<string, string, bool> NoMatch => new()
    {
        // what differs from the snapshot, and whether a toast is shown (foreground)
        { "product", "coins_big", true },
        { "account", "coins_small", true },
        { "missing", "coins_small", false },
    };

    [Theory]
    [MemberData(nameof(NoMatch))]
    public void A_verification_without_a_matching_snapshot_is_kept_for_recovery(string differs, string product, bool foreground)
    {
        string id = BuyPack();
        if (differs == "account")
        {
            // The snapshot was written for acct-1 by the purchase above; from here on the backend
            // reports another account.
            backend.AccountId = "acct-2";
        }
        string client = differs == "missing" ? "ffff" : id;
        SdkPurchaseBackend.OnSdkEvent("PurchaseVerified", Verified(client, "tx-4", product));
        Assert.Equal(300, SaveManager.Data.coins);
        // Both sides stay open: the snapshot remains in the save and Finish gets false, so the
        // order can still be settled later.
        Assert.Single(SaveManager.Data.pendingPurchases);
        Assert.Equal(("tx-4", false), Assert.Single(backend.Finishes));
        Assert.True(Log.Contains("[Purchase] no matching snapshot for " + product + ", order kept for recovery", LogLevel.Error));
        Assert.Equal(foreground ? new[] { PurchaseService.TextContactSupport } : Array.Empty<string>(), Toasts);
    }

    [Fact]
    public void Another_authority_keeps_the_order_and_the_snapshot()
    {
        string id = BuyPack();
        // Client id, product and account all match here, so the authority mode alone causes the
        // refusal.
        SdkPurchaseBackend.OnSdkEvent("PurchaseVerified", Verified(id, "tx-5", mode: "CLIENT"));
        Assert.Equal(300, SaveManager.Data.coins);
        Assert.Single(SaveManager.Data.pendingPurchases);
        Assert.Equal(("tx-5", false), Assert.Single(backend.Finishes));
        Assert.Equal(new[] { PurchaseService.TextPaymentError }, Toasts);
        Assert.True(Log.Contains("[Purchase] unexpected authorityMode CLIENT, order kept", LogLevel.Error));
    }

    [Fact]
    public void A_grant_that_cannot_be_saved_is_not_granted_and_the_order_stays_open()
    {
        string id = BuyPack();
        // Blocked after buying, so the snapshot is on disk and the save of the grant is the one
        // that fails.
        BlockDisk();
        SdkPurchaseBackend.OnSdkEvent("PurchaseVerified", Verified(id, "tx-6"));
        // The failed save is undone in memory as well: coins back at 300, the key not recorded,
        // the snapshot in place. A later delivery of tx-6 therefore still counts as new.
        Assert.Equal(300, SaveManager.Data.coins);
        Assert.False(SaveManager.IsTransactionGranted("tx-6"));
        Assert.Single(SaveManager.Data.pendingPurchases);
        Assert.Equal(("tx-6", false), Assert.Single(backend.Finishes));
        Assert.Equal(new[] { PurchaseService.TextContactSupport }, Toasts);
    }

    [Fact]
    public void Buy_refuses_while_busy_without_a_backend_and_without_a_snapshot_on_disk()
    {
        BuyPack();
        // The first purchase has no answer yet, so this one is refused before it writes a snapshot
        // or reaches the backend.
        PurchaseService.Buy(pack);
        Assert.Single(backend.Starts);
        Assert.Single(SaveManager.Data.pendingPurchases);
        Assert.Equal(new[] { PurchaseService.TextUnableToStart }, Toasts);
        // Clears the screen so that the next check sees the toast of its own refusal and not this
        // one.
        Toast.HideAll();

        PurchaseService.ResetForColdStart();
        // Removes the entry of the first purchase, so the empty list checked below speaks for the
        // refused one alone.
        SaveManager.Data.pendingPurchases.Clear();
        BlockDisk();
        // With the disk blocked the snapshot cannot be saved, and the backend is not called at
        // all: no payment starts without a record of it on disk.
        PurchaseService.Buy(pack);
        Assert.Single(backend.Starts);
        Assert.Empty(SaveManager.Data.pendingPurchases);
        Assert.False(PurchaseService.Busy);
        Assert.Equal(new[] { PurchaseService.TextUnableToStart }, Toasts);
        Toast.HideAll();

        PurchaseService.Backend = null;
        PurchaseService.Buy(pack);
        Assert.Equal(new[] { PurchaseService.TextUnableToStart }, Toasts);
    }

    [Fact]
    public void A_start_the_provider_refuses_drops_the_snapshot()
    {
        backend.StartAnswer = false;
        int changes = 0;
        PurchaseService.BusyChanged += () => changes++;
        PurchaseService.Buy(pack);
        Assert.False(PurchaseService.Busy);
        // Busy was raised and then cleared, one event for each change.
        Assert.Equal(2, changes);
        Assert.Empty(SaveManager.TryRead(SaveManager.PathMain)!.pendingPurchases);
        // The snapshot is written before the backend is asked, so a refusal needs a second save to
        // take it out again.
        Assert.Equal(new[] { "purchase_snapshot", "purchase_start_failed" }, Saves);
        Assert.Equal(new[] { PurchaseService.TextUnableToStart }, Toasts);
    }

    /// <summary>
    /// A snapshot may go when the code shows that no payment was made. With an unknown code or a
    /// billing error it stays, because a verification could still follow and would need it.
    /// </summary>
    public static TheoryData<string, string, bool, string> StartFailures => new()
    {
        // errorCode, billing code, snapshot removed, toast
        { "AUTH_FAILED", "", true, PurchaseService.TextUnableToStart },
        { "USER_CANCELED", "", true, PurchaseService.TextCanceled },
        { "SOMETHING_ELSE", "", false, PurchaseService.TextUnableToStart },
        { "BILLING_ERROR", "6", false, PurchaseService.TextPaymentError },
    };

    [Theory]
    [MemberData(nameof(StartFailures))]
    public void Start_failures_drop_the_snapshot_only_before_payment(string code, string billing, bool removed, string toast)
    {
        string id = BuyPack();
        SdkPurchaseBackend.OnSdkEvent("PurchaseStartFailed", "{\"errorCode\":\"" + code + "\",\"billingResponseCode\":\"" + billing + "\",\"clientPurchaseId\":\"" + id + "\"}");
        Assert.False(PurchaseService.Busy);
        Assert.Equal(removed, SaveManager.Data.pendingPurchases.Count == 0);
        Assert.Equal(new[] { toast }, Toasts);
        // The billing part is logged when there is a code, as in "start failed: BILLING_ERROR
        // billing=6".
        Assert.True(Log.Contains("[Purchase] start failed: " + code + (billing.Length > 0 ? " billing=" + billing : ""), LogLevel.Warning));
    }

    [Fact]
    public void A_billing_failure_of_a_purchase_from_another_run_is_silent()
    {
        string id = BuyPack();
        // After the reset the service no longer waits for this id, so the failure shows no toast,
        // while the snapshot from the save is kept.
        PurchaseService.ResetForColdStart();
        SdkPurchaseBackend.OnSdkEvent("PurchaseStartFailed", "{\"errorCode\":\"X\",\"billingResponseCode\":\"3\",\"clientPurchaseId\":\"" + id + "\"}");
        Assert.Single(SaveManager.Data.pendingPurchases);
        Assert.Empty(Toasts);
    }

    [Fact]
    public void Busy_clears_on_the_first_outcome_and_not_while_the_sheet_shows()
    {
        string id = BuyPack();
        // The backend itself still allows purchases, so CanPurchase is false because the service
        // is busy.
        SdkPurchaseBackend.OnSdkEvent("PaymentUiStateChanged", "{\"visible\":true}");
        Assert.True(PurchaseService.Busy);
        Assert.False(PurchaseService.CanPurchase);
        // Closing the sheet frees the shop even before an outcome arrives. The first snapshot
        // stays, which is why two are counted after the next purchase.
        SdkPurchaseBackend.OnSdkEvent("PaymentUiStateChanged", "{\"visible\":false}");
        Assert.False(PurchaseService.Busy);
        Assert.True(PurchaseService.CanPurchase);

        id = BuyPack();
        // Pending ends the wait but keeps the snapshot, since the payment may still be verified
        // later.
        SdkPurchaseBackend.OnSdkEvent("PurchasePending", "{\"clientPurchaseId\":\"" + id + "\"}");
        Assert.False(PurchaseService.Busy);
        Assert.Equal(2, SaveManager.Data.pendingPurchases.Count);
        Assert.Equal(new[] { PurchaseService.TextPaymentError }, Toasts);

        id = BuyPack();
        SdkPurchaseBackend.OnSdkEvent("PurchaseCanceled", "{\"clientPurchaseId\":\"" + id + "\"}");
        Assert.False(PurchaseService.Busy);
        // The third purchase made three snapshots; cancelling removed its own and left the other
        // two.
        Assert.Equal(2, SaveManager.Data.pendingPurchases.Count);
        Assert.Equal(PurchaseService.TextCanceled, Toasts[^1]);
    }

    [Fact]
    public void Describe_lists_item_and_amount()
    {
        // Each reward is written as item id, x, amount, and joined by commas. The log lines
        // checked in other tests use the same form.
        Assert.Equal("1x500,100x2", PurchaseService.Describe(new[] { new Reward(1, 500), new Reward(100, 2) }));
        Assert.True(SdkPurchaseBackend.FailsBeforePayment("PURCHASE_BUSY"));
        Assert.False(SdkPurchaseBackend.FailsBeforePayment("purchase_busy"));
    }

    [Fact]
    public void A_purchase_the_store_never_answers_stops_holding_the_shop_after_the_limit_but_not_while_the_sheet_is_open()
    {
        string id = BuyPack();
        SdkPurchaseBackend.OnSdkEvent("PaymentUiStateChanged", "{\"visible\":true}");
        // One second past the limit the shop is still held, because the time with the sheet open
        // does not count as silence from the store.
        Host.RunFor(PurchaseService.AnswerLimitSeconds + 1f);
        Assert.True(PurchaseService.Busy);

        // Starts over without an open sheet; the wait below could not run out otherwise.
        PurchaseService.ResetForColdStart();
        id = BuyPack();
        // One second short of the limit Busy holds; two more seconds pass it by one, and the shop
        // is released.
        Host.RunFor(PurchaseService.AnswerLimitSeconds - 1f);
        Assert.True(PurchaseService.Busy);
        Host.RunFor(2f);
        Assert.False(PurchaseService.Busy);
        Assert.True(Log.Contains("[Purchase] no answer from the store", LogLevel.Warning));

        // The answer that still comes is granted, and the player who waited is told.
        SdkPurchaseBackend.OnSdkEvent("PurchaseVerified", Verified(id, "tx-late"));
        // Two snapshots are pending by now, but the client id picks one: 300 + 500 = 800.
        Assert.Equal(800, SaveManager.Data.coins);
        Assert.Equal(new[] { PurchaseService.TextSuccess }, Toasts);
    }
}
