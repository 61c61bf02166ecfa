/*
 * Makes single files of the local server unwritable and checks what the game hears through the
 * SDK's events and return values. A test starts the SDK, breaks the writes of one file of account
 * player-7, runs a flow against it, then in most cases mends the file and shows that the same flow
 * works again. The breaking is done on the real disk, so the server's own write path is what
 * fails.
 */
using TarnixSDK;
using Zentrel.Engine;
using Zentrel.PlatformSdk.Local;

namespace Zentrel.Host.Tests.LocalSdk;

/// <summary>The local server's files on a disk that fails: every flow still answers, and nothing is granted twice or lost silently.</summary>
public sealed class LocalServerStorageTests : LocalSdkFixture
{
    /// <summary>
    /// The path comes from the server's own folder mapping for player-7, the account in Config. The
    /// folder is created because the server may not have written anything for the account yet.
    /// </summary>
    private string AccountFile(string name)
    {
        string folder = LocalServer.For(ServerFolder).UserFolder("player-7");
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, name);
    }

    // A directory where the temporary file of a write goes makes every write of that file fail, while reads still work.
    private static void BreakWrites(string file) => Directory.CreateDirectory(file + ".tmp");

    /// <summary>
    /// Pairs with BreakWrites. The delete is not recursive, so it raises if the directory is
    /// missing or holds anything.
    /// </summary>
    private static void MendWrites(string file) => Directory.Delete(file + ".tmp");

    [Fact]
    public void An_order_the_server_cannot_record_does_not_start_and_the_next_purchase_is_not_kept_busy()
    {
        StartSdk(Config());
        string orders = AccountFile("orders.json");
        // No order exists yet, so the write that fails below is the one that would create the
        // file.
        Assert.False(File.Exists(orders));
        BreakWrites(orders);

        // The order is recorded before the call answers, so the game hears at once that nothing started.
        Assert.False(TarnixSdkMirex.StartConsumablePurchase("coins_small", "cp-1"));
        // Gives worker threads and the dispatcher time to bring a late event, so that the empty
        // lists mean something.
        PumpFor(100);
        Assert.Empty(All("PurchaseStarted"));
        Assert.Empty(All("PurchaseVerified"));

        MendWrites(orders);
        // A second id succeeding shows that the failed attempt left no purchase marked as in
        // progress.
        Assert.True(TarnixSdkMirex.StartConsumablePurchase("coins_small", "cp-2"));
        Assert.Equal("cp-2", WaitFor("PurchaseVerified")["clientPurchaseId"]);
    }

    [Fact]
    public void A_bootstrap_that_cannot_write_its_records_fails_the_init_so_the_game_can_retry()
    {
        // The pending sheet leaves an unsettled order behind, which gives the next bootstrap
        // something to write to orders.json.
        StartSdk(Config(sheet: "pending"));
        Assert.True(TarnixSdkMirex.StartConsumablePurchase("coins_small", "cp-p"));
        WaitFor("PurchasePending");
        string orders = AccountFile("orders.json");
        BreakWrites(orders);

        // The start is spelled out because RestartSdk waits for BootstrapReady, which must not
        // arrive here.
        TarnixSdkMirex.ResetForColdStart();
        Events.Clear();
        MirexMainThreadDispatcher.EnsureExists();
        Assert.True(TarnixSdkMirex.Initialize(Config(sheet: "pending")));
        Assert.True(TarnixSdkMirex.InstallBuiltinUi());
        TarnixSdkMirex.Bootstrap();

        var init = WaitFor("OnInitResult", p => p["ok"] is false);
        Assert.Equal("SERVER_UNAVAILABLE", init["errorCode"]);
        Assert.Empty(All(SdkEvents.BootstrapReady));

        MendWrites(orders);
        RestartSdk(Config(sheet: "pending"));
        // The pending order survived the failed start and is verified once by the one that
        // succeeds.
        Assert.Equal("cp-p", All("PurchaseVerified").Single()["clientPurchaseId"]);
    }

    [Fact]
    public void A_redemption_the_server_cannot_record_is_refused_and_the_code_still_works_later()
    {
        StartSdk(Config());
        string redemptions = AccountFile("redemptions.json");
        BreakWrites(redemptions);

        TarnixSdkMirex.RedeemCode("WELCOME");
        var refused = WaitFor("RedeemResult");
        Assert.Equal((false, "SERVER_UNAVAILABLE"), ((bool)refused["ok"]!, (string)refused["errorCode"]!));

        MendWrites(redemptions);
        // WaitFor searches from the first recorded event, so the earlier refusal would be found
        // again without this. WELCOME allows one use per account, so success now proves that the
        // refused attempt did not use it up.
        Events.Clear();
        TarnixSdkMirex.RedeemCode("WELCOME");
        Assert.Equal(true, WaitFor("RedeemResult")["ok"]);
    }

    [Fact]
    public void Null_entries_in_a_server_list_are_dropped_and_the_rest_is_served()
    {
        StartSdk(Config(sheet: "pending"));
        Assert.True(TarnixSdkMirex.StartConsumablePurchase("coins_small", "cp-n"));
        WaitFor("PurchasePending");
        string orders = AccountFile("orders.json");
        // Puts a null right after the opening bracket: [{...}] becomes [null,{...}].
        File.WriteAllText(orders, File.ReadAllText(orders).TrimStart().Insert(1, "null,"));

        RestartSdk(Config(sheet: "pending"));

        Assert.Equal("cp-n", All("PurchaseVerified").Single()["clientPurchaseId"]);
        Assert.False(Log.Contains("worker job failed"));
    }

    [Fact]
    public void Marks_of_the_game_never_raise_when_the_server_cannot_write()
    {
        StartSdk(Config());
        string device = AccountFile("device_sync.json");
        BreakWrites(device);

        // An exception here would reach the game's own code and fail the test; the failure may
        // show only as a warning in the log.
        TarnixSdkMirex.MarkCloudDirty("level_progress");

        Assert.True(Log.Contains("[LocalSdk] cloud change could not be recorded", LogLevel.Warning));
    }
}
