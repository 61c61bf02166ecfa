/*
 * Runs the app host inside the test process and checks its exit code, the summary line on Out and
 * the messages on Err. Tests start it through Run, whose installer only registers scenes, or
 * RunGame, whose installer also returns a game handle; both add a data folder under the test's
 * temporary folder unless the arguments name one. Out and Err keep growing over the runs of one
 * test, while Summary accepts exactly one summary line, so a test with several runs reads Out
 * itself or clears it in between. The window tests put a fake loop in the static
 * AppHost.WindowLoopFactory before they start the run.
 */
using Zentrel.Engine;
using Zentrel.Engine.Assets;
using Zentrel.Game.Content;
using Zentrel.PlatformSdk.Local;

namespace Zentrel.App.Tests;

public sealed class AppHostTests : AppTest
{
    [Fact]
    public void A_headless_run_stops_after_the_frames_asked_for_and_prints_the_default_summary()
    {
        Assert.Equal(0, Run(null, "--headless", "--frames", "5"));
        Assert.Equal("summary: state=Home level=0 coins=0 drills=0 frames=5", Summary);

        // Zero is a valid frame count and still prints a summary. Out now holds two summary lines,
        // on which Summary would throw, so the end of the text is checked instead.
        Assert.Equal(0, Run(null, "--headless", "--frames", "0"));
        Assert.EndsWith("frames=0", Out.ToString().TrimEnd());
        Assert.Equal("", Err.ToString());
    }

    [Fact]
    public void Launch_values_reach_the_layers_before_the_first_scene_loads()
    {
        string data = PathOf("data");
        string sdk = PathOf("sdk.json");
        // The file has to exist, because a missing SDK configuration is refused as a bad argument;
        // an empty object is enough here.
        File.WriteAllText(sdk, "{}");
        var seen = new List<string>();
        var bot = new List<(bool On, long Frame)>();
        GameHandle Install(World w, GameLaunch launch)
        {
            seen.Add($"level={launch.StartLevel} headless={launch.Headless} input={launch.Input is not null}");
            seen.Add($"sdk={AssetsFolder.Resolve(LocalPlatformSdk.ConfigAsset)} data={Storage.PersistentDataPath} size={Screen.Width}x{Screen.Height}");
            // The builder runs when the scene loads, not here, so its entry comes after the two
            // above and the order of the list proves that the launch values were set first.
            w.RegisterScene(0, "Main", _ => seen.Add($"loaded in frame {Time.FrameCount}"));
            return new GameHandle(() => GameStatus.Default, on => bot.Add((on, World.Current!.Time.FrameCount)));
        }

        int code = RunGame(Install, "--headless", "--frames", "3", "--level", "4", "--autoplay", "--sdk-config", sdk,
            "--data-dir", data, "--size", "300x600", "--dt", "0.05");

        Assert.Equal(0, code);
        Assert.Equal(new[]
        {
            "level=4 headless=True input=True",
            $"sdk={sdk} data={data} size=300x600",
            "loaded in frame 1",
        }, seen);
        // The bot is switched on exactly once, and already in frame 1, the frame in which the
        // scene loads.
        Assert.Equal(new[] { (true, 1L) }, bot);
    }

    [Fact]
    public void Scenes_start_at_index_0_or_by_name()
    {
        // The list is shared by the three runs. Two entries at the end mean that each good run
        // built only the scene asked for and the refused one built none.
        var built = new List<string>();
        void Install(World w)
        {
            w.RegisterScene(0, "Main", _ => built.Add("Main"));
            w.RegisterScene(3, "Gallery", _ => built.Add("Gallery"));
        }

        Assert.Equal(0, Run(Install, "--headless", "--frames", "1"));
        Assert.Equal(0, Run(Install, "--headless", "--frames", "1", "--scene", "Gallery"));
        Assert.Equal(AppHost.ExitBadArguments, Run(Install, "--headless", "--frames", "1", "--scene", "Nowhere"));

        Assert.Equal(new[] { "Main", "Gallery" }, built);
        Assert.Contains("there is no scene named 'Nowhere'", Err.ToString());
    }

    /// <summary>
    /// The value 1e-45 is above zero but below 0.001, so a test for a positive number alone would
    /// let it through. The /proc rows rely on a Linux file system.
    /// </summary>
    [Theory]
    [InlineData(AppHost.ExitBadArguments, "unknown option '--fast'", "--fast")]
    [InlineData(AppHost.ExitBadArguments, "the SDK configuration", "--headless", "--sdk-config", "/no/such/sdk.json")]
    [InlineData(AppHost.ExitBadArguments, "--data-dir '/proc/version' is not a usable folder: it is a file, not a folder", "--headless", "--data-dir", "/proc/version")]
    [InlineData(AppHost.ExitBadArguments, "--data-dir '/proc' is not a usable folder: nothing can be written there", "--headless", "--data-dir", "/proc")]
    [InlineData(AppHost.ExitBadArguments, "--dt expects a frame time in seconds from 0.001 to 1, got '1e-45'", "--headless", "--dt", "1e-45")]
    [InlineData(AppHost.ExitFailed, "--screenshot needs the window", "--headless", "--frames", "2", "--screenshot", "shot.png")]
    [InlineData(AppHost.ExitFailed, "--autoplay needs the game's player bot", "--headless", "--frames", "2", "--autoplay")]
    public void Refusals_and_failures_have_their_exit_codes_and_say_why(int code, string message, params string[] args)
    {
        Assert.Equal(code, Run(null, args));

        Assert.Contains(message, Err.ToString());
        // Compares two booleans, so it checks both ways: a run that failed still prints its
        // summary, and a refused command line prints none.
        Assert.Equal(code == AppHost.ExitFailed, Out.ToString().Contains("summary:"));
    }

    [Fact]
    public void Help_prints_the_usage()
    {
        Assert.Equal(0, Run(null, "--help"));

        Assert.Contains("--script FILE", Out.ToString());
        Assert.DoesNotContain("summary:", Out.ToString());
    }

    [Fact]
    public void Without_a_window_backend_a_windowed_run_says_so_and_runs_headless()
    {
        // Neither --headless nor a window factory is given, so a factory left over from another
        // test would change the result.
        Assert.Equal(0, Run(null, "--frames", "2"));

        Assert.Contains("no window yet; running headless", Err.ToString());
        Assert.EndsWith("frames=2", Summary);
    }

    [Fact]
    public void A_registered_window_loop_is_used_when_not_headless_and_its_screenshots_work()
    {
        var shots = new List<string>();
        FakeWindow? window = null;
        // The factory keeps the window it makes in a local, so its frames and disposal can be
        // checked once the run is over.
        AppHost.WindowLoopFactory = o =>
        {
            window = new FakeWindow(o.FrameTime, shots);
            return window;
        };

        Assert.Equal(0, Run(null, "--frames", "4", "--screenshot", "last.png"));

        Assert.NotNull(window);
        Assert.Equal(4, window.Frames);
        Assert.True(window.Disposed);
        Assert.Equal(new[] { "last.png" }, shots);
        Assert.DoesNotContain("running headless", Err.ToString());
    }

    [Theory]
    // In the window, a first frame the game's loading cover hides whole shows the cover alone; the scene follows.
    [InlineData(true, false, 2L)]
    // Nothing covers the screen, or nothing is shown: the scene is there in the first frame.
    [InlineData(false, false, 1L)]
    [InlineData(true, true, 1L)]
    public void The_first_scene_is_built_behind_a_loading_cover_in_the_frame_after_it(bool covered, bool headless, long builtIn)
    {
        // Set for the headless row too, so that row differs from the first only in its arguments.
        AppHost.WindowLoopFactory = o => new FakeWindow(o.FrameTime, []);
        var built = new List<long>();
        GameHandle Install(World w, GameLaunch launch)
        {
            w.RegisterScene(0, "Main", _ => built.Add(Time.FrameCount));
            return new GameHandle(() => GameStatus.Default, startCovered: () => covered);
        }

        Assert.Equal(0, RunGame(Install, headless ? ["--headless", "--frames", "3"] : ["--frames", "3"]));

        Assert.Equal(new[] { builtIn }, built);
        // The frame that shows the cover alone counts as well: with the scene built in frame 2,
        // --frames 3 still ends at 3.
        Assert.EndsWith("frames=3", Summary);
    }

    [Fact]
    public void A_crash_in_start_up_is_reported_with_the_summary_and_a_failure_code()
    {
        // The installer itself throws, before any frame has run, hence frames=0.
        Assert.Equal(AppHost.ExitFailed, Run(_ => throw new InvalidOperationException("boot broke"), "--headless", "--frames", "3"));

        Assert.Contains("boot broke", Err.ToString());
        Assert.EndsWith("frames=0", Summary);
    }

    [Fact]
    public void A_scene_that_fails_to_build_ends_the_run_with_a_failure()
    {
        // Here the throw comes from the scene builder in frame 1, so the run stops at frames=1
        // instead of going on to 30.
        Assert.Equal(AppHost.ExitFailed, Run(w => w.RegisterScene(0, "Main", _ => throw new InvalidOperationException("no play button")),
            "--headless", "--frames", "30"));

        Assert.Contains("zentrel: scene 0 (Main) could not be built: no play button", Err.ToString());
        Assert.EndsWith("frames=1", Summary);
    }

    [Fact]
    public void A_run_whose_last_save_failed_says_so_in_its_summary_and_fails()
    {
        // The status callback captures this variable, so changing it below turns the same
        // installer into a game that saved well.
        bool failed = true;
        GameHandle Install(World w, GameLaunch launch) => new(() => new GameStatus("Playing", 1, 350, 1, SaveFailed: failed));

        Assert.Equal(AppHost.ExitFailed, RunGame(Install, "--headless", "--frames", "2"));
        Assert.Equal("summary: state=Playing level=1 coins=350 drills=1 frames=2 save=failed", Summary);
        Assert.Contains("zentrel: the progress could not be saved", Err.ToString());

        failed = false;
        // Drops the first run's summary, since Summary needs a single one.
        Out.GetStringBuilder().Clear();
        Assert.Equal(AppHost.ExitOk, RunGame(Install, "--headless", "--frames", "2"));
        Assert.Equal("summary: state=Playing level=1 coins=350 drills=1 frames=2", Summary);
    }

    [Fact]
    public void An_interrupt_ends_the_run_at_the_next_frame_with_quit_callbacks()
    {
        var quitter = default(QuitListener);
        int polls = 0;
        // Calls the host directly to pass the interrupt callback, so the data folder is added by
        // hand. Without --frames, only the interrupt ends this run: the seventh poll is the first
        // to return true, which gives frames=7 and the exit code of a normal end.
        int code = AppHost.Run(OwnData(["--headless"]), Out, Err,
            (w, _) =>
            {
                w.RegisterScene(0, "Main", _ => quitter = new SceneObject("Q").AddComponent<QuitListener>());
                return null;
            },
            interrupted: () => ++polls >= 7);

        Assert.Equal(0, code);
        Assert.EndsWith("frames=7", Summary);
        Assert.True(quitter!.quit);
    }

    private sealed class QuitListener : Behaviour
    {
        public bool quit;

        protected internal override void OnApplicationQuit() => quit = true;
    }
}
