using TarnixSDK;

namespace Zentrel.Host.Tests.LocalSdk;

/// <summary>
/// What the local SDK does so that a grant survives a lost answer or an unsettled cloud copy: redemptions come
/// again until the game confirms them, a redelivering bootstrap marks the data changed, and a reconcile the game
/// could not carry out stops the start instead of letting the game play (and upload) over it.
/// </summary>
public sealed class LocalSdkRecoveryTests : LocalSdkFixture
{
    [Fact]
    public void A_redemption_whose_answer_was_lost_comes_again_at_each_bootstrap_until_it_is_confirmed()
    {
        StartSdk(Config(",\"faults\":{\"dropEvents\":[\"RedeemResult\"]}"));
        TarnixSdkMirex.RedeemCode("WELCOME");
        WaitFor("RedeemStateChanged", p => (string)p["state"]! == "IDLE");
        Assert.Empty(All("RedeemResult"));

        RestartSdk(Config());
        var again = All("RedeemResult").Single();
        Assert.Equal((true, true, "{\"1\":300}"), ((bool)again["ok"]!, (bool)again["redelivered"]!, (string)again["rewardJson"]!));
        string key = (string)again["transactionKey"]!;
        Assert.Matches("^[0-9a-f]{32}$", key);
        // Delivered again with the same key while unconfirmed; the device counts its data as changed.
        RestartSdk(Config());
        Assert.Equal(key, All("RedeemResult").Single()["transactionKey"]);
        Assert.Contains(Directory.GetFiles(ServerFolder, "device_sync.json", SearchOption.AllDirectories),
            f => File.ReadAllText(f).Contains("\"Dirty\": true", StringComparison.Ordinal));

        TarnixSdkMirex.FinishRedeem(key);
        PumpFor(100);
        RestartSdk(Config());
        Assert.Empty(All("RedeemResult"));
    }

    [Fact]
    public void A_reconcile_the_game_cannot_apply_stops_the_start_and_a_retry_after_it_can_goes_on()
    {
        StartSdk(Config());
        Save.Level = 9;
        TarnixSdkMirex.SaveCloudNow("purchase");
        WaitFor("CloudSyncStateChanged", p => (string)p["state"]! == "UPLOADED");
        // Another device's start: a fresh game, no sync memory, a save that cannot take the cloud copy.
        foreach (var f in Directory.GetFiles(ServerFolder, "device_sync.json", SearchOption.AllDirectories))
        {
            File.Delete(f);
        }
        Save.Level = 0;
        Save.FailApply = true;
        TarnixSdkMirex.ResetForColdStart();
        Events.Clear();
        Assert.True(TarnixSdkMirex.Initialize(Config()));
        Assert.True(TarnixSdkMirex.InstallBuiltinUi());
        TarnixSdkMirex.SetSnapshotProvider(Save);
        TarnixSdkMirex.Bootstrap();

        var failed = WaitFor("OnInitResult", p => p["ok"] is false);
        Assert.Equal("CLOUD_SYNC_FAILED", failed["errorCode"]);
        PumpFor(100);
        Assert.Empty(All("BootstrapReady"));

        Save.FailApply = false;
        RestartSdk(Config());
        Assert.Equal(9L, Save.Level);
    }

    [Fact]
    public void An_upload_whose_snapshot_was_built_after_the_sign_out_does_not_replace_the_accounts_cloud_copy()
    {
        StartSdk(Config(lazyMs: 60000));
        Save.Level = 5;
        TarnixSdkMirex.SaveCloudNow("purchase");
        // The SDK's upload now waits for the main thread to build its snapshot (behind its "UPLOADING" event).
        Assert.True(SpinWait.SpinUntil(() => MirexMainThreadDispatcher.QueuedCount == 2, 5000));

        Assert.True(TarnixSdkMirex.SignOut());
        // The game's log-out: a fresh record, which the waiting upload would now read.
        Save.Level = 0;
        PumpFor(200);

        RestartSdk(Config(lazyMs: 60000));
        Assert.Equal(5L, Save.Level);
    }

    [Fact]
    public void A_change_saved_while_an_upload_is_on_its_way_is_not_replaced_by_a_later_cloud_copy()
    {
        StartSdk(Config(lazyMs: 60000));
        Save.Level = 5;
        // The game spends coins right after the SDK read its data for the upload, before the upload wrote its state:
        // the change is in the local save only, and its lazy upload dies with the process.
        Save.AfterNextBuild = () =>
        {
            Save.Coins = 251;
            TarnixSdkMirex.MarkCloudDirty("fuzz_spend");
        };
        TarnixSdkMirex.SaveCloudNow("purchase");
        WaitFor("CloudSyncStateChanged", p => (string)p["state"]! == "UPLOADED");
        string cloud = Directory.GetFiles(ServerFolder, "cloud.json", SearchOption.AllDirectories).Single();
        var record = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(cloud))!.AsObject();
        string uploaded = (string)record["Snapshot"]!;
        Assert.Contains("\"level\":5,\"coins\":300", uploaded);
        // Another device of the player uploads the cloud's copy a level further.
        record["Revision"] = (long)record["Revision"]! + 1;
        record["Snapshot"] = uploaded.Replace("\"level\":5", "\"level\":6", StringComparison.Ordinal);
        File.WriteAllText(cloud, record.ToJsonString());

        RestartSdk(Config(lazyMs: 60000));
        Assert.Equal((5L, 251L), (Save.Level, Save.Coins));
        Assert.Contains(All("CloudSyncStateChanged"), p => (string)p["state"]! == "CONFLICT_KEPT_LOCAL");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_cloud_copy_the_game_refuses_lets_the_start_go_on_and_only_a_newer_versions_copy_is_kept_from_uploads(bool newer)
    {
        StartSdk(Config());
        Save.Level = 9;
        TarnixSdkMirex.SaveCloudNow("purchase");
        WaitFor("CloudSyncStateChanged", p => (string)p["state"]! == "UPLOADED");
        // Another device wrote the cloud copy: a newer version of the game, or damage on the way.
        string cloud = Directory.GetFiles(ServerFolder, "cloud.json", SearchOption.AllDirectories).Single();
        string unusable = newer ? "{\"schemaVersion\":2,\"save\":{\"level\":40,\"coins\":1}}" : "{\"save\":{\"level\":40,\"coins\":1}}";
        File.WriteAllText(cloud, File.ReadAllText(cloud).Replace("\"Revision\": 1", "\"Revision\": 7", StringComparison.Ordinal)
            .Replace(System.Text.Json.JsonSerializer.Serialize(Save.BuildSnapshot()), System.Text.Json.JsonSerializer.Serialize(unusable), StringComparison.Ordinal));
        Assert.Contains("\"Revision\": 7", File.ReadAllText(cloud));
        Save.KnowsOnlyVersion1 = true;
        Save.Level = 3;

        RestartSdk(Config());
        var refused = All("CloudSyncStateChanged").Single(p => (string)p["state"]! == "REMOTE_UNUSABLE");
        Assert.Equal(newer ? "NEWER_VERSION" : "UNREADABLE", refused["reason"]);
        Assert.Equal(3L, Save.Level);
        Assert.DoesNotContain(All("OnInitResult"), p => p["ok"] is false);

        Save.Level = 4;
        TarnixSdkMirex.SaveCloudNow("purchase");
        var answer = WaitFor("CloudSyncStateChanged", p => (string)p["state"]! is "UPLOAD_HELD" or "UPLOADED");
        Assert.Equal(newer ? "UPLOAD_HELD" : "UPLOADED", answer["state"]);
        Assert.Equal(newer, File.ReadAllText(cloud).Contains(System.Text.Json.JsonSerializer.Serialize(unusable), StringComparison.Ordinal));
        if (newer)
        {
            // The game is updated and reads the copy: the hold is over and the copy takes part in the reconcile again.
            Save.KnowsOnlyVersion1 = false;
            RestartSdk(Config());
            Assert.DoesNotContain(All("CloudSyncStateChanged"), p => (string)p["state"]! == "REMOTE_UNUSABLE");
            Save.Level = 5;
            TarnixSdkMirex.SaveCloudNow("purchase");
            WaitFor("CloudSyncStateChanged", p => (string)p["state"]! is "UPLOADED" or "UP_TO_DATE");
        }
    }
}
