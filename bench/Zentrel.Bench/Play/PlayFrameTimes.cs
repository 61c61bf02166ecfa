using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Zentrel.App;
using Zentrel.Engine;
using Zentrel.Game.Content;
using Zentrel.Game.Content.Levels;

namespace Zentrel.Bench.Play;

/// <summary>
/// Frame times of the real game in its window while the player bot plays a level to its end:
/// <c>dotnet run -c Release --project bench/Zentrel.Bench -- --play-frames [--level N] [--paced] [--idle] [--seconds S]</c>
/// (under xvfb-run -a without a display). The app runs as it does for a player (the same start-up, scene, input
/// path and drawing, at 540x1170), started in play at the largest shipped level unless --level says otherwise.
/// Unpaced, each frame's time is its work (logic, drawing, presenting); --paced keeps the 60 FPS pacing and
/// reports the share of a core the process used; --idle leaves the level alone instead of playing it. Prints the median, 90th and 99th percentile and the worst frame.
/// </summary>
public static class PlayFrameTimes
{
    public static int Run(string[] args)
    {
        if (args.Contains("--home"))
        {
            return RunHome();
        }
        bool paced = args.Contains("--paced");
        bool idle = args.Contains("--idle");
        int? level = Option(args, "--level") is string l ? int.Parse(l, CultureInfo.InvariantCulture) : null;
        double seconds = Option(args, "--seconds") is string s ? double.Parse(s, CultureInfo.InvariantCulture) : 120;
        var catalog = LevelCatalog.Read(LevelCatalog.DefaultFolder);
        if (catalog.Levels.Count == 0)
        {
            Console.Error.WriteLine("play: no shipped levels next to the benchmark");
            return 1;
        }
        int index = level ?? Largest(catalog);
        int pins = catalog.Levels[Math.Clamp(index, 0, catalog.Levels.Count - 1)].Pins.Count;
        TimedLoop? timed = null;
        string[] run = idle ? ["--level", index.ToString(CultureInfo.InvariantCulture)]
            : ["--level", index.ToString(CultureInfo.InvariantCulture), "--autoplay"];
        int code = RunInWindow("play", run, (inner, game) => timed = new TimedLoop(inner, paced, seconds, game));
        if (timed is null || timed.Frames.Count < 10)
        {
            Console.Error.WriteLine($"play: the run ended after {timed?.Frames.Count ?? 0} frames (exit {code})");
            return 1;
        }
        var f = timed.Frames.ToArray();
        Array.Sort(f);
        // Unpaced, a frame that presented nothing (the board at rest between the bot's clicks) takes next to no time:
        // the drawn frames are told apart.
        var drawn = timed.DrawnFrames.ToArray();
        Array.Sort(drawn);
        var bytes = timed.FrameBytes.Skip(SettleFrames).ToArray();
        int allocating = bytes.Count(b => b > 0);
        Console.WriteLine(FormattableString.Invariant(
            $"managed allocation on the main thread after the first {SettleFrames} frames of play: {allocating} of {bytes.Length} frames allocated, {bytes.Sum() / (double)Math.Max(1, bytes.Length):F1} bytes a frame on average; {timed.Collections} gen-0 collections in the whole play"));
        string cpu = paced ? FormattableString.Invariant($"; process CPU {timed.CpuCores * 100:F0}% of one core") : "";
        Console.WriteLine(FormattableString.Invariant(
            $"level {index} ({pins} pins), {f.Length} frames {(paced ? "paced to 60 FPS" : "unpaced")}{(idle ? ", nobody playing" : "")}, play ended as {timed.EndState}, {timed.Presented} presented: median {At(f, 0.5):F2} ms, p90 {At(f, 0.9):F2} ms, p99 {At(f, 0.99):F2} ms, worst {f[^1]:F2} ms{cpu}"));
        if (drawn.Length > 0)
        {
            Console.WriteLine(FormattableString.Invariant(
                $"the {drawn.Length} frames that presented: median {At(drawn, 0.5):F2} ms, p90 {At(drawn, 0.9):F2} ms, p99 {At(drawn, 0.99):F2} ms, worst {drawn[^1]:F2} ms"));
        }
        return 0;
    }

    /// <summary>
    /// The home screen's frame against an empty frame in the same window, alternating frame by frame, unpaced:
    /// <c>-- --play-frames --home</c>.
    /// </summary>
    private static int RunHome()
    {
        HomeLoop? loop = null;
        RunInWindow("home", [], (inner, game) => loop = new HomeLoop(inner, game));
        if (loop is null || loop.Game.Count < 10)
        {
            Console.Error.WriteLine("play: the home screen was not reached");
            return 1;
        }
        var g = loop.Game.ToArray();
        var b = loop.Bare.ToArray();
        Array.Sort(g);
        Array.Sort(b);
        Console.WriteLine(FormattableString.Invariant(
            $"home screen idle at 60 FPS pacing: process CPU {loop.IdleCpuCores * 100:F0}% of one core over {HomeLoop.IdleSeconds} s"));
        Console.WriteLine(FormattableString.Invariant(
            $"home screen {At(g, 0.5):F2} ms (p99 {At(g, 0.99):F2}) against an empty frame {At(b, 0.5):F2} ms (p99 {At(b, 0.99):F2}), {g.Length} pairs: ratio {At(g, 0.5) / At(b, 0.5):F2} (budget 2)"));
        return 0;
    }

    // The level's entrance (the model made and shown) is not the steady state of play.
    private const int SettleFrames = 120;

    /// <summary>
    /// Runs the app in its window as a player starts it, on a data folder of its own that is deleted afterwards,
    /// with its window loop wrapped by <paramref name="wrap"/> (which is also handed the game once it is installed).
    /// </summary>
    private static int RunInWindow(string name, string[] args, Func<WindowLoop, Func<GameHandle?>, IAppLoop> wrap)
    {
        string data = Path.Combine(Path.GetTempPath(), $"zentrel-{name}-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        GameHandle? game = null;
        AppHost.WindowLoopFactory = options => wrap(new WindowLoop(options), () => game);
        try
        {
            return AppHost.Run([.. args, "--data-dir", data], TextWriter.Null, Console.Error,
                install: (world, launch) => game = GameInstaller.Install(world, launch));
        }
        finally
        {
            AppHost.WindowLoopFactory = null;
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    internal static int Largest(LevelCatalog catalog)
    {
        int best = 0;
        for (int i = 1; i < catalog.Levels.Count; i++)
        {
            if (catalog.Levels[i].Pins.Count > catalog.Levels[best].Pins.Count)
            {
                best = i;
            }
        }
        return best;
    }

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static double At(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];

    /// <summary>The app's window loop with what a benchmark does around each frame; the rest is the window's own.</summary>
    private abstract class WrappedLoop(WindowLoop inner) : IAppLoop
    {
        protected WindowLoop Inner { get; } = inner;

        public World World => Inner.World;

        public ScriptedInput ScriptInput => Inner.ScriptInput;

        public float NominalFrameTime => Inner.NominalFrameTime;

        public bool CanScreenshot => Inner.CanScreenshot;

        public string? SaveScreenshot(string path) => Inner.SaveScreenshot(path);

        public abstract void Run(Func<bool> afterFrame);

        public void Dispose() => Inner.Dispose();
    }

    /// <summary>The app's window loop, timed frame to frame, from the level's first frame of play to its end.</summary>
    private sealed class TimedLoop(WindowLoop inner, bool paced, double limitSeconds, Func<GameHandle?> game) : WrappedLoop(inner)
    {
        // Room for every frame of the run made before it starts (an idle board runs at over 1,000 frames a second
        // unpaced), so the lists' own growth is never counted as the game's allocation.
        public List<double> Frames { get; } = new(Room(limitSeconds));

        public List<double> DrawnFrames { get; } = new(Room(limitSeconds));

        public double CpuCores { get; private set; }

        public List<long> FrameBytes { get; } = new(Room(limitSeconds));

        private static int Room(double seconds) => (int)Math.Clamp(seconds * 3000 + 1024, 8192, 4_000_000);

        public int Collections { get; private set; }

        public string EndState { get; private set; } = "still playing";

        public long Presented { get; private set; }

        public override void Run(Func<bool> afterFrame)
        {
            if (!paced)
            {
                Inner.Window.TargetFps = 0;
            }
            var process = Process.GetCurrentProcess();
            bool playing = false;
            long last = 0, start = 0, lastPresented = 0;
            TimeSpan cpuStart = default;
            long bytesLast = 0;
            int gcStart = 0;
            Inner.Run(() =>
            {
                long now = Stopwatch.GetTimestamp();
                long bytesNow = GC.GetAllocatedBytesForCurrentThread();
                string state = game()?.Status().State ?? "";
                // What the benchmark's own look at the state made is not the frame's.
                long own = GC.GetAllocatedBytesForCurrentThread() - bytesNow;
                if (!playing && state == "Playing")
                {
                    // Timing starts with the first frame of play, once the level is built and shown.
                    playing = true;
                    start = now;
                    process.Refresh();
                    cpuStart = process.TotalProcessorTime;
                    bytesLast = bytesNow + own;
                    gcStart = GC.CollectionCount(0);
                    Presented = -Inner.Window.PresentedFrames;
                }
                else if (playing)
                {
                    double ms = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
                    Frames.Add(ms);
                    if (Inner.Window.PresentedFrames != lastPresented)
                    {
                        DrawnFrames.Add(ms);
                    }
                    FrameBytes.Add(bytesNow - bytesLast);
                    bytesLast = bytesNow + own;
                    if (state != "Playing" || Stopwatch.GetElapsedTime(start, now).TotalSeconds > limitSeconds)
                    {
                        EndState = state == "Playing" ? "still playing at the time limit" : state;
                        Collections = GC.CollectionCount(0) - gcStart;
                        Presented += Inner.Window.PresentedFrames;
                        process.Refresh();
                        CpuCores = (process.TotalProcessorTime - cpuStart).TotalSeconds / Stopwatch.GetElapsedTime(start, now).TotalSeconds;
                        return false;
                    }
                }
                last = now;
                lastPresented = Inner.Window.PresentedFrames;
                return afterFrame();
            });
        }
    }

    /// <summary>The app's window loop on the home screen, an empty frame drawn after each of its frames.</summary>
    private sealed class HomeLoop(WindowLoop inner, Func<GameHandle?> game) : WrappedLoop(inner)
    {
        private const int Pairs = 600;

        public const double IdleSeconds = 5;

        public double IdleCpuCores { get; private set; }

        public List<double> Game { get; } = new(Pairs);

        public List<double> Bare { get; } = new(Pairs);

        public override void Run(Func<bool> afterFrame)
        {
            Inner.Window.TargetFps = 0;
            // The pairs compare drawing the home screen, so it is drawn every frame; left alone it may rest.
            Inner.Window.Renderer.SkipStillFrames = false;
            long start = Stopwatch.GetTimestamp();
            long lastEnd = 0;
            var process = Process.GetCurrentProcess();
            long idleStart = 0;
            TimeSpan cpuStart = default;
            var background = new Raylib_cs.Color(62, 42, 85, 255);
            Inner.Run(() =>
            {
                long now = Stopwatch.GetTimestamp();
                if (idleStart != 0)
                {
                    // After the pairs: the same screen paced as a player sees it, left alone.
                    if (Stopwatch.GetElapsedTime(idleStart, now).TotalSeconds < IdleSeconds)
                    {
                        return afterFrame();
                    }
                    process.Refresh();
                    IdleCpuCores = (process.TotalProcessorTime - cpuStart).TotalSeconds / Stopwatch.GetElapsedTime(idleStart, now).TotalSeconds;
                    return false;
                }
                // The boot overlay and the screen's entrance are over after a few seconds.
                if (Stopwatch.GetElapsedTime(start, now).TotalSeconds < 4 || game()?.Status().State != "Home")
                {
                    lastEnd = Stopwatch.GetTimestamp();
                    return afterFrame();
                }
                Game.Add(Stopwatch.GetElapsedTime(lastEnd, now).TotalMilliseconds);
                long t = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(background);
                Raylib.EndDrawing();
                lastEnd = Stopwatch.GetTimestamp();
                Bare.Add(Stopwatch.GetElapsedTime(t, lastEnd).TotalMilliseconds);
                if (Game.Count == Pairs)
                {
                    Inner.Window.TargetFps = 60;
                    Inner.Window.Renderer.SkipStillFrames = true;
                    idleStart = Stopwatch.GetTimestamp();
                    process.Refresh();
                    cpuStart = process.TotalProcessorTime;
                }
                return afterFrame();
            });
        }
    }
}
