using System.Diagnostics;
using System.Globalization;
using Zentrel.Bench.Startup;

namespace Zentrel.Bench.Window;

/// <summary>
/// The share of a core a window at rest costs, against a bare raylib loop presenting a still frame at 60 FPS:
/// <c>dotnet run -c Release --project bench/Zentrel.Bench -- --idle-side-by-side [ROUNDS] [--level N] [--game-b PATH]</c> (under
/// xvfb-run -a without a display). Each round runs, one after the other in an order that turns round, the bare
/// program, the game left on its home screen, the game left alone in a level (the largest shipped one unless
/// --level says otherwise) and the player bot playing that level, each settled first and then measured over the
/// same span from its own process times (the bot's level lasts longer than that).
/// Prints the medians and the game's ratios to the bare loop. With a second build of the game (--game-b, a build's
/// <c>Zentrel</c> executable) both builds are measured in the same rounds.
/// </summary>
public static class IdleSideBySide
{
    private const double SettleSeconds = 8;
    private const double MeasureSeconds = 10;

    public static int Run(int rounds, int level, string? gameBPath = null)
    {
        var bare = StartupSideBySide.Executable("bench/Zentrel.Bench.BareWindow/bin/Release/net10.0/bare-window");
        var game = StartupSideBySide.Executable("src/Zentrel.App/bin/Release/net10.0/Zentrel");
        if (bare is null || game is null)
        {
            Console.Error.WriteLine("idle: build first:  dotnet build Zentrel.sln -c Release");
            return 1;
        }
        if (level < 0)
        {
            level = Play.PlayFrameTimes.Largest(Zentrel.Game.Content.Levels.LevelCatalog.Read(Zentrel.Game.Content.Levels.LevelCatalog.DefaultFolder));
        }
        string root = Path.Combine(Path.GetTempPath(), "zentrel-idle-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(root);
        string homeScript = Path.Combine(root, "home.txt");
        string restScript = Path.Combine(root, "rest.txt");
        File.WriteAllText(homeScript, "until not exists [BootOverlay] 30\nuntil state=Home 30\nwait 100000\n");
        File.WriteAllText(restScript, "until state=Playing 30\nwait 100000\n");
        string lvl = level.ToString(CultureInfo.InvariantCulture);
        var list = new List<(string Name, string Exe, string[] Args)>
        {
            ("bare raylib loop, still frame at 60 FPS", bare, ["--frames", "1000000", "--fps", "60"]),
        };
        foreach (var (name, exe) in gameBPath is null ? [("game", game)] : new[] { ("game A", game), ("game B", gameBPath) })
        {
            list.Add(($"{name}, home screen left alone", exe, ["--script", homeScript, "--data-dir", Path.Combine(root, name + "home")]));
            list.Add(($"{name}, level {lvl} left alone", exe, ["--level", lvl, "--script", restScript, "--data-dir", Path.Combine(root, name + "rest")]));
            list.Add(($"{name}, level {lvl} played by the bot", exe, ["--level", lvl, "--autoplay", "--data-dir", Path.Combine(root, name + "play")]));
        }
        var sides = list.ToArray();
        var shares = SideBySideRounds.Measure(sides, rounds, root, Measure);
        double b = SideBySideRounds.Median(shares[0]);
        for (int i = 0; i < sides.Length; i++)
        {
            double m = SideBySideRounds.Median(shares[i]);
            string ratio = i == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $"   ratio to the bare loop {m / b:F2}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{sides[i].Name}: {m * 100:F1}% of a core (median of {rounds}: {string.Join(", ", shares[i].Select(s => (s * 100).ToString("F1", CultureInfo.InvariantCulture)))}){ratio}"));
        }
        return 0;
    }

    /// <summary>Share of a core the process used over the measured span, after it settled.</summary>
    private static double Measure(string exe, string[] args)
    {
        using var p = SideBySideRounds.StartQuiet(exe, args);
        try
        {
            Thread.Sleep(TimeSpan.FromSeconds(SettleSeconds));
            if (p.HasExited)
            {
                throw new InvalidOperationException($"{exe} ended (exit {p.ExitCode}) before it was measured");
            }
            p.Refresh();
            var cpu0 = p.TotalProcessorTime;
            long t0 = Stopwatch.GetTimestamp();
            Thread.Sleep(TimeSpan.FromSeconds(MeasureSeconds));
            p.Refresh();
            var cpu1 = p.TotalProcessorTime;
            double wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            return (cpu1 - cpu0).TotalSeconds / wall;
        }
        finally
        {
            if (!p.HasExited)
            {
                p.Kill(entireProcessTree: true);
            }
            p.WaitForExit();
        }
    }
}
