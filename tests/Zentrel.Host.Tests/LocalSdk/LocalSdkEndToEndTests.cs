/*
 * Drives the local SDK through the TarnixSdkMirex bridge as a game would, from bootstrap to
 * purchases, gift codes, cloud saves and injected faults. The fixture's StartSdk returns only once
 * BootstrapReady has been recorded, and events are then read back with WaitFor, which pumps the
 * loop, or All, which does not. WaitFor scans from the first event since the list was last
 * cleared, so an older event of the same name satisfies it unless a match is given. RestartSdk
 * clears events but keeps the server folder and the Save object, which is how state carries over
 * between runs inside one test.
 */
using TarnixSDK;
using Zentrel.Engine;
using Zentrel.Engine.Assets;
using Zentrel.Game.Meta;
using Zentrel.PlatformSdk.Local;

namespace Zentrel.Host.Tests.LocalSdk;

public sealed class LocalSdkEndToEndTests : LocalSdkFixture
{
    [Fact]
    public void Bootstrap_reaches_ready_in_the_order_of_real_traffic_with_every_event_on_the_main_thread()
    {
        StartSdk(Config());

        var names = Events.Select(e => e.Name).ToList();
        // IndexOf gives the first occurrence, or -1 when the name is absent. An absent later event
        // therefore fails its comparison, and an absent OnInitResult fails at the Events lookup
        // below.
        int Index(string n) => names.IndexOf(n);
        Assert.True(Index("OnInitResult") < Index("BootstrapProgress"));
        Assert.True(Index("BootstrapProgress") < Index("LoginStateChanged"));
        Assert.True(Index("LoginStateChanged") < Index("CloudSyncStateChanged"));
        Assert.True(Index("CloudSyncStateChanged") < Index("BootstrapReady"));
        Assert.Equal(true, Parse(Events[Index("OnInitResult")].Payload)["ok"]);
        Assert.Equal("SIGNED_IN", Parse(Events[Index("LoginStateChanged")].Payload)["state"]);
        // Single also checks that ready was raised exactly once.
        var ready = All("BootstrapReady").Single();
        Assert.Equal(("player-7", "Ana"), ((string)ready["userId"]!, (string)ready["displayName"]!));
        AssertAllEventsOnMainThread();

        Assert.True(TarnixSdkMirex.IsSignedIn());
        Assert.Equal("player-7", TarnixSdkMirex.GetUserId());
        Assert.True(TarnixSdkMirex.CanUsePayments());
        Assert.Equal("$4.99", TarnixSdkMirex.GetLocalizedProductPrice("coins_big"));
        // A fresh game with no cloud copy has nothing to reconcile: the provider was asked, nothing was applied.
        Assert.DoesNotContain("apply", Save.Calls);
    }

    [Fact]
    public void The_shipped_configuration_read_from_the_assets_folder_starts_the_sdk()
    {
        AssetsFolder.Reader = FileAssetReader.Inline;
        using var request = AssetRequest.Get(AssetsFolder.RootPath + "/" + LocalPlatformSdk.ConfigAsset, 30f);
        Host.Step();
        // Passing the request's error as the message makes an unreadable asset fail here, before
        // its text can be mistaken for a bad configuration in StartSdk.
        Assert.True(request.Succeeded, request.Error);

        StartSdk(request.Text!);

        Assert.Equal("local-player-0001", TarnixSdkMirex.GetUserId());
        Assert.Equal("$0.99", TarnixSdkMirex.GetLocalizedProductPrice("zentrel.coins.small"));
    }

    [Fact]
    public void The_local_sdk_answers_every_bridge_operation_by_its_java_name_and_types()
    {
        StartSdk(Config());
        string? catalog = null;
        // Every forwarding operation once; a name or type the Java side lacks raises (or, for the guarded ones, logs).
        var operations = new (string Name, Action Call)[]
        {
            ("installBuiltinUi", () => Assert.True(TarnixSdkMirex.InstallBuiltinUi())),
            ("bootstrap", TarnixSdkMirex.Bootstrap),
            ("loginInteractive", TarnixSdkMirex.LoginInteractive),
            ("acceptLegalDocuments", TarnixSdkMirex.AcceptLegalDocuments),
            ("isSignedIn", () => Assert.True(TarnixSdkMirex.IsSignedIn())),
            ("getUserId", () => Assert.Equal("player-7", TarnixSdkMirex.GetUserId())),
            ("getDisplayName", () => Assert.Equal("Ana", TarnixSdkMirex.GetDisplayName())),
            ("registerConsumableProducts", () => TarnixSdkMirex.RegisterConsumableProducts("[\"coins_small\"]")),
            ("canUsePayments", () => Assert.True(TarnixSdkMirex.CanUsePayments())),
            ("getLocalizedProductPrice", () => Assert.Equal("", TarnixSdkMirex.GetLocalizedProductPrice("no_such_product"))),
            ("startConsumablePurchase", () => Assert.True(TarnixSdkMirex.StartConsumablePurchase("coins_small", "cp-ops"))),
            ("startPurchase", () => TarnixSdkMirex.StartPurchase("coins_big")),
            ("finishPurchase", () => TarnixSdkMirex.FinishPurchase("unknown-key", false)),
            ("setSnapshotProvider", () => TarnixSdkMirex.SetSnapshotProvider(Save)),
            ("markCloudDirty", () => TarnixSdkMirex.MarkCloudDirty("level")),
            ("saveCloudNow", () => TarnixSdkMirex.SaveCloudNow("purchase")),
            ("checkpointCloudLocal", () => Assert.True(TarnixSdkMirex.CheckpointCloudLocal())),
            ("getCachedRemoteSnapshot", () => Assert.StartsWith("{", TarnixSdkMirex.GetCachedRemoteSnapshot(), StringComparison.Ordinal)),
            ("redeemCode", () => TarnixSdkMirex.RedeemCode("WELCOME")),
            ("trackEvent", () => TarnixSdkMirex.TrackEvent("level_won", "{\"level\":3}")),
            ("flushTelemetry", TarnixSdkMirex.FlushTelemetry),
            ("requestStoreCatalog", () => TarnixSdkMirex.RequestStoreCatalog(r => catalog = r)),
            ("requestBootstrapExit", () => TarnixSdkMirex.RequestBootstrapExit("test")),
            ("onHostPause", TarnixSdkMirex.OnHostPause),
            ("onHostStop", TarnixSdkMirex.OnHostStop),
            ("onHostResume", TarnixSdkMirex.OnHostResume),
            ("restartApplication", () => Assert.False(TarnixSdkMirex.RestartApplication())),
            ("signOut", () => Assert.True(TarnixSdkMirex.SignOut())),
            ("signOutAndRestart", () => Assert.False(TarnixSdkMirex.SignOutAndRestart())),
            ("onHostDestroy", TarnixSdkMirex.OnHostDestroy),
        };

        foreach (var (name, call) in operations)
        {
            // Record.Exception catches failed assertions inside the lambdas as well as errors from
            // the bridge, so the message below can put the operation's name in front of either.
            var error = Record.Exception(call);
            Assert.True(error is null, name + ": " + error);
        }

        // Nothing in the loop above pumps, so the answers are collected only now, after signOut
        // and onHostDestroy have been called.
        Assert.True(Pump(() => catalog is not null));
        Assert.Equal(200L, Parse(catalog!)["httpStatus"]);
        WaitFor("RedeemResult");
        WaitFor("TelemetryStateChanged");
        // Guarded operations log an error instead of throwing, which the loop cannot notice; this
        // check catches them.
        Assert.DoesNotContain(Log.Entries, e => e.Message.StartsWith("[TarnixSDK]", StringComparison.Ordinal) && e.Level == LogLevel.Error);
        AssertAllEventsOnMainThread();
    }

    [Fact]
    public void A_catalog_request_answers_in_the_envelope_with_the_catalog_and_its_revision()
    {
        StartSdk(Config());
        string? envelope = null;

        TarnixSdkMirex.RequestStoreCatalog(r => envelope = r);
        Assert.True(Pump(() => envelope is not null));

        var e = Parse(envelope!);
        // Whole numbers come out of the parser as boxed long values, so they have to be unboxed as
        // long; a cast to int would throw.
        Assert.Equal((200L, 0L, ""), ((long)e["httpStatus"]!, (long)e["code"]!, (string)e["error_code"]!));
        var data = Assert.IsType<Dictionary<string, object?>>(e["data"]);
        Assert.Equal(4L, data["revision"]);
        var iap = Assert.IsType<List<object?>>(data["iap"]);
        // Comparing serialized text pins the member order, the price staying a string and the
        // amounts staying whole numbers. Index 1 is the second product of the fixture's
        // configuration.
        Assert.Equal("{\"productId\":\"coins_big\",\"priceUsd\":\"4.99\",\"rewards\":{\"1\":3000,\"100\":1}}", MiniJson.Serialize(iap[1]));
        Assert.Equal(0, TarnixSdkMirex.PendingCatalogRequests);
    }

    [Fact]
    public void A_purchase_confirmed_on_the_sheet_is_verified_with_a_fresh_key_and_once_finished_never_comes_again()
    {
        // With "ask" the sheet stays open until the player acts, whereas the fixture's default
        // "approve" lets a purchase be verified without a click.
        StartSdk(Config(sheet: "ask"));
        var overlay = Host.World.FindFirst<PaymentSheetOverlay>()!;

        Assert.True(TarnixSdkMirex.StartConsumablePurchase("coins_small", "cp-1"));
        Assert.Equal(true, WaitFor("PaymentUiStateChanged")["visible"]);
        // The visible event and the overlay's own state are awaited separately, because the click
        // further down needs the overlay to be showing, not just announced.
        Assert.True(Pump(() => overlay.Shown is not null));
        Assert.Equal(("coins_small", "$0.99", "500 coins"), (overlay.Shown!.ProductId, overlay.Shown.PriceLabel, overlay.Shown.Description));

        // The player presses Pay on the sheet, through the real pointer path.
        Host.Input.Click(((RectTransform)overlay.PayButton!.Transform).WorldRect.Center);
        var verified = WaitFor("PurchaseVerified");

        string key = (string)verified["transactionKey"]!;
        Assert.Matches("^[0-9a-f]{32}$", key);
        Assert.Equal("DIRECT_GAMECENTER", verified["authorityMode"]);
        Assert.Equal("cp-1", verified["clientPurchaseId"]);
        Assert.Equal("coins_small", verified["productId"]);
        Assert.Equal("{\"1\":500}", verified["rewardJson"]);
        // The same event reports both opening and closing, so the last one must carry false.
        Assert.Equal(false, All("PaymentUiStateChanged").Last()["visible"]);
        Assert.Null(PaymentSheets.Current);
        // PaymentSheets.Current is already null, but the overlay is checked only after one more
        // host step, which gives it a frame to catch up.
        Host.Step();
        Assert.Null(overlay.Shown);

        TarnixSdkMirex.FinishPurchase(key, true);
        var finished = WaitFor("PurchaseFinished");
        Assert.Equal((true, "CONSUMED"), ((bool)finished["localHandled"]!, (string)finished["finalizationState"]!));

        // RestartSdk returns after BootstrapReady, and redeliveries are raised before that event,
        // so an empty list at this point means that the finished purchase was not delivered again.
        RestartSdk(Config(sheet: "ask"));
        Assert.Empty(All("PurchaseVerified"));
    }

    [Fact]
    public void A_canceled_sheet_raises_PurchaseCanceled_and_the_back_key_cancels()
    {
        StartSdk(Config(sheet: "ask"));
        Assert.True(TarnixSdkMirex.StartConsumablePurchase("coins_big", "cp-2"));
        // Back is pressed only once the sheet is up, so that the key press is what ends the
        // purchase.
        Assert.True(Pump(() => Host.World.FindFirst<PaymentSheetOverlay>()!.Shown is not null));
        // Amounts read as the shop shows them.
        Assert.Equal("3,000 coins + 1 drill", Host.World.FindFirst<PaymentSheetOverlay>()!.Shown!.Description);

        Host.Input.Back();
        var canceled = WaitFor("PurchaseCanceled");

        Assert.Equal("cp-2", canceled["clientPurchaseId"]);
        Assert.Empty(All("PurchaseVerified"));
    }

    [Fact]
    public void A_purchase_left_unfinished_is_delivered_again_at_the_next_bootstrap_until_finished_as_handled()
    {
        StartSdk(Config());
        // Waits for the event with its own clientPurchaseId. Without that match the second
        // coins_small purchase would get the event of an earlier one, and its key with it.
        string Buy(string product, string clientId)
        {
            Assert.True(TarnixSdkMirex.StartConsumablePurchase(product, clientId));
            return (string)WaitFor("PurchaseVerified", p => (string)p["clientPurchaseId"]! == clientId)["transactionKey"]!;
        }
        string handled = Buy("coins_big", "cp-a");
        string kept = Buy("coins_small", "cp-b");
        string neverFinished = Buy("coins_small", "cp-c");
        Assert.Equal(3, new[] { handled, kept, neverFinished }.Distinct().Count());
        // One finished as handled, one kept (the game could not grant it yet), one never finished (the app went away).
        TarnixSdkMirex.FinishPurchase(handled, true);
        TarnixSdkMirex.FinishPurchase(kept, false);
        // Finishing with false answers KEPT_FOR_RECOVERY. Waiting for it also lets the finish be
        // carried out before the restart.
        Assert.Equal("KEPT_FOR_RECOVERY", WaitFor("PurchaseFinished", p => (string)p["transactionKey"]! == kept)["finalizationState"]);

        RestartSdk(Config());

        var again = All("PurchaseVerified");
        // Only cp-b and cp-c come back, in the order they were bought and with the keys they had
        // before, so a game can recognise a grant it has already seen. The handled cp-a is absent.
        Assert.Equal(new[] { ("cp-b", kept), ("cp-c", neverFinished) }, again.Select(p => ((string)p["clientPurchaseId"]!, (string)p["transactionKey"]!)));
        Assert.All(again, p => Assert.Equal(("recovery", true), ((string)p["source"]!, (bool)p["redelivered"]!)));
        var names = Events.Select(e => e.Name).ToList();
        // Compares the last redelivery with the first ready event, so that the game has both
        // purchases before play starts. LastIndexOf cannot be -1 here, since the list was matched
        // above.
        Assert.True(names.LastIndexOf("PurchaseVerified") < names.IndexOf("BootstrapReady"));

        TarnixSdkMirex.FinishPurchase(kept, true);
        TarnixSdkMirex.FinishPurchase(neverFinished, true);
        WaitFor("PurchaseFinished", p => (string)p["transactionKey"]! == neverFinished);
        // Finishing the same key twice is harmless and is answered with a different state. The
        // match skips the two CONSUMED events already recorded since the restart.
        TarnixSdkMirex.FinishPurchase(kept, true);
        Assert.Equal("ALREADY_CONSUMED", WaitFor("PurchaseFinished", p => (string)p["finalizationState"]! != "CONSUMED")["finalizationState"]);
        RestartSdk(Config());
        Assert.Empty(All("PurchaseVerified"));
    }

    [Fact]
    public void A_pending_payment_settles_and_is_delivered_at_the_next_bootstrap()
    {
        StartSdk(Config(sheet: "pending"));
        Assert.True(TarnixSdkMirex.StartConsumablePurchase("coins_small", "cp-p"));
        Assert.Equal("cp-p", WaitFor("PurchasePending")["clientPurchaseId"]);
        Assert.Empty(All("PurchaseVerified"));

        // The sheet setting stays "pending", so it is the new bootstrap that settles the payment
        // and not a change of configuration.
        RestartSdk(Config(sheet: "pending"));

        var verified = Assert.Single(All("PurchaseVerified"));
        Assert.Equal("cp-p", verified["clientPurchaseId"]);
        Assert.Matches("^[0-9a-f]{32}$", (string)verified["transactionKey"]!);
    }

    [Fact]
    public void A_gift_code_is_redeemed_once_and_refused_the_second_time()
    {
        StartSdk(Config());

        // The configured code is WELCOME, so this input checks that surrounding spaces and letter
        // case are ignored.
        TarnixSdkMirex.RedeemCode(" welcome ");
        var ok = WaitFor("RedeemResult");
        Assert.Equal(true, ok["ok"]);
        Assert.Matches("^[0-9a-f]{32}$", (string)ok["transactionKey"]!);
        Assert.Equal("{\"1\":300}", ok["rewardJson"]);
        Assert.Equal("REDEEMING", All("RedeemStateChanged")[0]["state"]);

        // Without this the next WaitFor would return the successful result again.
        Events.Clear();
        TarnixSdkMirex.RedeemCode("WELCOME");
        var refused = WaitFor("RedeemResult");

        // WELCOME has perAccountUses 1, so the same account is refused, and a refusal carries an
        // empty transactionKey.
        Assert.Equal(false, refused["ok"]);
        Assert.Equal("SERVER_REJECTED", refused["errorCode"]);
        Assert.Contains("you have reached", (string)refused["message"]!, StringComparison.OrdinalIgnoreCase);
        Assert.Equal("", refused["transactionKey"]);
    }

    /// <summary>
    /// Three spaces count as empty, and the long code has 17 characters against a maxLength of 16;
    /// both end as EMPTY_INPUT, so only the message tells them apart. NOPE is not configured,
    /// OLDNEWS has an expiry time and SHUT is marked closed.
    /// </summary>
    [Theory]
    [InlineData("en", "NOPE", "SERVER_REJECTED", "not found")]
    [InlineData("en", "OLDNEWS", "SERVER_REJECTED", "expired")]
    [InlineData("en", "SHUT", "SERVER_REJECTED", "closed")]
    [InlineData("en", "   ", "EMPTY_INPUT", "cannot be empty")]
    [InlineData("en", "ABCDEFGHIJKLMNOPQ", "EMPTY_INPUT", "too long")]
    [InlineData("zh", "NOPE", "SERVER_REJECTED", "不存在")]
    [InlineData("zh", "OLDNEWS", "SERVER_REJECTED", "已过期")]
    [InlineData("zh", "SHUT", "SERVER_REJECTED", "已关闭")]
    [InlineData("zh", "", "EMPTY_INPUT", "不能为空")]
    public void Refused_gift_codes_carry_the_error_code_and_a_server_message_in_its_language(string language, string code, string errorCode, string fragment)
    {
        // The extra text begins with a comma because Config inserts it straight after its last
        // member.
        StartSdk(Config(",\"serverLanguage\":\"" + language + "\""));

        TarnixSdkMirex.RedeemCode(code);
        var result = WaitFor("RedeemResult");

        Assert.Equal((false, errorCode), ((bool)result["ok"]!, (string)result["errorCode"]!));
        Assert.Contains(fragment, (string)result["message"]!, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_code_with_a_usage_limit_is_refused_for_everybody_once_used_up()
    {
        // ONCEONLY has maxUses 1 and perAccountUses 0. The zero does not block the first
        // redemption, so the refusal below comes from the shared limit.
        StartSdk(Config());
        TarnixSdkMirex.RedeemCode("onceonly");
        Assert.Equal(true, WaitFor("RedeemResult")["ok"]);

        // Another account on the same server.
        Events.Clear();
        // Only the userId changes; the server folder stays, and with it the count of uses. The
        // first account's redemption was left unconfirmed, so the WaitFor below also relies on it
        // not being redelivered to player-8.
        RestartSdk(Config().Replace("player-7", "player-8"));
        TarnixSdkMirex.RedeemCode("ONCEONLY");
        var refused = WaitFor("RedeemResult");

        Assert.Contains("usage limit reached", (string)refused["message"]!, StringComparison.Ordinal);
    }

    [Fact]
    public void Marks_make_one_lazy_upload_after_the_delay_and_an_immediate_save_goes_up_at_once()
    {
        StartSdk(Config(lazyMs: 1000));
        Save.Level = 3;
        var marked = DateTime.UtcNow;
        TarnixSdkMirex.MarkCloudDirty("level_progress");
        TarnixSdkMirex.MarkCloudDirty("level_progress");
        TarnixSdkMirex.MarkCloudDirty("coins");

        var lazy = WaitFor("CloudSyncStateChanged", p => (string)p["state"]! == "UPLOADED");
        // The delay is 1000 ms; the bound of 950 leaves a little room for timer and clock
        // differences.
        Assert.True((DateTime.UtcNow - marked).TotalMilliseconds >= 950);
        // Three marks share one upload, which carries the reason of the first mark and not the
        // later "coins".
        Assert.Equal(("level_progress", false), ((string)lazy["reason"]!, (bool)lazy["immediate"]!));
        // Gives a second upload time to show itself before the count is checked.
        PumpFor(200);
        Assert.Single(All("CloudSyncStateChanged"), p => (string)p["state"]! == "UPLOADED");

        Save.Coins = 800;
        TarnixSdkMirex.MarkCloudDirty("level_progress");
        var now = DateTime.UtcNow;
        TarnixSdkMirex.SaveCloudNow("purchase");
        // The match needs the reason too, since the lazy upload's UPLOADED event is still in the
        // list.
        var immediate = WaitFor("CloudSyncStateChanged", p => (string)p["state"]! == "UPLOADED" && (string)p["reason"]! == "purchase");
        // 900 ms is below the lazy delay of 1000, so an upload that had waited for the timer would
        // fail here.
        Assert.True((DateTime.UtcNow - now).TotalMilliseconds < 900);
        Assert.Equal(true, immediate["immediate"]);
        Assert.Equal(2L, immediate["revision"]);
        // The immediate upload took the waiting lazy one along.
        PumpFor(1300);
        // Pumping for 1300 ms passes the 1000 ms delay of the last mark, and the count still
        // stands at one lazy and one immediate upload.
        Assert.Equal(2, All("CloudSyncStateChanged").Count(p => (string)p["state"]! == "UPLOADED"));
        // The copy kept as remote must equal the current save, level 3 with 800 coins, which shows
        // that the change made just before SaveCloudNow was included.
        Assert.Equal(Save.BuildSnapshot(), TarnixSdkMirex.GetCachedRemoteSnapshot());
    }

    [Fact]
    public void A_cloud_copy_replaces_a_fresh_game_on_another_device_through_the_guarded_apply()
    {
        StartSdk(Config());
        Save.Level = 9;
        Save.Coins = 1234;
        TarnixSdkMirex.SaveCloudNow("purchase");
        WaitFor("CloudSyncStateChanged", p => (string)p["state"]! == "UPLOADED");

        // A new device: a fresh game and no sync memory of the account.
        foreach (var f in Directory.GetFiles(ServerFolder, "device_sync.json", SearchOption.AllDirectories))
        {
            // Only the device's sync memory goes; the cloud copy with level 9 stays in the server
            // folder.
            File.Delete(f);
        }
        Save.Level = 0;
        Save.Coins = 300;
        // Empties the call record so that the sequence checked at the end belongs to the restart
        // alone.
        while (Save.Calls.TryDequeue(out _))
        {
        }
        RestartSdk(Config());

        Assert.Equal((9L, 1234L), (Save.Level, Save.Coins));
        Assert.Contains(All("CloudSyncStateChanged"), p => (string)p["state"]! == "APPLIED");
        // HasPersistableData is true only above level 0: false for the fresh game, true for the
        // cloud copy at level 9. The cloud text is migrated before it is judged, and the local
        // snapshot is built once more just before the apply.
        Assert.Equal(new[] { "build", "has", "migrate", "has", "build", "apply" }, Save.Calls);
    }

    [Fact]
    public void After_a_sign_out_the_cloud_copy_comes_back_and_unsent_changes_went_up_first()
    {
        // A delay of 60 seconds is far longer than the test's waits, so the level can reach the
        // cloud only through the sign-out.
        StartSdk(Config(lazyMs: 60000));
        Save.Level = 5;
        TarnixSdkMirex.MarkCloudDirty("level_progress");

        Assert.True(TarnixSdkMirex.SignOut());
        Assert.False(TarnixSdkMirex.IsSignedIn());
        // Nothing pumps between SignOut and this reset, so the snapshot with level 5 must have
        // been built before SignOut returned.
        Save.Level = 0;
        Save.Coins = 300;
        RestartSdk(Config(lazyMs: 60000));

        Assert.Equal(5L, Save.Level);
    }

    [Fact]
    public void No_key_of_the_configuration_reaches_a_log_line_or_an_event()
    {
        const string secret = "sk_live_7f3a9c0d2e1b";
        StartSdk(Config(",\"appKey\":\"" + secret + "\""));
        Assert.True(TarnixSdkMirex.StartConsumablePurchase("coins_small", "cp-s"));
        var verified = WaitFor("PurchaseVerified");
        Assert.Matches("^[0-9a-f]{64}$", (string)verified["signature"]!);
        TarnixSdkMirex.RedeemCode("WELCOME");
        WaitFor("RedeemResult");

        // A key put where another member belongs must not be echoed by the error either.
        TarnixSdkMirex.ResetForColdStart();
        // A configuration error makes Initialize return false and log the reason. The message
        // names the member and the permitted values, but not the value it was given.
        Assert.False(TarnixSdkMirex.Initialize(Config(",\"serverLanguage\":\"" + secret + "\"")));
        Assert.True(Log.Contains("[TarnixSDK] init failed: config: serverLanguage must be en or zh", LogLevel.Error));
        // Config already writes latencyMs as 0, so the extra one is a duplicate and is refused as
        // such, again without showing its value.
        Assert.False(TarnixSdkMirex.Initialize(Config(",\"latencyMs\":\"" + secret + "\"")));
        Assert.True(Log.Contains("[TarnixSDK] init failed: config: the member latencyMs appears twice", LogLevel.Error));

        // Neither the log nor the events were cleared on the way, so both checks cover the
        // purchase and the redemption as well as the failed starts.
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(secret, StringComparison.Ordinal));
        Assert.DoesNotContain(Events, e => e.Payload.Contains(secret, StringComparison.Ordinal));
    }

    [Fact]
    public void Fault_switches_refuse_initialisation_fail_the_catalog_with_5xx_and_drop_or_repeat_events()
    {
        // StartSdk cannot be used here because it waits for a ready event that a refused start
        // does not raise.
        MirexMainThreadDispatcher.EnsureExists();
        // Unlike a configuration error, a refused start still returns true; the refusal arrives
        // later as an OnInitResult event.
        Assert.True(TarnixSdkMirex.Initialize(Config(",\"faults\":{\"refuseInit\":true}")));
        var init = WaitFor("OnInitResult");
        Assert.Equal((false, "INIT_REFUSED"), ((bool)init["ok"]!, (string)init["errorCode"]!));
        Assert.False(TarnixSdkMirex.InstallBuiltinUi());

        RestartSdk(Config(",\"faults\":{\"catalog5xx\":2,\"dropEvents\":[\"BootstrapProgress\"],\"duplicateEvents\":[\"LoginStateChanged\"]}"));
        // A dropped event is only withheld from the game: the bootstrap still reached ready, or
        // RestartSdk would have failed.
        Assert.Empty(All("BootstrapProgress"));
        Assert.Equal(2, All("LoginStateChanged").Count);
        var answers = new List<string>();
        // Waiting for every answer before the next request keeps the order fixed. A catalog5xx of
        // 2 fails the first two requests and lets the third through, so the bootstrap itself must
        // not use up any of the failures.
        for (int i = 0; i < 3; i++)
        {
            TarnixSdkMirex.RequestStoreCatalog(answers.Add);
            int want = i + 1;
            Assert.True(Pump(() => answers.Count == want));
        }
        Assert.Equal(new long[] { 503, 503, 200 }, answers.Select(a => (long)Parse(a)["httpStatus"]!));
    }

    [Fact]
    public void An_unreadable_server_file_is_set_aside_and_the_sdk_goes_on()
    {
        StartSdk(Config());
        Assert.True(TarnixSdkMirex.StartConsumablePurchase("coins_small", "cp-c"));
        WaitFor("PurchaseVerified");
        string orders = Directory.GetFiles(ServerFolder, "orders.json", SearchOption.AllDirectories).Single();
        File.WriteAllText(orders, "{ not json");

        // The damaged file is met during this start, which must still reach ready.
        RestartSdk(Config());

        Assert.True(File.Exists(orders + ".corrupt"));
        // The damaged text is kept unchanged under the new name, so that it can still be examined.
        Assert.Equal("{ not json", File.ReadAllText(orders + ".corrupt"));
        Assert.True(Log.Contains("[LocalSdk] server file unreadable, set aside: orders.json", LogLevel.Warning));
    }
}
