/*
 * Runs purchases end to end through PurchaseService, SdkPurchaseBackend and the local SDK, and
 * breaks the chain at one point per test. Events flow from the SDK bridge into the backend's
 * static handler, while starts and finishes go the other way through PurchaseService.Backend. A
 * new run of the app is imitated by three steps in order: load the save from disk, reset the
 * service, restart the SDK. The server's own order record outlives the restart, so an unfinished
 * order is delivered again and the saved snapshot or transaction key decides whether it pays.
 */
using TarnixSDK;
using Zentrel.Engine;
using Zentrel.Game.Meta;
using Zentrel.Game.Sdk;
using Zentrel.Game.Store;
using Zentrel.Host.Tests.LocalSdk;

namespace Zentrel.Host.Tests.Shop;

/// <summary>The purchase service over the local SDK and its on-disk server, across cold starts of the SDK as across runs of the app.</summary>
public sealed class PurchaseRecoveryTests : LocalSdkFixture
{
    /// <summary>
    /// The random part of the name gives each test its own save folder, which Dispose deletes with
    /// its contents.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "zentrel-recovery-" + Guid.NewGuid().ToString("N"));
    private readonly StoreCatalog.Product pack = new() { productId = "coins_small", priceUsd = "0.99", rewards = { new Reward(ItemIds.Coin, 500) } };

    public PurchaseRecoveryTests()
    {
        Directory.CreateDirectory(data);
        Storage.DataDirectorySetting = data;
        SdkAccount.SetReady("player-7", "Ana");
        // No bootstrap here: the backend hears the bridge directly.
        TarnixSdkMirex.OnEvent += SdkPurchaseBackend.OnSdkEvent;
        PurchaseService.Backend = new SdkPurchaseBackend();
    }

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void A_payment_whose_verification_never_reached_the_game_is_delivered_at_the_next_start_and_granted_once()
    {
        // The fault drops the verification event, so the payment goes through but the game is not
        // told.
        StartSdk(Config(",\"faults\":{\"dropEvents\":[\"PurchaseVerified\"]}"));
        PurchaseService.Buy(pack);
        // Busy clears although no verification came; the extra pumping then gives a late one time
        // to show up before the coins are checked.
        Assert.True(Pump(() => !PurchaseService.Busy));
        PumpFor(300);
        Assert.Equal(SaveData.StartCoins, SaveManager.Data.coins);
        // Read from the file and not from memory, because the file is what the next start has to
        // work with.
        Assert.Single(SaveManager.TryRead(SaveManager.PathMain)!.pendingPurchases);

        // The app ends and starts again: the snapshot is read from disk and the server delivers the order again.
        SaveManager.Load();
        PurchaseService.ResetForColdStart();
        // Started without the fault, so the server's second delivery gets through and finds the
        // snapshot loaded above.
        RestartSdk(Config());
        var finished = WaitFor("PurchaseFinished");
        Assert.Equal(true, finished["localHandled"]);
        Assert.Equal(SaveData.StartCoins + 500, SaveManager.Data.coins);
        Assert.Empty(SaveManager.Data.pendingPurchases);
        Assert.True(Log.Contains("[Purchase] verified coins_small granted=True foreground=False"));

        // A third start: the order was finished as handled in the second, so it is not delivered
        // again and the coins stay at the start amount plus 500.
        RestartSdk(Config());
        PumpFor(300);
        Assert.Empty(All("PurchaseVerified"));
        Assert.Equal(SaveData.StartCoins + 500, SaveManager.Data.coins);
    }

    [Fact]
    public void A_grant_whose_finish_never_reached_the_store_is_finished_at_the_next_start_without_a_second_grant()
    {
        StartSdk(Config());
        // Wraps the working backend, so the purchase starts as usual and its events still arrive
        // through the static handler, but the finish is swallowed.
        PurchaseService.Backend = new NoFinish(PurchaseService.Backend!);
        PurchaseService.Buy(pack);
        Assert.True(Pump(() => SaveManager.Data.coins == SaveData.StartCoins + 500));
        PumpFor(200);
        Assert.Empty(All("PurchaseFinished"));

        // The loaded save already holds the granted coins, and the transaction was recorded with
        // them. The redelivered order is therefore finished as handled without adding another 500.
        SaveManager.Load();
        PurchaseService.ResetForColdStart();
        // Replaces the swallowing wrapper before the SDK restarts, so that the finish of the
        // redelivered order reaches the store.
        PurchaseService.Backend = new SdkPurchaseBackend();
        RestartSdk(Config());
        var finished = WaitFor("PurchaseFinished");
        Assert.Equal(true, finished["localHandled"]);
        Assert.Equal(SaveData.StartCoins + 500, SaveManager.Data.coins);
    }

    /// <summary>The app ended between the grant and telling the store: nothing reaches the store's finish.</summary>
    private sealed class NoFinish(IPurchaseBackend inner) : IPurchaseBackend
    {
        public bool CanPurchase => inner.CanPurchase;

        public string AccountId => inner.AccountId;

        public bool Start(string productId, string clientPurchaseId) => inner.Start(productId, clientPurchaseId);

        public void Finish(string transactionKey, bool consumed)
        {
        }
    }
}
