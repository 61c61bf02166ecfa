using System.Diagnostics;
using System.Globalization;
using Zentrel.Bench.Startup;
using Zentrel.Game.Content.Levels;

namespace Zentrel.Bench.Window;

/// <summary>
/// Peak resident memory of the game playing a level against the bare raylib program presenting the same number
/// of frames in the same window: <c>dotnet run -c Release --project bench/Zentrel.Bench -- --memory-side-by-side
/// [ROUNDS] [--level N] [--frames F] [--game-b PATH]</c> (under xvfb-run -a without a display). The game starts in
/// the level (the largest shipped one unless --level says otherwise) with the player bot and runs F frames (1,500
/// unless told); the bare program presents F frames. Each process's peak (VmHWM) is read from /proc while it runs,
/// in rounds that alternate the order. Prints the medians and the ratio.
/// </summary>
public static class MemorySideBySide
{
    public static int Run(int rounds, int level, int frames, string? gameBPath)
    {
        var bare = StartupSideBySide.Executable("bench/Zentrel.Bench.BareWindow/bin/Release/net10.0/bare-window");
        var game = StartupSideBySide.Executable("src/Zentrel.App/bin/Release/net10.0/Zentrel");
        if (bare is null || game is null || !OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("memory: build first (dotnet build Zentrel.sln -c Release); reads /proc, so Linux only");
            return 1;
        }
        if (level < 0)
        {
            level = Play.PlayFrameTimes.Largest(LevelCatalog.Read(LevelCatalog.DefaultFolder));
        }
        string root = Path.Combine(Path.GetTempPath(), "zentrel-memory-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        string f = frames.ToString(CultureInfo.InvariantCulture);
        string lvl = level.ToString(CultureInfo.InvariantCulture);
        var sides = new List<(string Name, string Exe, string[] Args)> { ("bare raylib program", bare, ["--frames", f]) };
        foreach (var (name, exe) in gameBPath is null ? [("game", game)] : new[] { ("game A", game), ("game B", gameBPath) })
        {
            sides.Add(($"{name}, level {lvl} played by the bot", exe, ["--level", lvl, "--autoplay", "--frames", f, "--data-dir", Path.Combine(root, name)]));
        }
        var peaks = SideBySideRounds.Measure(sides, rounds, root, PeakMiB);
        double b = SideBySideRounds.Median(peaks[0]);
        for (int i = 0; i < sides.Count; i++)
        {
            double m = SideBySideRounds.Median(peaks[i]);
            string ratio = i == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $"   ratio {m / b:F2} (budget 1.3)");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{sides[i].Name}, {f} frames: peak RSS {m:F0} MiB (median of {rounds}: {string.Join(", ", peaks[i].Select(p => p.ToString("F0", CultureInfo.InvariantCulture)))}){ratio}"));
        }
        return 0;
    }

    /// <summary>The process's peak resident set, read from /proc every few milliseconds until it ends.</summary>
    private static double PeakMiB(string exe, string[] args)
    {
        using var p = SideBySideRounds.StartQuiet(exe, args);
        string status = $"/proc/{p.Id}/status";
        long peakKiB = 0;
        var limit = Stopwatch.StartNew();
        while (!p.HasExited && limit.Elapsed.TotalMinutes < 3)
        {
            try
            {
                foreach (var line in File.ReadLines(status))
                {
                    if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    {
                        peakKiB = Math.Max(peakKiB, long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture));
                        break;
                    }
                }
            }
            catch (IOException)
            {
                // Gone between the check and the read.
            }
            Thread.Sleep(5);
        }
        if (!p.HasExited)
        {
            p.Kill(entireProcessTree: true);
        }
        p.WaitForExit();
        return peakKiB / 1024.0;
    }
}
