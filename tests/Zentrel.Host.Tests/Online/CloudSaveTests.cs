/*
 * Checks how the game's save travels to and from the cloud as a JSON envelope with a schemaVersion
 * and a save object. One group feeds text straight to CloudSave and compares the result with
 * SaveManager.Data: refusals, migration, the progress check and merging. The other starts the host
 * services over a fake Java bridge, saves with different reasons or applies a snapshot, raises the
 * ready event and reads the recorded bridge calls or the scene load count.
 */
using TarnixSDK;
using Zentrel.Game.Meta;
using Zentrel.Game.Sdk;

namespace Zentrel.Host.Tests.Online;

public sealed class CloudSaveTests : OnlineFixture
{
    /// <summary>
    /// The default save differs from a fresh game in coins, drills and level.
    /// </summary>
    private static string Snapshot(string save = "{\"coins\":900,\"drills\":2,\"currentLevelIndex\":4}") => "{\"schemaVersion\":1,\"save\":" + save + "}";

    /// <summary>
    /// A null message checks the exception type alone. The version must be written as a plain
    /// integer: 1.0 and 1e0 are refused although they equal 1. The last case has a sound envelope
    /// and fails only when the save itself is read.
    /// </summary>
    [Theory]
    [InlineData("not json", null)]
    [InlineData("[1]", "cloud snapshot is not a JSON object")]
    [InlineData("{\"save\":{}}", "cloud snapshot has no schemaVersion")]
    [InlineData("{\"schemaVersion\":\"1\",\"save\":{}}", "cloud snapshot has no schemaVersion")]
    [InlineData("{\"schemaVersion\":1.0,\"save\":{}}", "cloud snapshot has no schemaVersion")]
    [InlineData("{\"schemaVersion\":1e0,\"save\":{}}", "cloud snapshot has no schemaVersion")]
    [InlineData("{\"schemaVersion\":0,\"save\":{}}", "unsupported cloud schemaVersion 0")]
    [InlineData("{\"schemaVersion\":-3,\"save\":{}}", "unsupported cloud schemaVersion -3")]
    [InlineData("{\"schemaVersion\":1}", "cloud snapshot has no save object")]
    [InlineData("{\"schemaVersion\":1,\"save\":null}", "cloud snapshot has no save object")]
    [InlineData("{\"schemaVersion\":1,\"save\":[]}", "cloud snapshot has no save object")]
    [InlineData("{\"schemaVersion\":1,\"save\":\"{}\"}", "cloud snapshot has no save object")]
    [InlineData("{\"schemaVersion\":1,\"save\":{\"coins\":\"many\"}}", "cloud snapshot could not be read")]
    public void A_bad_snapshot_is_refused_with_its_fault_and_the_local_save_stays(string json, string? message)
    {
        // A marker no snapshot here contains, so finding it afterwards shows that the refusal came
        // before any change to the local save.
        SaveManager.Data.coins = 777;
        var e = Assert.Throws<FormatException>(() => CloudSave.ApplySnapshot(json));
        if (message is not null)
        {
            Assert.Equal(message, e.Message);
        }
        Assert.Throws<FormatException>(() => CloudSave.HasPersistableData(json));
        Assert.Equal(777, SaveManager.Data.coins);
        Assert.False(CloudSave.AppliedSinceSceneLoad);
    }

    [Fact]
    public void A_snapshot_is_the_save_file_text_in_its_envelope_and_stays_the_same_until_the_next_save()
    {
        string first = CloudSave.BuildSnapshot();
        Assert.Equal("{\"schemaVersion\":1,\"save\":" + SaveManager.ToJson() + "}", first);
        Assert.Equal(first, CloudSave.BuildSnapshot());

        // Moves time on so the next save can carry a different time stamp, which the snapshot
        // includes.
        Host.Clock.Advance(5);
        SaveManager.Save("level_progress");

        Assert.NotEqual(first, CloudSave.BuildSnapshot());
        Assert.Equal(SaveManager.Data.updatedAtUnixMs, CloudSave.Read(CloudSave.BuildSnapshot(), CloudSave.ParseRoot(CloudSave.BuildSnapshot())).save.updatedAtUnixMs);
    }

    [Fact]
    public void Migration_turns_the_empty_object_into_a_fresh_game_and_passes_a_valid_snapshot_on_unchanged()
    {
        // An empty object becomes the starting state of 300 coins and 1 drill, which counts as
        // nothing worth keeping both before and after migration.
        string fresh = CloudSave.MigrateSnapshot("{}");
        var save = CloudSave.Read(fresh, CloudSave.ParseRoot(fresh)).save;
        Assert.Equal(300, save.coins);
        Assert.Equal(1, save.drills);
        Assert.False(CloudSave.HasPersistableData("{}"));
        Assert.False(CloudSave.HasPersistableData(fresh));

        // Migration hands back the very same string for version 1, and does not correct the
        // negative coins.
        string old = Snapshot("{\"coins\":-5}");
        Assert.Same(old, CloudSave.MigrateSnapshot(old));
        Assert.Throws<FormatException>(() => CloudSave.MigrateSnapshot("{\"schemaVersion\":0,\"save\":{}}"));
    }

    /// <summary>
    /// The second case also has unreadable coins, yet must report its version: the version check
    /// has to come before the save is read, or the copy would be refused as damaged with a
    /// FormatException.
    /// </summary>
    [Theory]
    [InlineData("{\"schemaVersion\":2,\"save\":{}}", "unsupported cloud schemaVersion 2")]
    [InlineData("{\"schemaVersion\":3,\"save\":{\"coins\":\"many\"}}", "unsupported cloud schemaVersion 3")]
    public void A_snapshot_of_a_newer_version_is_refused_as_unsupported_rather_than_damaged(string json, string message)
    {
        SaveManager.Data.coins = 777;

        // The SDK keeps such a copy for the newer game instead of replacing it as damage.
        Assert.Equal(message, Assert.Throws<NotSupportedException>(() => CloudSave.MigrateSnapshot(json)).Message);
        Assert.Equal(message, Assert.Throws<NotSupportedException>(() => CloudSave.ApplySnapshot(json)).Message);
        Assert.Throws<NotSupportedException>(() => CloudSave.HasPersistableData(json));
        Assert.Equal(777, SaveManager.Data.coins);
    }

    /// <summary>
    /// The first save equals a fresh game. Each other one departs from it in a single way: a
    /// granted key, one coin above 300, or a later level. Fields left out do not count as progress.
    /// </summary>
    [Theory]
    [InlineData("{\"coins\":300,\"drills\":1,\"currentLevelIndex\":0}", false)]
    [InlineData("{\"coins\":300,\"drills\":1,\"grantedTransactions\":[\"k\"]}", true)]
    [InlineData("{\"coins\":301}", true)]
    [InlineData("{\"currentLevelIndex\":3}", true)]
    public void Only_a_snapshot_with_progress_is_worth_keeping(string save, bool expected) =>
        Assert.Equal(expected, CloudSave.HasPersistableData(Snapshot(save)));

    [Fact]
    public void Applying_keeps_the_local_pending_grants_the_snapshot_lacks_and_takes_the_rest_from_it()
    {
        var local = SaveManager.Data;
        local.coins = 50;
        local.grantedTransactions.Add("local-key");
        local.pendingPurchases.Add(new PendingPurchase { clientPurchaseId = "only-local", productId = "a" });
        local.pendingPurchases.Add(new PendingPurchase { clientPurchaseId = "both", productId = "local-copy" });
        local.pendingRedeems.Add(new PendingRedeem { transactionKey = "r-local", rewardJson = "{\"1\":5}" });
        int saves = 0;
        // Weighs reasons so one total proves both facts: exactly 1 means a single "cloud_apply"
        // save, while any other reason would add 100.
        SaveManager.Saved += r => saves += r == "cloud_apply" ? 1 : 100;

        string json = Snapshot("{\"coins\":900,\"drills\":2,\"currentLevelIndex\":4,\"pendingPurchases\":[{\"clientPurchaseId\":\"both\",\"productId\":\"cloud-copy\"}],\"pendingRedeems\":[]}");
        CloudSave.ApplySnapshot(json);

        var now = SaveManager.Data;
        Assert.Equal(900, now.coins);
        Assert.Equal(4, now.currentLevelIndex);
        // Granted keys come from the snapshot alone, so "local-key" goes. Only pending entries are
        // merged.
        Assert.Empty(now.grantedTransactions);
        // Entries are matched by clientPurchaseId: the snapshot's come first and win over a local
        // copy, then the local ones it lacks follow.
        Assert.Equal(new[] { "both", "only-local" }, now.pendingPurchases.Select(p => p.clientPurchaseId));
        Assert.Equal("cloud-copy", now.pendingPurchases[0].productId);
        Assert.Equal("r-local", Assert.Single(now.pendingRedeems).transactionKey);
        Assert.Equal(1, saves);
        Assert.True(CloudSave.AppliedSinceSceneLoad);
        Assert.Contains(Log.Entries, e => e.Message == "[Cloud] snapshot applied, bytes=" + System.Text.Encoding.UTF8.GetByteCount(json));
    }

    [Fact]
    public void Saves_of_a_ready_sdk_upload_at_once_after_grants_and_lazily_otherwise_but_not_for_an_apply()
    {
        StartReady();

        SaveManager.Save("purchase");
        SaveManager.Save("level_progress");
        SaveManager.Save("Redeem");
        CloudSave.ApplySnapshot(Snapshot());

        // "Redeem" is only marked dirty because reasons are matched with case. The apply also
        // saves, but causes no upload call, so a snapshot just taken from the cloud is not sent
        // back.
        Assert.Equal(new[] { "saveCloudNow purchase", "markCloudDirty level_progress", "markCloudDirty Redeem" },
            Fake.Calls.Where(c => c.Contains("Cloud", StringComparison.Ordinal)));
    }

    [Fact]
    public void Saves_while_the_sdk_starts_are_sent_once_at_ready_as_an_immediate_upload()
    {
        // This reason must not turn up as the pending one later.
        SaveManager.Save("before_start");
        HostServices_Start_until_bootstrapped();
        SaveManager.Save("level_progress");
        SaveManager.Save("slot_unlock");
        // A later ordinary reason does not replace the one already waiting.
        Assert.Equal("level_progress", CloudSave.PendingReason);
        SaveManager.Save("redeem");
        SaveManager.Save("level_progress");
        // A grant reason does replace it, and the ordinary save after it does not take its place.
        Assert.Equal("redeem", CloudSave.PendingReason);

        Raise(SdkEvents.BootstrapReady, "{\"userId\":\"u-1\"}");

        Assert.Equal(new[] { "saveCloudNow redeem" }, Fake.Calls.Where(c => c.Contains("Cloud", StringComparison.Ordinal)));
        Assert.Null(CloudSave.PendingReason);
    }

    [Fact]
    public void A_snapshot_applied_during_start_up_reloads_the_scene_once_at_ready()
    {
        HostServices_Start_until_bootstrapped();
        CloudSave.ApplySnapshot(Snapshot());
        Raise(SdkEvents.BootstrapReady, "{\"userId\":\"u-1\"}");
        Host.Steps(2);
        Assert.Equal(1, SceneLoads);
        Assert.False(CloudSave.AppliedSinceSceneLoad);

        // The first reload cleared the applied flag, so a repeated ready event finds nothing to
        // reload for.
        Raise(SdkEvents.BootstrapReady, "{\"userId\":\"u-1\"}");
        Host.Steps(2);
        Assert.Equal(1, SceneLoads);
    }

    /// <summary>
    /// Stops between the bootstrap call and the ready event, the window in which saves have to wait
    /// and an applied snapshot has not yet reloaded the scene.
    /// </summary>
    private void HostServices_Start_until_bootstrapped()
    {
        Zentrel.Game.Host.HostServices.Start();
        Assert.True(Pump(() => CallsOf("bootstrap") == 1));
        Assert.True(SdkBootstrap.IsStarting);
    }
}
