/*
 * Covers the script language from parsing to effect: which lines are accepted, what input they
 * produce, when waits end and how a failing line is reported. Most tests write a script file, run
 * the app headless on the scene from Install, and compare the exit code, Summary, Err and the
 * recorder's lists. RunGame is used where the script needs a game status or an autoplay switch,
 * and the time-out test drives ScriptRunner by hand to control both clocks. A malformed script
 * ends with ExitBadArguments before a world exists, while a line that fails during the run ends
 * with ExitFailed and still prints a summary.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Physics;
using Zentrel.Engine.Rendering;
using Zentrel.Engine.Ui;
using Zentrel.Game.Content;

namespace Zentrel.App.Tests;

public sealed class ScriptRunnerTests : AppTest
{
    /// <summary>
    /// Both fields are filled when the scene is built inside Run, so they can be read only after a
    /// run that got that far; a second run in the same test replaces them.
    /// </summary>
    private Clickable target = null!;
    private InputRecorder recorder = null!;

    private sealed class Spawner : Behaviour
    {
        protected internal override void Update()
        {
            // Equality makes this happen once, so the object first exists in frame 30 and an until
            // that waits for it ends there.
            if (Time.FrameCount == 30)
            {
                new SceneObject("Late");
            }
        }
    }

    /// <summary>A camera looking down +Z at a clickable box, objects behind and beside the view, a UI button.</summary>
    private void Install(World world) => world.RegisterScene(0, "Main", _ =>
    {
        new SceneObject("Camera").AddComponent<Camera>();
        // The box sits on the camera's axis, so it projects to the middle of the 540 x 1170
        // screen, at 270, 585.
        target = Box("Target", new Vector3(0, 0, 10)).AddComponent<Clickable>();
        Box("Behind", new Vector3(0, 0, -10));
        Box("Far", new Vector3(100, 0, 10));
        new SceneObject("PlayButton", ui: true);
        recorder = new SceneObject("Recorder").AddComponent<InputRecorder>();
        new SceneObject("Spawner").AddComponent<Spawner>();
    });

    /// <summary>
    /// The collider is what a click through the camera hits; without it the Clickable on Target
    /// would not be reached.
    /// </summary>
    private static SceneObject Box(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>();
        return o;
    }

    private int RunScript(params string[] lines) => Run(Install, "--headless", "--script", Script(lines));

    [Fact]
    public void Click_by_name_presses_over_the_object_through_the_camera_and_the_collider()
    {
        // The comment and the blank line are skipped and cost no frame.
        Assert.Equal(0, RunScript("# press the box", "", "click Target"));

        Assert.Equal(1, target.clicks);
        var press = Assert.Single(recorder.presses);
        // The script starts after frame 1, so the press arrives in frame 2; the release is in by
        // frame 3, where the run ends.
        Assert.Equal(2, press.Frame);
        Assert.Equal(new Vector2(270, 585), press.At);
        Assert.Single(recorder.releases);
        Assert.Equal("summary: state=Home level=0 coins=0 drills=0 frames=3", Summary);
    }

    [Fact]
    public void Click_on_a_ui_element_uses_its_place_on_the_canvas_or_its_rectangle_without_one()
    {
        Assert.Equal(0, RunScript("click PlayButton"));
        // Without a canvas the button's own rectangle gives the point, which here is the middle of
        // the screen.
        Assert.Equal(new Vector2(270, 585), Assert.Single(recorder.presses).At);

        // Under a canvas the UI layer places the button; the box is still clicked through the camera.
        Assert.Equal(0, Run(w => w.RegisterScene(0, "Main", _ =>
        {
            new SceneObject("Camera").AddComponent<Camera>();
            target = Box("Target", new Vector3(0, 0, 10)).AddComponent<Clickable>();
            recorder = new SceneObject("Recorder").AddComponent<InputRecorder>();
            var canvas = new SceneObject("Canvas", null, ui: true).AddComponent<Canvas>();
            var rt = (RectTransform)new SceneObject("PlayButton", canvas.Transform, ui: true).Transform;
            // Both anchors in the bottom left corner and a centred pivot put the button's middle
            // at 100, 200 in canvas units, which are also screen pixels here.
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.AnchoredPosition = new Vector2(100, 200);
            rt.SizeDelta = new Vector2(40, 40);
        }), "--headless", "--script", Script("click PlayButton", "click Target")));

        // The two points differ, so the button's click cannot be mistaken for one that fell back
        // to the screen centre.
        Assert.Equal(new[] { new Vector2(100, 200), new Vector2(270, 585) }, recorder.presses.Select(p => p.At));
        Assert.Equal(1, target.clicks);
    }

    [Fact]
    public void Tap_drag_key_and_type_arrive_as_touches_mouse_keys_and_text()
    {
        Assert.Equal(0, RunScript("tap 0.25 0.75", "drag 0.1 0.1 0.9 0.1 0.5", "key Escape", "key 7", "type hello world"));

        // Script positions are shares of the screen: 0.25 x 540 = 135 and 0.75 x 1170 = 877.5.
        Assert.Equal(new Vector2(135, 877.5f), Assert.Single(recorder.touchesBegan).At);
        // The drag starts at 0.1 x 540 = 54 and 0.1 x 1170 = 117. A single press also shows that
        // the tap arrived as a touch and not as a mouse button.
        Assert.Equal(new Vector2(54, 117), Assert.Single(recorder.presses).At);
        Assert.Equal(new Vector2(486, 117), Assert.Single(recorder.releases).At);
        // Half a second at 60 frames a second: the press frame and 30 frames of movement.
        Assert.Equal(31, recorder.heldPositions.Count);
        // A digit names the key of the number row, so key 7 arrives as D7.
        Assert.Equal(new[] { Key.Escape, Key.D7 }, recorder.keysDown);
        // Escape doubles as the back button, so the one key line is seen in both lists.
        Assert.Equal(1, recorder.backPresses);
        Assert.Equal("hello world", recorder.typed);
        Assert.Equal(0, target.clicks);
    }

    [Theory]
    [InlineData("0.05", new[] { "wait 1" }, 21)]            // the wait starts after frame 1 and counts game time
    [InlineData("0.05", new[] { "wait 0" }, 1)]
    [InlineData("0.02", new[] { "until frames>=15 5" }, 15)]
    [InlineData("0.02", new[] { "until exists Late 2" }, 30)]
    [InlineData("0.02", new[] { "wait 0.1", "quit", "wait 100" }, 6)]
    public void Waits_conditions_and_quit_decide_when_the_run_ends(string dt, string[] lines, long frames)
    {
        // With 0.02 seconds a frame, wait 0.1 takes five frames after frame 1 and ends at 6; quit
        // then stops the run before wait 100 begins. An until is tested after each frame, so
        // frames>=15 ends in frame 15 itself.
        Assert.Equal(0, Run(Install, "--headless", "--dt", dt, "--script", Script(lines)));

        Assert.EndsWith($"frames={frames}", Summary);
    }

    [Fact]
    public void Until_state_follows_the_game_status_and_the_summary_reports_it()
    {
        // The handle's delegate is asked again as the run goes on, so a status that changes with
        // the frame count reaches the until line: it turns to Playing at frame 10.
        Assert.Equal(0, RunGame((w, _) =>
        {
            Install(w);
            return new GameHandle(() => new GameStatus(w.Time.FrameCount >= 10 ? "Playing" : "Home", 2, 150, 3));
        }, "--headless", "--script", Script("until state=Playing 1")));

        Assert.Equal("summary: state=Playing level=2 coins=150 drills=3 frames=10", Summary);
    }

    [Fact]
    public void Until_coins_waits_for_the_balance_to_reach_the_amount()
    {
        Assert.Equal(0, RunGame((w, _) =>
        {
            Install(w);
            // The balance passes the mark exactly at frame 10: 300 + 50 x 10 = 800.
            return new GameHandle(() => new GameStatus("Home", 0, 300 + 50 * (int)w.Time.FrameCount, 1));
        }, "--headless", "--script", Script("until coins>=800 1")));

        Assert.Equal("summary: state=Home level=0 coins=800 drills=1 frames=10", Summary);
    }

    [Theory]
    [InlineData(":2: 'click Nobody': no active object named 'Nobody'", "wait 0", "click Nobody")]
    [InlineData(":1: 'click Behind': 'Behind' is behind the camera", "click Behind")]
    [InlineData(":1: 'click Far': 'Far' is off screen", "click Far")]
    [InlineData(":1: 'screenshot shot.png': screenshot needs the window", "screenshot shot.png")]
    [InlineData(":1: 'autoplay on': autoplay needs the game's player bot", "autoplay on")]
    [InlineData(":1: 'until exists Never 0.5': timed out after 0.5 s (no active object named 'Never')", "until exists Never 0.5")]
    [InlineData(":1: 'until state=Win 0.25': timed out after 0.25 s (state is Home)", "until state=Win 0.25")]
    public void A_line_that_cannot_be_carried_out_ends_the_run_with_its_line_and_reason(string expected, params string[] lines)
    {
        Assert.Equal(AppHost.ExitFailed, RunScript(lines));

        Assert.Contains(expected, Err.ToString());
        Assert.StartsWith("summary: state=Home", Summary);
    }

    [Theory]
    [InlineData(0.1f, 0.5, 3)]     // real time runs ahead of the game clock: the until gives up after 1 real second
    [InlineData(1f, 0.1, 11)]      // game time runs ahead: 11 game seconds pass, yet only 1.1 real seconds
    [InlineData(0.001f, 0.25, 5)]  // the shortest frame time still ends an until in real time
    public void An_until_times_out_in_real_seconds_whatever_the_frame_time(float frameTime, double realSecondsPerFrame, long frames)
    {
        Assert.True(ScriptParser.TryParse("until exists Never 1", out var commands, out string error), error);
        using var host = new HeadlessHost(frameTime);
        var real = new ManualClockSource();
        // The runner gets the game's frame time and a separate real clock, so the test can let the
        // two drift apart.
        var runner = new ScriptRunner(commands, host.World, host.Input, frameTime, "s.txt", real);

        // The real clock moves before AfterFrame looks at it. With 0.5 seconds a frame the until
        // begins at 0.5 after frame 1 and has waited its full second at 1.5, after frame 3. The
        // limit of 1000 frames ends the loop even if the until never gives up.
        do
        {
            host.Step();
            real.Advance(realSecondsPerFrame);
        }
        while (runner.AfterFrame() && host.World.Time.FrameCount < 1000);

        Assert.Equal(frames, host.World.Time.FrameCount);
        Assert.Equal("s.txt:1: 'until exists Never 1': timed out after 1 s (no active object named 'Never')", runner.Failure);
    }

    [Fact]
    public void Autoplay_and_screenshot_lines_reach_the_game_handle_and_the_window_loop()
    {
        var switched = new List<bool>();
        var shots = new List<string>();
        // These runs leave out --headless, so they go through the window loop, and the fake one
        // collects the screenshot paths without a display.
        AppHost.WindowLoopFactory = o => new FakeWindow(o.FrameTime, shots);
        GameHandle Game(World w, GameLaunch launch)
        {
            Install(w);
            return new GameHandle(() => GameStatus.Default, switched.Add);
        }

        Assert.Equal(0, RunGame(Game, "--script", Script("autoplay on", "wait 0.1", "screenshot out/a.png", "autoplay off", "quit")));
        Assert.Equal(new[] { true, false }, switched);
        Assert.Equal(new[] { "out/a.png" }, shots);

        // The file type is checked when the line runs, so this is a failed run and not a refused
        // script.
        Assert.Equal(AppHost.ExitFailed, RunGame(Game, "--script", Script("screenshot out/a.bmp")));
        Assert.Contains("'screenshot out/a.bmp': only PNG files", Err.ToString());
    }

    [Theory]
    [InlineData("line 2: 'wiat 1': unknown action", "click Target", "wiat 1")]
    [InlineData("line 1: 'wait soon'", "wait soon")]
    [InlineData("line 1: 'wait -1'", "wait -1")]
    [InlineData("line 1: 'tap 1.5 0'", "tap 1.5 0")]
    [InlineData("line 1: 'drag 0 0 1 1'", "drag 0 0 1 1")]
    [InlineData("line 1: 'key Hyper'", "key Hyper")]
    [InlineData("line 1: 'key 12'", "key 12")]
    [InlineData("line 1: 'autoplay maybe'", "autoplay maybe")]
    [InlineData("line 1: 'until state=Win'", "until state=Win")]
    [InlineData("line 1: 'until frames>=x 3'", "until frames>=x 3")]
    [InlineData("line 1: 'until exists 3'", "until exists 3")]
    [InlineData("line 1: 'until coins>=-5 3'", "until coins>=-5 3")]
    [InlineData("line 1: 'until shows 3'", "until shows 3")]
    [InlineData("line 1: 'until not 3'", "until not 3")]
    [InlineData("line 1: 'until not not exists X 3'", "until not not exists X 3")]
    [InlineData("line 1: 'quit now'", "quit now")]
    [InlineData("line 3: 'click'", "# a comment", "", "click")]
    public void A_malformed_script_is_refused_before_anything_runs(string expected, params string[] lines)
    {
        Assert.Equal(AppHost.ExitBadArguments, RunScript(lines));

        Assert.Contains(expected, Err.ToString());
        Assert.DoesNotContain("summary:", Out.ToString());
        // No current world means the refusal came before the app built one.
        Assert.Null(World.Current);
    }

    [Theory]
    [InlineData("nope.txt", "it does not exist")]
    [InlineData("/dev/null", "it is not a regular file")]   // a pipe or device would never end the read
    [InlineData("/tmp", "it is a folder")]
    public void A_script_that_is_not_a_readable_file_is_a_bad_argument(string path, string why)
    {
        // Absolute paths go in as they are; a bare name is resolved through PathOf first.
        Assert.Equal(AppHost.ExitBadArguments, Run(Install, "--headless", "--script", path.StartsWith('/') ? path : PathOf(path)));

        Assert.Contains("cannot read the script", Err.ToString());
        Assert.Contains(why, Err.ToString());
    }

    [Fact]
    public void Names_with_spaces_and_key_aliases_parse()
    {
        // Arguments run to the end of the line, so names may hold spaces; an until gives up its
        // last word as the seconds. For type the outer spaces are dropped and the inner double
        // space is kept.
        Assert.True(ScriptParser.TryParse("click Play Button\nuntil exists Coin Label 2\nkey back\nkey return\ntype  two  spaces ", out var commands, out string error), error);

        Assert.Equal("Play Button", commands[0].Argument);
        Assert.Equal(("Coin Label", 2f), (commands[1].Argument, commands[1].Seconds));
        Assert.Equal(Key.Escape, commands[2].Key);
        Assert.Equal(Key.Enter, commands[3].Key);
        Assert.Equal("two  spaces", commands[4].Argument);
    }
}
