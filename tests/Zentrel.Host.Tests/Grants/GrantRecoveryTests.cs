/*
 * Drives the game's host services by raising SDK events into them, then checks the coin balance,
 * the list of granted transactions and how often the bridge was asked to finishRedeem or signOut.
 * The static SaveManager and Storage are the shared state: tests that need real files call OnDisk
 * before the services start, so that loading and saving go through a file system whose writes can
 * be made to fail. A fresh record holds 300 coins and each test redemption adds 300, so a balance
 * of 600 means one grant and 900 would mean two.
 */
using TarnixSDK;
using Zentrel.Engine;
using Zentrel.Game.Host;
using Zentrel.Game.Meta;
using Zentrel.Game.Sdk;
using Zentrel.GrantFuzz;
using Zentrel.Host.Tests.Online;

namespace Zentrel.Host.Tests.Grants;

/// <summary>
/// Grants that the services' first design lost or doubled under faults, each found by the scenario suite: a
/// redemption answer that never arrived, a cloud copy applied while the save could not be written, a log-out
/// whose fresh record could not be saved, and a grant lost when another account signed in after a log-out.
/// </summary>
public sealed class GrantRecoveryTests : OnlineFixture
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zentrel-grants-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Takes effect only after OnDisk has installed it; setting Failing halfway through a test
    /// makes later saves fail while what was written before stays on disk.
    /// </summary>
    private readonly FlakyFileSystem files = new();

    /// <summary>
    /// Call this before StartReady or HostServices.Start. Load comes last because it must read
    /// through the folder and file system set just above it; the folder is new, so it starts from a
    /// fresh record.
    /// </summary>
    private void OnDisk()
    {
        SaveManager.InMemoryOnly = false;
        Storage.DataDirectorySetting = folder;
        Storage.FileSystem = files;
        SaveManager.Load();
    }

    public override void Dispose()
    {
        // The folder is deleted only after the fixture is torn down. Tests that never call OnDisk
        // leave no folder, hence the check.
        base.Dispose();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_redemption_delivered_again_is_granted_once_and_confirmed_each_time()
    {
        StartReady("u-1");
        const string again = "{\"ok\":true,\"transactionKey\":\"k-7\",\"rewardJson\":\"{\\\"1\\\":300}\",\"redelivered\":true}";

        Raise(SdkEvents.RedeemResult, again);
        Raise(SdkEvents.RedeemResult, again);

        // 300 to start with plus one grant of 300; the second delivery finds k-7 already granted
        // and adds nothing.
        Assert.Equal(600, Inventory.Get(ItemIds.Coin));
        Assert.True(SaveManager.IsTransactionGranted("k-7"));
        Assert.Empty(SaveManager.Data.pendingRedeems);
        // The delivery that grants nothing is confirmed as well, because the SDK keeps delivering
        // a redemption until it hears finishRedeem.
        Assert.Equal(2, CallsOf("finishRedeem"));
        Assert.False(GiftCodeService.Busy);
        Assert.DoesNotContain(GiftCodeService.TextSuccess, Toasts());
    }

    [Fact]
    public void A_redemption_delivered_again_before_ready_is_granted_to_the_account_that_signs_in_not_to_the_record_on_disk()
    {
        // StartReady is not used here, since the event has to arrive between the bootstrap call
        // and BootstrapReady.
        OnDisk();
        SaveManager.Data.accountId = "u-a";
        SaveManager.Save("test");
        HostServices.Start();
        Assert.True(Pump(() => CallsOf("bootstrap") == 1), "the SDK was not bootstrapped");

        // The SDK delivers u-b's unfinished redemption before ready, while the record on disk is still u-a's.
        Raise(SdkEvents.RedeemResult, "{\"ok\":true,\"transactionKey\":\"k-9\",\"rewardJson\":\"{\\\"1\\\":300}\",\"redelivered\":true}");
        // The redemption waits: u-a's 300 coins are untouched and nothing is confirmed until the
        // account is known.
        Assert.Equal(300, Inventory.Get(ItemIds.Coin));
        Assert.Equal(0, CallsOf("finishRedeem"));
        Raise(SdkEvents.BootstrapReady, "{\"userId\":\"u-b\",\"displayName\":\"Ben\"}");

        Assert.Equal("u-b", SaveManager.Data.accountId);
        Assert.Equal(600, Inventory.Get(ItemIds.Coin));
        Assert.True(SaveManager.IsTransactionGranted("k-9"));
        Assert.Equal(1, CallsOf("finishRedeem"));
        // The sign-in of u-b put u-a's record aside; it must hold neither the coins nor the key of
        // u-b's redemption.
        var aside = AccountSaves.ReadOwn("u-a")!;
        Assert.Equal(300, aside.coins);
        Assert.DoesNotContain("k-9", aside.grantedTransactions);
    }

    [Fact]
    public void A_redemption_whose_grant_is_not_on_disk_is_not_confirmed()
    {
        OnDisk();
        StartReady("u-1");
        // Set after StartReady so that the saves of the start itself succeed and only the grant's
        // save fails.
        files.Failing = true;

        Raise(SdkEvents.RedeemResult, "{\"ok\":true,\"transactionKey\":\"k-8\",\"rewardJson\":\"{\\\"1\\\":300}\",\"redelivered\":true}");

        // The grant is taken back in memory too, 300 and not 600. Without finishRedeem the SDK
        // will deliver k-8 again, so nothing is lost.
        Assert.Equal(300, Inventory.Get(ItemIds.Coin));
        Assert.False(SaveManager.IsTransactionGranted("k-8"));
        Assert.Equal(0, CallsOf("finishRedeem"));
    }

    [Fact]
    public void A_cloud_copy_that_cannot_be_saved_is_refused_and_leaves_the_record_as_it_was()
    {
        OnDisk();
        // Kept as a reference so that Assert.Same can show the record object itself was not
        // swapped for the incoming one.
        var local = SaveManager.Data;
        local.coins = 725;
        SaveManager.Save("test");
        string incoming = CloudSave.Wrap("{\"coins\":900,\"currentLevelIndex\":4}");
        files.Failing = true;

        var error = Assert.Throws<IOException>(() => CloudSave.ApplySnapshot(incoming));

        Assert.Contains("could not be saved", error.Message, StringComparison.Ordinal);
        Assert.Same(local, SaveManager.Data);
        Assert.Equal(725, SaveManager.Data.coins);
        Assert.False(CloudSave.AppliedSinceSceneLoad);
        // The same copy is accepted once writes work, which shows that the refusal came from the
        // failed save and not from the content.
        files.Failing = false;
        CloudSave.ApplySnapshot(incoming);
        Assert.Equal(900, SaveManager.Data.coins);
    }

    [Fact]
    public void A_log_out_whose_fresh_record_cannot_be_saved_stays_signed_in()
    {
        OnDisk();
        StartReady("u-1");
        Inventory.Add(ItemIds.Coin, 500, "test");
        files.Failing = true;

        SdkBootstrap.LogOut();

        // signOut is held back until the fresh record is on disk, so the account stays ready with
        // its 300 + 500 = 800 coins.
        Assert.Equal(0, CallsOf("signOut"));
        Assert.True(SdkAccount.IsReady);
        Assert.Equal(800, Inventory.Get(ItemIds.Coin));
        Assert.Contains(SdkBootstrap.TextSignOutFailed, Toasts());
        files.Failing = false;
        SdkBootstrap.LogOut();
        Assert.Equal(1, CallsOf("signOut"));
        // The second log-out goes through and leaves the fresh record with its 300 coins.
        Assert.Equal(300, Inventory.Get(ItemIds.Coin));
    }

    [Fact]
    public void A_grant_made_just_before_a_log_out_is_there_when_the_account_signs_in_again_after_another()
    {
        // The log-out ends in a cold start of the bridge, so the next sign-in comes in the same process.
        SetUpBridge = f => f.BoolAnswers["restartApplication"] = false;
        OnDisk();
        StartReady("u-a");
        Raise(SdkEvents.RedeemResult, "{\"ok\":true,\"transactionKey\":\"k-5\",\"rewardJson\":\"{\\\"1\\\":300}\",\"redelivered\":true}");
        Assert.Equal(600, Inventory.Get(ItemIds.Coin));

        SignInAfterLogOut("u-b", bootstraps: 2);
        Assert.Equal("u-b", SaveManager.Data.accountId);
        Assert.Equal(300, Inventory.Get(ItemIds.Coin));
        Assert.False(SaveManager.IsTransactionGranted("k-5"));

        SignInAfterLogOut("u-a", bootstraps: 3);
        Assert.Equal("u-a", SaveManager.Data.accountId);
        Assert.Equal(600, Inventory.Get(ItemIds.Coin));
        Assert.True(SaveManager.IsTransactionGranted("k-5"));
        // The key must stay with the account that earned it: had it leaked into u-b's record,
        // u-b's own save would carry a grant it never received.
        Assert.DoesNotContain("k-5", AccountSaves.ReadOwn("u-b")!.grantedTransactions);

        // The same account signing in again straight after its own log-out finds its record too.
        SignInAfterLogOut("u-a", bootstraps: 4);
        Assert.Equal(600, Inventory.Get(ItemIds.Coin));
    }

    /// <summary>
    /// Logs out and signs in as userId within the same process. The bootstraps argument is the
    /// total number of bootstrap calls since the test began, not since the last log-out: the first
    /// start makes 1, so successive calls pass 2, 3 and 4.
    /// </summary>
    private void SignInAfterLogOut(string userId, int bootstraps)
    {
        SdkBootstrap.LogOut();
        Assert.False(SdkAccount.IsReady);
        Assert.True(Pump(() => CallsOf("bootstrap") == bootstraps), "the SDK was not bootstrapped again");
        Raise(SdkEvents.BootstrapReady, "{\"userId\":\"" + userId + "\",\"displayName\":\"" + userId + "\"}");
        Assert.True(SdkAccount.IsReady);
    }
}
