/*
 * Follows the SDK's start-up and log-out through HostServices and SdkBootstrap, with a scripted
 * configuration reader and fake Java bridges in place of the real ones. A start reads the
 * configuration, initializes the bridge, installs the built-in UI and calls bootstrap, and the
 * tests then raise SDK events to move it to ready, blocked or failed. Attempt numbers the runs,
 * which is how work from an older run is told from the current one. The checks cover recorded
 * bridge calls, account state, local progress, the overlay, toasts and log lines. Pump waits for a
 * condition, while PumpFor gives unwanted extra work time to show itself.
 */
using TarnixSDK;
using Zentrel.Engine;
using Zentrel.Game.Host;
using Zentrel.Game.Meta;
using Zentrel.Game.Sdk;
using Zentrel.Game.UI;

namespace Zentrel.Host.Tests.Online;

public sealed class SdkBootstrapTests : OnlineFixture
{
    private readonly List<string> statuses = new();

    public SdkBootstrapTests()
    {
        // Subscribed before any start, so the list holds one entry per state change, including
        // repeats of the same text.
        SdkBootstrap.StateChanged += () => statuses.Add(SdkBootstrap.StatusText);
    }

    [Fact]
    public void Start_twice_starts_the_sdk_once_with_the_configuration_as_read_from_the_assets_folder()
    {
        Reader.Answer("{\"cfg\":1}");
        HostServices.Start();
        HostServices.Start();
        Assert.True(Pump(() => CallsOf("bootstrap") > 0));
        // Leaves time for a second start to reach the reader or the bridge before the counts are
        // checked.
        PumpFor(100);

        Assert.Single(Bridges);
        Assert.Equal(1, Reader.Reads);
        Assert.EndsWith("/config/tarnixsdk_direct_config.json", Reader.Paths[0].Replace('\\', '/'));
        Assert.Equal("{\"cfg\":1}", Fake.Config);
        // The order is part of the contract: the snapshot provider must be in place before
        // bootstrap, and bootstrap comes last.
        Assert.Equal(new[] { "attachMirex", "initialize", "installBuiltinUi", "setSnapshotProvider", "bootstrap" }, Fake.Calls);
        Assert.True(SdkBootstrap.IsStarting);
        Assert.True(SdkBootstrap.SdkRunning);
        Assert.True(BootOverlay.Visible);
        Assert.Equal(new[] { "Loading..." }, statuses);
    }

    [Fact]
    public void An_unreadable_configuration_is_read_again_every_two_seconds_until_it_reads()
    {
        Reader.Fail("disk gone");
        Reader.Fail("disk gone");
        // An empty file counts as a failed read, just like an exception. The script is then used
        // up, so the fourth read gets the fixture's fallback text.
        Reader.Answer("");
        HostServices.Start();
        float started = Host.World.Time.UnscaledTime;

        Assert.True(Pump(() => CallsOf("initialize") > 0, 10000));
        float took = Host.World.Time.UnscaledTime - started;

        Assert.Equal(4, Reader.Reads);
        // Three failed reads with a 2 second wait after each make 6 seconds; the extra half second
        // allows for frames and the reads themselves.
        Assert.InRange(took, 6f, 6.5f);
        Assert.Equal(1, CallsOf("initialize"));
        Assert.Equal("Loading...", statuses[0]);
        Assert.All(statuses.Skip(1), s => Assert.Equal("Couldn't load game settings. Retrying...", s));
        // One retry status for each failed read, after the initial "Loading...".
        Assert.Equal(3, statuses.Count - 1);
        Assert.Equal(2, Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.StartsWith("[Boot] config read failed: ") && e.Message.Contains("disk gone")));
        Assert.Contains(Log.Entries, e => e.Message == "[Boot] config read failed: the file is empty");
    }

    [Fact]
    public void Retry_while_the_configuration_is_being_read_leaves_the_old_read_unused()
    {
        // The first read takes this held task from the script. It has to begin before the next
        // answer is queued and Retry is called, so that the second run gets the second text.
        var slow = Reader.Hold();
        HostServices.Start();
        Host.Steps(3);
        Assert.Equal(1, SdkBootstrap.Attempt);

        Reader.Answer("{\"run\":2}");
        SdkBootstrap.Retry();
        Assert.True(Pump(() => CallsOf("initialize") > 0));
        // The old read ends after the new run has initialized; its text must not cause another
        // initialize call or replace the configuration.
        slow.SetResult("{\"run\":1}");
        PumpFor(100);

        Assert.Equal(2, SdkBootstrap.Attempt);
        Assert.Equal(1, CallsOf("initialize"));
        Assert.Equal("{\"run\":2}", Fake.Config);
    }

    /// <summary>
    /// Just the JSON boolean true counts as success. The string "true" and a missing field both
    /// fail the start.
    /// </summary>
    [Theory]
    [InlineData("{\"ok\":true}", false)]
    [InlineData("{\"ok\":false,\"errorCode\":\"INIT_REFUSED\"}", true)]
    [InlineData("{\"ok\":\"true\"}", true)]
    [InlineData("{}", true)]
    public void An_init_result_that_is_not_ok_fails_the_start_and_offers_Retry(string payload, bool fails)
    {
        var forwarded = new List<string>();
        SdkBootstrap.EventReceived += (name, json) => forwarded.Add(name + " " + json);
        HostServices.Start();
        // The init result must come while the SDK is running, since the checks look at how it
        // changes that state.
        Assert.True(Pump(() => SdkBootstrap.SdkRunning));

        Raise(SdkEvents.OnInitResult, payload);

        Assert.Equal(fails, SdkBootstrap.Failed);
        Assert.Equal(!fails, SdkBootstrap.SdkRunning);
        Assert.Equal(!fails, SdkBootstrap.IsStarting);
        // The event is passed on with its payload unchanged even when it fails the start.
        Assert.Equal(new[] { "OnInitResult " + payload }, forwarded);
        if (fails)
        {
            Assert.Equal("Couldn't start online services.\nPlease check your connection.", SdkBootstrap.StatusText);
            Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("[Boot] init failed: "));
            Assert.True(BootOverlay.Instance!.RetryObject!.ActiveSelf);
        }
    }

    [Fact]
    public void A_refused_built_in_UI_fails_the_start_and_Retry_runs_a_cold_start_on_a_new_bridge_object()
    {
        // Evaluated before the new bridge is added to the list, so the count is 0 for the first
        // bridge, which refuses, and 1 for the second, which accepts.
        SetUpBridge = f => f.BoolAnswers["installBuiltinUi"] = Bridges.Count > 0 ? true : false;
        HostServices.Start();
        Assert.True(Pump(() => SdkBootstrap.Failed));
        // The UI is installed before bootstrap, so a refusal ends the run without that call.
        Assert.Equal(0, CallsOf("bootstrap"));
        Assert.True(BootOverlay.Instance!.RetryObject!.ActiveSelf);

        SdkBootstrap.Retry();
        Assert.False(SdkBootstrap.Failed);
        Assert.False(BootOverlay.Instance!.RetryObject!.ActiveSelf);
        Assert.Equal("Loading...", BootOverlay.Instance.Status!.Text);
        Assert.True(Pump(() => CallsOf("bootstrap") == 1));

        Assert.Equal(2, Bridges.Count);
        Assert.Equal(2, SdkBootstrap.Attempt);
    }

    [Fact]
    public void Ready_sets_the_account_hides_the_overlay_and_forwards_after_its_own_handling()
    {
        bool readyWhenForwarded = false;
        // Reads the account inside the handler, which shows that it was already set when the event
        // was forwarded. Checking after Raise could not tell the order.
        SdkBootstrap.EventReceived += (name, _) => readyWhenForwarded |= name == SdkEvents.BootstrapReady && SdkAccount.IsReady;
        HostServices.Start();
        Assert.True(Pump(() => CallsOf("bootstrap") == 1));

        Raise(SdkEvents.BootstrapReady, "{\"userId\":\"u-9\"}");

        Assert.True(readyWhenForwarded);
        Assert.Equal("u-9", SdkAccount.UserId);
        // The payload has no displayName, and the account gives an empty string for it, not null.
        Assert.Equal("", SdkAccount.DisplayName);
        Assert.False(SdkBootstrap.IsStarting);
        Assert.False(BootOverlay.Visible);
        Assert.Contains(Log.Entries, e => e.Message == "[Boot] ready");
        // No snapshot was applied during this start, so ready has no reason to reload the scene.
        Assert.Equal(0, SceneLoads);
    }

    [Fact]
    public void A_blocked_bootstrap_is_only_logged_and_the_overlay_stays()
    {
        HostServices.Start();
        Assert.True(Pump(() => CallsOf("bootstrap") == 1));

        Raise(SdkEvents.BootstrapBlocked, "{\"errorCode\":\"TERMS\"}");
        Raise(SdkEvents.LoginStateChanged, "{\"state\":\"SIGNED_IN\"}");
        Raise(SdkEvents.CloudSyncStateChanged, "{\"state\":\"IDLE\"}");

        Assert.True(BootOverlay.Visible);
        // Being blocked is not a failure: the run stays open and can still become ready later.
        Assert.False(SdkBootstrap.Failed);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message == "[Boot] blocked: TERMS");
        Assert.Contains(Log.Entries, e => e.Message == "[Boot] login state: SIGNED_IN");
        Assert.Contains(Log.Entries, e => e.Message == "[Cloud] sync state: IDLE");
    }

    [Fact]
    public void Pause_and_resume_reach_the_sdk_only_while_it_runs_and_resume_is_always_announced()
    {
        int resumed = 0;
        SdkBootstrap.Resumed += () => resumed++;
        SdkBootstrap.Install();
        // No bridge exists yet, so these calls have nothing to reach, but Resumed is still raised
        // for the game's own listeners.
        SdkBootstrap.OnHostPause(true);
        SdkBootstrap.OnHostPause(false);
        Assert.Equal(1, resumed);
        Assert.Empty(Bridges);

        SdkBootstrap.Begin();
        Assert.True(Pump(() => SdkBootstrap.SdkRunning));
        Host.World.SendApplicationPause(true);
        Host.World.SendApplicationPause(false);
        Host.World.SendApplicationQuit();

        Assert.Equal(2, resumed);
        // One pause from the world becomes pause and stop on the Java side. Quitting sends both
        // again before destroy, although the app had been resumed.
        Assert.Equal(new[] { "onHostPause", "onHostStop", "onHostResume", "onHostPause", "onHostStop", "onHostDestroy" },
            Fake.Calls.Where(c => c.StartsWith("onHost", StringComparison.Ordinal)));
    }

    [Fact]
    public void Log_out_when_the_sdk_restarts_the_app_clears_the_account_and_local_progress_and_nothing_more()
    {
        SetUpBridge = f => f.BoolAnswers["restartApplication"] = true;
        StartReady();
        SaveManager.Data.coins = 1234;
        SaveManager.Data.grantedTransactions.Add("tx-1");
        int loadsBefore = SceneLoads;

        HostServices.RequestLogout();
        // Gives a wrongly started second run time to create a bridge or load a scene.
        PumpFor(50);

        Assert.False(SdkAccount.IsReady);
        Assert.Equal(SaveData.StartCoins, SaveManager.Data.coins);
        // Coins go back to the start value but granted transaction keys stay, so a purchase
        // delivered again after log-out can still be recognised as granted.
        Assert.Contains("tx-1", SaveManager.Data.grantedTransactions);
        Assert.Single(Bridges);
        Assert.Equal(1, CallsOf("restartApplication"));
        // The number rises although no new run begins here, because the log-out itself ends the
        // current one.
        Assert.Equal(2, SdkBootstrap.Attempt);
        Assert.Equal(loadsBefore, SceneLoads);
        Assert.True(BootOverlay.Visible);
        Assert.False(SdkBootstrap.SdkRunning);
    }

    [Fact]
    public void Log_out_without_an_app_restart_resets_the_bridge_reloads_the_scene_and_starts_a_new_run()
    {
        SetUpBridge = f => f.BoolAnswers["restartApplication"] = false;
        StartReady();
        SaveManager.Data.coins = 1234;
        // Simulates a log-out from a paused game; the rebuild must set the scale back to 1 or the
        // new run would stay frozen.
        Time.TimeScale = 0f;

        HostServices.RequestLogout();
        Assert.True(Pump(() => CallsOf("bootstrap") == 2));

        Assert.Equal(SaveData.StartCoins, SaveManager.Data.coins);
        Assert.Equal(2, Bridges.Count);
        Assert.Equal(1, SceneLoads);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(BootOverlay.Visible);
        // Run 1 is the first start, the log-out raises the number to 2, and the new run makes it
        // 3.
        Assert.Equal(3, SdkBootstrap.Attempt);

        // Events of the new run still reach the bootstrap once: it subscribed again after the rebuild.
        Raise(SdkEvents.BootstrapReady, "{\"userId\":\"u-2\"}");
        Assert.Equal("u-2", SdkAccount.UserId);
        // One line comes from StartReady and one from the event just raised. A doubled
        // subscription would give 3, a lost one 1.
        Assert.Equal(2, Log.Entries.Count(e => e.Message == "[Boot] ready"));
    }

    [Fact]
    public void A_refused_sign_out_while_still_signed_in_tears_nothing_down()
    {
        SetUpBridge = f =>
        {
            f.BoolAnswers["signOut"] = false;
            // The sign-out fails and the user is still signed in, so clearing anything now would
            // separate local state from the live session.
            f.BoolAnswers["isSignedIn"] = true;
        };
        StartReady();
        SaveManager.Data.coins = 1234;

        SdkBootstrap.LogOut();

        Assert.True(SdkAccount.IsReady);
        Assert.Equal(1234, SaveManager.Data.coins);
        Assert.Equal(0, CallsOf("restartApplication"));
        Assert.Equal(new[] { "Sign out failed. Please retry." }, Toasts());
    }

    [Fact]
    public void A_failed_sign_out_with_nobody_signed_in_rebuilds_but_keeps_local_progress()
    {
        SetUpBridge = f =>
        {
            f.BoolAnswers["signOut"] = false;
            // Nobody is signed in, so the failed sign-out does not stop the rebuild, unlike in the
            // test above.
            f.BoolAnswers["isSignedIn"] = false;
            f.BoolAnswers["restartApplication"] = false;
        };
        StartReady();
        SaveManager.Data.coins = 1234;

        SdkBootstrap.LogOut();
        Assert.True(Pump(() => CallsOf("bootstrap") == 2));

        Assert.False(SdkAccount.IsReady);
        // Local progress is cleared after a successful sign-out; here that did not happen, so the
        // coins stay.
        Assert.Equal(1234, SaveManager.Data.coins);
    }

    [Fact]
    public void Log_out_before_the_account_is_ready_is_refused()
    {
        HostServices.Start();
        Assert.True(Pump(() => CallsOf("bootstrap") == 1));

        HostServices.RequestLogout();

        // The request is turned down before it reaches the SDK, so the start in progress is not
        // disturbed.
        Assert.Equal(0, CallsOf("signOut"));
        Assert.Equal(new[] { "Please wait until the current action finishes" }, Toasts());
    }

    [Fact]
    public void The_settings_entry_points_tell_the_player_what_is_not_there()
    {
        HostServices.RequestGiftCode();
        // With no start under way the answer is "Not signed in", whereas during start-up the same
        // request asks the player to wait.
        HostServices.RequestLogout();
        Assert.Equal(new[] { "Gift codes are not available yet", "Not signed in" }, Toasts());

        int opened = 0;
        // Once a handler is set, the request goes to it.
        HostServices.OpenGiftCode = () => opened++;
        HostServices.RequestGiftCode();
        Assert.Equal(1, opened);
    }
}
