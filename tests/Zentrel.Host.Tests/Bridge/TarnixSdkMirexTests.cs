/*
 * Drives the static TarnixSdkMirex bridge against a fake Java object, along with the JSON helpers
 * Json.Object and PurchaseResult.Parse. RegisterJava puts the fake class and player activity into
 * the registry, Initialize constructs and attaches the fake, and tests then read its recorded
 * calls or invoke the listener, catalog callback and snapshot proxy it was handed. Events and
 * catalog answers coming from Java wait in a queue until Host.Step runs on the test thread, so
 * tests assert "nothing yet" before the step and the result after it. Snapshot requests instead
 * block the calling thread until the main loop serves them, which is why Ask pumps the loop while
 * a second thread makes the call.
 */
using TarnixSDK;
using Zentrel.Engine;
using Zentrel.Engine.Interop;

namespace Zentrel.Host.Tests.Bridge;

public sealed class TarnixSdkMirexTests : BridgeFixture
{
    /// <summary>
    /// Compared as exact text, so member order and spacing count. The same answer is expected for a
    /// catalog request made before Initialize and for one that Java refuses.
    /// </summary>
    private const string NotReady = "{\"httpStatus\":0,\"code\":-1,\"message\":\"sdk not initialized\",\"data\":{},\"error_code\":\"SDK_NOT_READY\"}";
    /// <summary>
    /// Gains an entry per constructed bridge object, so its count shows whether Initialize built a
    /// new object, reused the old one or built none.
    /// </summary>
    private readonly List<FakeJavaBridge> made = new();
    /// <summary>
    /// Stores the delivering thread's id beside each event, so a test can prove that delivery
    /// happened on the main thread and not on the Java thread that raised it.
    /// </summary>
    private readonly List<(string Event, string Payload, int Thread)> events = new();
    private readonly object activity = new();

    public TarnixSdkMirexTests()
    {
        // Subscribing in the constructor puts Record ahead of the handlers a test adds, so it sees
        // an event before a later handler throws or changes the subscriptions.
        TarnixSdkMirex.OnEvent += Record;
    }

    /// <summary>
    /// Follows the newest object and throws while none has been made. A test that needs the old
    /// listener or proxy after a cold start must take it before the next Initialize.
    /// </summary>
    private FakeJavaBridge Fake => made[^1];

    private void Record(string e, string p) => events.Add((e, p, Environment.CurrentManagedThreadId));

    /// <summary>
    /// Passing false for a flag leaves that Java class unregistered, which is how a missing class
    /// is simulated. The factory runs when the bridge object is constructed, not here, so a test
    /// can register Java and still find made empty.
    /// </summary>
    private void RegisterJava(bool bridge = true, bool player = true, Action<FakeJavaBridge>? setUp = null)
    {
        if (bridge)
        {
            JavaRegistry.RegisterClass(TarnixSdkMirex.BridgeClass, _ =>
            {
                var f = new FakeJavaBridge();
                // Runs before the object is added to made, so a setUp that reads made.Count sees
                // the number of earlier objects: 0 for the first, 1 for the second.
                setUp?.Invoke(f);
                made.Add(f);
                return f;
            });
        }
        if (player)
        {
            JavaRegistry.RegisterClass(JavaPlayer.ClassName);
            JavaRegistry.RegisterStaticField(JavaPlayer.ClassName, JavaPlayer.CurrentActivityField, () => activity);
        }
    }

    [Fact]
    public void Every_operation_before_Initialize_answers_its_default_without_error()
    {
        // Java is fully registered, so the defaults below come from the missing Initialize and not
        // from a missing class.
        RegisterJava();
        MirexMainThreadDispatcher.EnsureExists();

        Assert.False(TarnixSdkMirex.InstallBuiltinUi());
        Assert.False(TarnixSdkMirex.IsSignedIn());
        Assert.Equal("", TarnixSdkMirex.GetUserId());
        Assert.Equal("", TarnixSdkMirex.GetDisplayName());
        Assert.False(TarnixSdkMirex.StartConsumablePurchase("coins", "c1"));
        Assert.False(TarnixSdkMirex.CanUsePayments());
        Assert.Equal("", TarnixSdkMirex.GetLocalizedProductPrice("coins"));
        Assert.False(TarnixSdkMirex.CheckpointCloudLocal());
        Assert.Equal("{}", TarnixSdkMirex.GetCachedRemoteSnapshot());
        Assert.False(TarnixSdkMirex.SignOut());
        Assert.False(TarnixSdkMirex.SignOutAndRestart());
        Assert.False(TarnixSdkMirex.RestartApplication());
        // These calls return nothing, so the check is that none of them throws; the empty made and
        // events lists at the end show that they also had no side effect there.
        TarnixSdkMirex.Bootstrap();
        TarnixSdkMirex.LoginInteractive();
        TarnixSdkMirex.AcceptLegalDocuments();
        TarnixSdkMirex.StartPurchase("coins");
        TarnixSdkMirex.RegisterConsumableProducts("[]");
        TarnixSdkMirex.FinishPurchase("k", true);
        TarnixSdkMirex.SetSnapshotProvider(new MemoryProvider());
        TarnixSdkMirex.MarkCloudDirty("level");
        TarnixSdkMirex.SaveCloudNow("purchase");
        TarnixSdkMirex.RedeemCode("GIFT");
        TarnixSdkMirex.TrackEvent("e", "{}");
        TarnixSdkMirex.FlushTelemetry();
        TarnixSdkMirex.RequestBootstrapExit("bye");
        TarnixSdkMirex.OnHostResume();
        TarnixSdkMirex.OnHostPause();
        TarnixSdkMirex.OnHostStop();
        TarnixSdkMirex.OnHostDestroy();

        string? catalog = null;
        int thread = -1;
        TarnixSdkMirex.RequestStoreCatalog(r =>
        {
            catalog = r;
            thread = Environment.CurrentManagedThreadId;
        });
        // Even an answer that is known at once is not given inside the call. The callback waits
        // for the next step, so callers can rely on it running after RequestStoreCatalog has
        // returned.
        Assert.Null(catalog);
        Host.Step();
        Assert.Equal(NotReady, catalog);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Empty(made);
        Assert.Empty(events);
    }

    [Fact]
    public void Initialize_off_the_main_thread_is_refused_and_after_success_answers_true_from_any_thread()
    {
        RegisterJava();
        MirexMainThreadDispatcher.EnsureExists();

        Assert.False(OnOtherThread(() => TarnixSdkMirex.Initialize("{}")));
        Assert.True(Log.Contains("[TarnixSDK] Initialize must be called from the Mirex main thread.", LogLevel.Error));
        Assert.Empty(made);
        // The step would deliver a queued event, so the empty list after it shows that this
        // refusal raises no OnInitResult, unlike a failure on the main thread.
        Host.Step();
        Assert.Empty(events);

        Assert.True(TarnixSdkMirex.Initialize("{\"cfg\":1}"));
        // The order matters here: the activity is attached before the configuration is passed to
        // initialize.
        Assert.Equal(new[] { "attachMirex", "initialize" }, Fake.Calls);
        Assert.Same(activity, Fake.Activity);
        Assert.Equal("{\"cfg\":1}", Fake.Config);
        // The dollar sign is Java's binary name for a nested type; a proxy must be declared under
        // this exact form to match the interface.
        Assert.True(Fake.Listener!.Implements("com.tarnix.sdk.mirex.TarnixSdkMirexBridge$MirexEventListener"));

        // Once initialized, the thread check no longer applies and the call does not reach Java:
        // the recorded calls stay at two and no second object is made.
        Assert.True(OnOtherThread(() => TarnixSdkMirex.Initialize("{}")));
        Assert.Single(made);
        Assert.Equal(2, Fake.Calls.Count);
    }

    /// <summary>
    /// Picks the stage that breaks: constructing the bridge object, reading the current activity,
    /// or the Java initialize call itself.
    /// </summary>
    public enum InitFault
    {
        NoBridgeClass,
        NoPlayerClass,
        JavaError,
    }

    [Theory]
    [InlineData(InitFault.NoBridgeClass, "com.tarnix.sdk.mirex.TarnixSdkMirexBridge")]
    [InlineData(InitFault.NoPlayerClass, "com.zentrel.engine.player.ZentrelPlayer")]
    [InlineData(InitFault.JavaError, "config has no account")]
    public void A_failed_Initialize_tells_the_handlers_at_once_with_CONFIG_INVALID(InitFault fault, string message)
    {
        // A single fault is active per case. The expected message is the absent class's name for
        // the first two cases and Java's own error text for the third.
        RegisterJava(bridge: fault != InitFault.NoBridgeClass, player: fault != InitFault.NoPlayerClass,
            setUp: f => f.InitializeError = fault == InitFault.JavaError ? "config has no account" : null);

        Assert.False(TarnixSdkMirex.Initialize("{}"));

        Assert.True(Log.Contains("[TarnixSDK] init failed: " + message, LogLevel.Error));
        // No Host.Step comes before this, so the failure event is delivered inside Initialize
        // itself, unlike events raised through the Java listener.
        var e = Assert.Single(events);
        Assert.Equal(("OnInitResult", "{\"ok\":false,\"errorCode\":\"CONFIG_INVALID\"}"), (e.Event, e.Payload));
        Assert.False(TarnixSdkMirex.IsInitialized);
    }

    [Fact]
    public void A_bridge_object_made_by_a_failed_Initialize_is_reused_and_refuses_purchases_until_a_success()
    {
        // The error is decided at construction: the first object gets "offline", while the one
        // made after the cold start finds made.Count at 1 and gets none.
        RegisterJava(setUp: f => f.InitializeError = made.Count == 0 ? "offline" : null);
        Assert.False(TarnixSdkMirex.Initialize("{}"));

        // Operations already reach the object, except purchases.
        Assert.True(TarnixSdkMirex.IsSignedIn());
        Assert.False(TarnixSdkMirex.StartConsumablePurchase("coins", "c1"));
        // The fake records arguments after the method name, so the match is on the prefix; an
        // exact comparison with the bare name would pass even if the purchase had gone through.
        Assert.DoesNotContain(Fake.Calls, c => c.StartsWith("startConsumablePurchase", StringComparison.Ordinal));

        // Must be cleared on the object itself, because reuse means the factory and its setUp do
        // not run again.
        Fake.InitializeError = null;
        Assert.True(TarnixSdkMirex.Initialize("{}"));
        Assert.Single(made);
        // The retry repeats both attach and initialize on the same object. The refused purchase
        // leaves no entry between them.
        Assert.Equal(new[] { "attachMirex", "initialize", "isSignedIn", "attachMirex", "initialize" }, Fake.Calls);
        Assert.True(TarnixSdkMirex.StartConsumablePurchase("coins", "c1"));

        // A cold start drops the object: the next start makes a new one with a new listener.
        var firstListener = Fake.Listener;
        TarnixSdkMirex.ResetForColdStart();
        // The same query answered true before the reset, so false here shows that the call no
        // longer reaches the old object.
        Assert.False(TarnixSdkMirex.IsSignedIn());
        Assert.True(TarnixSdkMirex.Initialize("{}"));
        Assert.Equal(2, made.Count);
        Assert.NotSame(firstListener, Fake.Listener);
    }

    [Fact]
    public void Operations_go_to_java_by_name_with_their_arguments_and_null_texts_become_defaults()
    {
        RegisterJava();
        Assert.True(TarnixSdkMirex.Initialize("{}"));
        // Makes the fake's text getters return null, to show that null is turned into an empty
        // string for three of them and into an empty JSON object for the remote snapshot.
        Fake.TextAnswer = null;

        Assert.Equal("", TarnixSdkMirex.GetUserId());
        Assert.Equal("", TarnixSdkMirex.GetDisplayName());
        Assert.Equal("", TarnixSdkMirex.GetLocalizedProductPrice("coins_1"));
        Assert.Equal("{}", TarnixSdkMirex.GetCachedRemoteSnapshot());
        Fake.TextAnswer = "u-1";
        Assert.Equal("u-1", TarnixSdkMirex.GetUserId());
        Assert.True(TarnixSdkMirex.StartConsumablePurchase("coins_1", "cp-9"));
        TarnixSdkMirex.FinishPurchase("tk", false);
        TarnixSdkMirex.TrackEvent("level_won", "{\"n\":1}");
        TarnixSdkMirex.SetSnapshotProvider(new MemoryProvider());
        TarnixSdkMirex.OnHostPause();
        TarnixSdkMirex.OnHostStop();

        // Compares the whole call history, so an extra, missing or reordered Java call fails the
        // test. Arguments follow the name after a space, and a bool appears in .NET form, as in
        // "False".
        Assert.Equal(new[]
        {
            "attachMirex", "initialize",
            "getUserId", "getDisplayName", "getLocalizedProductPrice coins_1", "getCachedRemoteSnapshot", "getUserId",
            "startConsumablePurchase coins_1 cp-9", "finishPurchase tk False", "trackEvent level_won {\"n\":1}",
            "setSnapshotProvider", "onHostPause", "onHostStop",
        }, Fake.Calls);
        Assert.True(Fake.SnapshotProvider!.Implements("com.tarnix.sdk.mirex.TarnixSdkMirexBridge$MirexSnapshotProvider"));
    }

    [Fact]
    public void Restart_errors_raised_by_java_answer_false_and_are_logged()
    {
        // One error serves both restart calls; the log lines differ by the operation's name, so
        // each must catch and report the error for itself.
        RegisterJava(setUp: f => f.RestartError = "not allowed");
        Assert.True(TarnixSdkMirex.Initialize("{}"));

        Assert.False(TarnixSdkMirex.RestartApplication());
        Assert.False(TarnixSdkMirex.SignOutAndRestart());

        Assert.True(Log.Contains("[TarnixSDK] restartApplication failed: not allowed", LogLevel.Error));
        Assert.True(Log.Contains("[TarnixSDK] signOutAndRestart failed: not allowed", LogLevel.Error));
    }

    [Fact]
    public void Events_from_java_threads_reach_every_handler_in_order_on_the_main_thread_and_a_throwing_handler_stops_none()
    {
        RegisterJava();
        Assert.True(TarnixSdkMirex.Initialize("{}"));
        var second = new List<string>();
        SdkEventHandler throwing = (e, _) => throw new InvalidOperationException("handler broke on " + e);
        SdkEventHandler counting = (e, _) => second.Add(e);
        TarnixSdkMirex.OnEvent += throwing;
        TarnixSdkMirex.OnEvent += counting;
        TarnixSdkMirex.OnEvent += counting;
        // Removal takes away one registration, not all equal ones: two added, one removed and one
        // added again leaves counting registered twice.
        TarnixSdkMirex.OnEvent -= counting;
        TarnixSdkMirex.OnEvent += counting;

        OnOtherThread(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                Fake.Listener!.Invoke("onMirexEvent", new object?[] { "E" + i, "{\"i\":" + i + "}" });
            }
            return 0;
        });
        // Raised from the main thread with a null payload. It is still queued behind the fifty
        // earlier events, and its payload arrives as an empty JSON object.
        Fake.Listener!.Invoke("onMirexEvent", new object?[] { "SdkLog", null });
        Assert.Empty(events);

        Host.Step();

        Assert.Equal(Enumerable.Range(0, 50).Select(i => "E" + i).Append("SdkLog"), events.Select(e => e.Event));
        Assert.Equal("{\"i\":7}", events[7].Payload);
        Assert.Equal("{}", events[^1].Payload);
        Assert.All(events, e => Assert.Equal(Environment.CurrentManagedThreadId, e.Thread));
        // Two registrations times 51 events (50 from the loop plus SdkLog) gives 102 calls,
        // although the throwing handler was added before them and fails on each event.
        Assert.Equal(2 * 51, second.Count);
        Assert.Equal(51, Log.Count("[TarnixSDK] handler error: handler broke on ", LogLevel.Error));
    }

    [Fact]
    public void Handlers_added_or_removed_while_an_event_is_delivered_take_effect_from_the_next_event()
    {
        RegisterJava();
        Assert.True(TarnixSdkMirex.Initialize("{}"));
        var late = new List<string>();
        SdkEventHandler lateHandler = (e, _) => late.Add(e);
        // Declared before it is assigned because the lambda has to name itself in order to
        // unsubscribe.
        SdkEventHandler once = null!;
        once = (e, _) =>
        {
            late.Add("once " + e);
            TarnixSdkMirex.OnEvent -= once;
            TarnixSdkMirex.OnEvent += lateHandler;
        };
        TarnixSdkMirex.OnEvent += once;
        // Removing a handler that is not there changes nothing.
        TarnixSdkMirex.OnEvent -= (e, _) => late.Add("never");

        Fake.Listener!.Invoke("onMirexEvent", new object?[] { "A", "{}" });
        // A null event name is delivered as an empty string, so the handlers receive no null.
        Fake.Listener!.Invoke("onMirexEvent", new object?[] { null, "{\"n\":1}" });
        Host.Step();

        // During "A" the handler swaps itself for lateHandler, yet lateHandler does not see "A".
        // The second event, with its empty name, reaches lateHandler alone of the two.
        Assert.Equal(new[] { "once A", "" }, late);
        Assert.Equal(new[] { ("A", "{}"), ("", "{\"n\":1}") }, events.Select(e => (e.Event, e.Payload)));
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void Catalog_results_for_other_request_ids_are_ignored_and_the_matching_one_arrives_on_the_main_thread()
    {
        RegisterJava();
        Assert.True(TarnixSdkMirex.Initialize("{}"));
        var results = new List<string>();
        TarnixSdkMirex.RequestStoreCatalog(results.Add);
        TarnixSdkMirex.RequestStoreCatalog(null);
        // Each request carries its own id and callback object; the id is 32 lowercase hex digits
        // and differs between requests.
        var (id, callback) = Fake.CatalogRequests[0];
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.NotEqual(id, Fake.CatalogRequests[1].RequestId);
        Assert.Equal(2, TarnixSdkMirex.PendingCatalogRequests);

        OnOtherThread(() =>
        {
            // Ids are compared with case, so the upper-case form of the right id does not match.
            callback.Invoke("onStoreCatalogResult", new object?[] { id.ToUpperInvariant(), "{\"wrong\":1}" });
            // A valid id of another pending request is also ignored when it arrives on this
            // callback, so a callback settles its own request and no other. Both requests
            // therefore stay pending.
            callback.Invoke("onStoreCatalogResult", new object?[] { Fake.CatalogRequests[1].RequestId, "{\"other\":1}" });
            return 0;
        });
        Host.Step();
        Assert.Empty(results);
        Assert.Equal(2, TarnixSdkMirex.PendingCatalogRequests);

        // The matching id with a null result completes the request with an empty JSON object, and
        // again not before the next step.
        OnOtherThread(() => callback.Invoke("onStoreCatalogResult", new object?[] { id, null }));
        Assert.Empty(results);
        Host.Step();
        Assert.Equal(new[] { "{}" }, results);
        Assert.Equal(1, TarnixSdkMirex.PendingCatalogRequests);

        // A result for a request without a callback is dropped quietly.
        var (id2, callback2) = Fake.CatalogRequests[1];
        callback2.Invoke("onStoreCatalogResult", new object?[] { id2, "{\"httpStatus\":200}" });
        Host.Step();
        Assert.Equal(0, TarnixSdkMirex.PendingCatalogRequests);
        Assert.DoesNotContain(Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_catalog_request_that_java_refuses_answers_not_ready_at_the_next_drain()
    {
        RegisterJava(setUp: f => f.RequestCatalogError = "no network");
        Assert.True(TarnixSdkMirex.Initialize("{}"));
        string? result = null;

        TarnixSdkMirex.RequestStoreCatalog(r => result = r);

        Assert.Null(result);
        // The refused request is removed from the pending set at once, while its callback still
        // waits for the step, so the two must not be assumed to happen together.
        Assert.Equal(0, TarnixSdkMirex.PendingCatalogRequests);
        Assert.True(Log.Contains("[TarnixSDK] requestStoreCatalog failed: no network", LogLevel.Error));
        Host.Step();
        Assert.Equal(NotReady, result);
    }

    [Fact]
    public void After_a_cold_start_the_old_bridge_objects_events_and_snapshot_requests_go_nowhere()
    {
        RegisterJava();
        Assert.True(TarnixSdkMirex.Initialize("{}"));
        var provider = new MemoryProvider { Data = "{\"save\":1}" };
        TarnixSdkMirex.SetSnapshotProvider(provider);
        var oldListener = Fake.Listener!;
        var oldProxy = Fake.SnapshotProvider!;
        // Queued before the reset and not yet delivered, so the reset has to discard waiting
        // events as well as cut off the old listener, which is tried again afterwards.
        oldListener.Invoke("onMirexEvent", new object?[] { "BootstrapReady", "{\"queued\":true}" });

        TarnixSdkMirex.ResetForColdStart();
        oldListener.Invoke("onMirexEvent", new object?[] { "BootstrapReady", "{\"late\":true}" });
        Host.Step();

        Assert.Empty(events);
        // The first argument equals the provider's current data, so a live session would have
        // applied the second. Refusal must therefore come from the ended session, and the
        // unchanged data confirms it.
        var e = Fails(() => oldProxy.Invoke("tryApplySnapshot", new object?[] { "{\"save\":1}", "{\"save\":2}" }));
        Assert.Contains("ended", e.InnerException!.Message);
        Assert.Equal("{\"save\":1}", provider.Data);

        // The new session speaks as before.
        Assert.True(TarnixSdkMirex.Initialize("{}"));
        Fake.Listener!.Invoke("onMirexEvent", new object?[] { "BootstrapReady", "{}" });
        Host.Step();
        Assert.Equal("BootstrapReady", Assert.Single(events).Event);
    }

    [Fact]
    public void Snapshot_requests_from_a_java_thread_run_the_provider_on_the_main_thread()
    {
        RegisterJava();
        Assert.True(TarnixSdkMirex.Initialize("{}"));
        var provider = new MemoryProvider { Data = "{\"save\":1}" };
        TarnixSdkMirex.SetSnapshotProvider(provider);
        var proxy = Fake.SnapshotProvider!;

        // The proxy call blocks its thread until the main loop runs the provider, so it goes
        // through Ask, which keeps the loop turning.
        Assert.Equal("{\"save\":1}", Ask(() => proxy.Invoke("buildSnapshot", null)));
        Assert.Equal("{\"save\":1}+m", Ask(() => proxy.Invoke("migrateSnapshot", new object?[] { "{\"save\":1}" })));
        Assert.Equal(true, Ask(() => proxy.Invoke("hasPersistableData", new object?[] { "x" })));

        // The guarded apply only applies over the data it was shown, to the character.
        Assert.Equal(false, Ask(() => proxy.Invoke("tryApplySnapshot", new object?[] { "{\"save\":1} ", "{\"save\":2}" })));
        Assert.Equal("{\"save\":1}", provider.Data);
        Assert.Equal(true, Ask(() => proxy.Invoke("tryApplySnapshot", new object?[] { "{\"save\":1}", "{\"save\":2}" })));
        Assert.Equal("{\"save\":2}", provider.Data);
        // The plain apply takes no expected text and overwrites whatever is there.
        Ask(() => proxy.Invoke("applySnapshot", new object?[] { "{\"save\":3}" }));
        Assert.Equal("{\"save\":3}", provider.Data);
        // Covers the build and apply calls, the ones in which MemoryProvider records its thread.
        Assert.All(provider.Threads, t => Assert.Equal(Environment.CurrentManagedThreadId, t));

        // White space alone counts as an empty snapshot. This error reaches the Java thread
        // directly, without the dispatch wrapper that an exception thrown by the provider gets.
        provider.Data = "  ";
        Assert.Equal("Snapshot provider returned an empty snapshot.", Assert.IsType<InvalidOperationException>(Fails(() => proxy.Invoke("buildSnapshot", null))).Message);
        provider.Migrated = "";
        Assert.Equal("Snapshot migration returned an empty snapshot.", Assert.IsType<InvalidOperationException>(Fails(() => proxy.Invoke("migrateSnapshot", new object?[] { "{}" }))).Message);
    }

    [Fact]
    public void A_provider_error_reaches_a_java_thread_wrapped_and_the_main_thread_unchanged()
    {
        RegisterJava();
        Assert.True(TarnixSdkMirex.Initialize("{}"));
        TarnixSdkMirex.SetSnapshotProvider(new MemoryProvider { ApplyError = new FormatException("cloud snapshot has no save object") });
        var proxy = Fake.SnapshotProvider!;

        // From another thread the provider's exception becomes the inner exception of a dispatch
        // error; Fails has already removed the AggregateException that Ask adds.
        var wrapped = Assert.IsType<InvalidOperationException>(Fails(() => proxy.Invoke("applySnapshot", new object?[] { "{}" })));
        Assert.Equal("Mirex main-thread dispatch failed.", wrapped.Message);
        Assert.Equal("cloud snapshot has no save object", wrapped.InnerException!.Message);

        // Called on the main thread, the request runs in place without pumping, and the provider's
        // own exception type comes through.
        var direct = Assert.Throws<FormatException>(() => proxy.Invoke("applySnapshot", new object?[] { "{}" }));
        Assert.Equal("cloud snapshot has no save object", direct.Message);
    }

    [Fact]
    public void A_snapshot_proxy_without_a_provider_refuses_every_request_and_changes_nothing()
    {
        RegisterJava();
        Assert.True(TarnixSdkMirex.Initialize("{}"));
        // Setting null still hands Java a proxy, so a later request gets a clear error and not a
        // null reference.
        TarnixSdkMirex.SetSnapshotProvider(null!);
        var proxy = Fake.SnapshotProvider!;
        var requests = new (string Method, object?[]? Args)[]
        {
            ("buildSnapshot", null),
            ("migrateSnapshot", new object?[] { "{}" }),
            ("tryApplySnapshot", new object?[] { "{}", "{}" }),
            ("applySnapshot", new object?[] { "{}" }),
            ("hasPersistableData", new object?[] { "{}" }),
        };

        // Each method is tried from both sides, since the error is direct on the main thread and
        // wrapped when it comes through the dispatcher.
        foreach (var (method, args) in requests)
        {
            var direct = Assert.Throws<InvalidOperationException>(() => proxy.Invoke(method, args));
            Assert.Equal("No snapshot provider is set.", direct.Message);
            var wrapped = Assert.IsType<InvalidOperationException>(Fails(() => proxy.Invoke(method, args)));
            Assert.Equal("No snapshot provider is set.", wrapped.InnerException?.Message);
        }
    }

    [Fact]
    public void A_snapshot_request_times_out_at_the_dispatch_limit_while_the_loop_is_stopped_and_changes_nothing()
    {
        Assert.Equal(10000, MirexMainThreadDispatcher.BlockingLimitMs);
        // Shortens the wait for this test, after checking that the default is ten seconds.
        MirexMainThreadDispatcher.BlockingLimitMs = 400;
        RegisterJava();
        Assert.True(TarnixSdkMirex.Initialize("{}"));
        var provider = new MemoryProvider { Data = "{\"save\":1}" };
        TarnixSdkMirex.SetSnapshotProvider(provider);
        var proxy = Fake.SnapshotProvider!;

        var started = DateTime.UtcNow;
        // Uses OnOtherThread and not Ask: the main thread waits here without pumping, so the
        // request cannot be served and must run into the limit.
        var error = Assert.Throws<AggregateException>(() => OnOtherThread(() => proxy.Invoke("applySnapshot", new object?[] { "{\"save\":9}" })));

        // The lower bound sits 10 ms under the 400 ms limit to allow for clock granularity; the
        // wide upper bound tolerates a slow machine.
        Assert.InRange((DateTime.UtcNow - started).TotalMilliseconds, 390, 20000);
        Assert.Equal("Mirex main-thread snapshot apply timed out.", error.InnerException!.Message);
        Assert.True(Log.Contains("[TarnixSDK] main-thread dispatch timed out after 400ms", LogLevel.Warning));
        // Turning the loop again would run the abandoned request if it were still queued. The
        // untouched data and the empty thread list show that it was cancelled, so Java is not told
        // of a timeout for an apply that happens later.
        Host.Steps(2);
        Assert.Equal("{\"save\":1}", provider.Data);
        Assert.Empty(provider.Threads);
    }

    [Theory]
    [InlineData(new object?[] { "ok", false, "errorCode", "CONFIG_INVALID" }, "{\"ok\":false,\"errorCode\":\"CONFIG_INVALID\"}")]
    [InlineData(new object?[] { "msg", "say \"hi\"\nnow\r\\" }, "{\"msg\":\"say \\\"hi\\\"\\nnow\\r\\\\\"}")]
    [InlineData(new object?[] { "n", 42, "x", 0.5, "none", null, "yes", true }, "{\"n\":42,\"x\":0.5,\"none\":null,\"yes\":true}")]
    [InlineData(new object?[] { "tab", "a\tb" }, "{\"tab\":\"a\\u0009b\"}")]
    [InlineData(new object?[] { }, "{}")]
    public void Json_Object_writes_compact_object_text(object?[] pairs, string expected)
    {
        Assert.Equal(expected, Json.Object(pairs));
    }

    [Fact]
    public void Json_Object_with_an_odd_count_is_an_index_error()
    {
        // Three arguments make one full pair and a name without a value; reading that value runs
        // past the end of the array.
        Assert.Throws<IndexOutOfRangeException>(() => Json.Object("ok", true, "dangling"));
    }

    [Theory]
    [InlineData("{}", "", "purchase", "", "", null, null, null)]
    [InlineData("{\"transactionKey\":\"tk\",\"source\":\"redelivery\",\"authorityMode\":\"DIRECT_GAMECENTER\",\"productId\":\"coins_1\",\"rewardJson\":\"{\\\"1\\\":500}\",\"grantId\":\"g7\",\"projection\":{\"coins\":800,\"list\":[1,2]}}",
        "tk", "redelivery", "DIRECT_GAMECENTER", "coins_1", "{\"1\":500}", "g7", "{\"coins\":800,\"list\":[1,2]}")]
    [InlineData("{\"transactionKey\":5,\"source\":null,\"rewardJson\":{\"1\":5},\"projection\":null}", "", "purchase", "", "", null, null, "null")]
    public void PurchaseResult_reads_its_members_with_defaults(string json, string key, string source, string authority, string product, string? reward, string? grant, string? projection)
    {
        var r = PurchaseResult.Parse(json);

        Assert.Equal((key, source, authority, product, reward, grant, projection),
            (r.TransactionKey, r.Source, r.AuthorityMode, r.ProductId, r.RewardJson, r.GrantId, r.ProjectionJson));
    }

    /// <summary>
    /// Plays the Java side: the call runs on its own thread while the test thread pumps the main
    /// loop until that thread ends. Calling the proxy through a plain blocking wait would stall
    /// until the dispatch limit.
    /// </summary>
    private object? Ask(Func<object?> javaCall)
    {
        object? result = null;
        Exception? error = null;
        var t = new Thread(() =>
        {
            try
            {
                result = javaCall();
            }
            catch (Exception e)
            {
                // Kept for the test thread, because an exception that escapes a thread ends the
                // whole process.
                error = e;
            }
        });
        t.Start();
        Assert.True(Pump(() => !t.IsAlive));
        if (error is not null)
        {
            // Wrapping keeps the original exception and its stack trace intact as the inner
            // exception.
            throw new AggregateException(error);
        }
        return result;
    }

    /// <summary>
    /// Fails the test if the call succeeds; otherwise returns the exception exactly as the Java
    /// thread saw it.
    /// </summary>
    private Exception Fails(Func<object?> javaCall) => Assert.Throws<AggregateException>(() => Ask(javaCall)).InnerException!;

    /// <summary>
    /// Holds the game's data as one string, so a test can see whether an apply took place. Its
    /// settable members choose the faults.
    /// </summary>
    private sealed class MemoryProvider : TarnixSdkSnapshotProvider
    {
        public string Data { get; set; } = "{}";

        /// <summary>
        /// Null means the normal migration, which appends "+m"; an empty string is not null and is
        /// returned as it stands, which produces the empty-migration error.
        /// </summary>
        public string? Migrated { get; set; }

        public Exception? ApplyError { get; set; }

        public List<int> Threads { get; } = new();

        public override string BuildSnapshot()
        {
            Threads.Add(Environment.CurrentManagedThreadId);
            return Data;
        }

        public override void ApplySnapshot(string dataJson)
        {
            Threads.Add(Environment.CurrentManagedThreadId);
            // The throw happens before the assignment, so a failed apply leaves Data unchanged,
            // though its thread has been recorded.
            Data = ApplyError is null ? dataJson : throw ApplyError;
        }

        public override string MigrateSnapshot(string dataJson) => Migrated ?? dataJson + "+m";

        public override bool HasPersistableData(string dataJson) => dataJson.Length > 0;
    }
}
