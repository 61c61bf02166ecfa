using System.Diagnostics;
using System.Globalization;

namespace Zentrel.Bench.Startup;

/// <summary>
/// Start-up to the first presented frame, the game against a bare raylib program opening the same window:
/// <c>dotnet run -c Release --project bench/Zentrel.Bench -- --startup-side-by-side [PAIRS]</c> (under
/// xvfb-run -a without a display). Whole processes are started in alternating pairs, so machine noise hits
/// both alike; each is timed from its start to the line it prints once its first frame is presented (the game logs
/// "[Window] First frame presented"; with <c>--frames 1</c> it ends after that frame and prints its summary line,
/// which is timed too, so builds without that log line compare as well). Prints the medians and their ratio. With a second
/// build of the game (<c>--game-b PATH</c>) the two builds are paired instead, for changes too small to see
/// against the run-to-run noise of two separate runs.
/// </summary>
public static class StartupSideBySide
{
    /// <summary>Budget: the game's first frame within this multiple of the bare program's.</summary>
    public const double Budget = 1.5;

    /// <param name="pairs">How many pairs to time.</param>
    /// <param name="gamePath">Another build of the game to time (a published folder's executable), or null for the Release build.</param>
    /// <param name="gameBPath">A second build of the game to pair with the first instead of the bare program, or null.</param>
    public static int Run(int pairs, string? gamePath = null, string? gameBPath = null)
    {
        var bare = Executable("bench/Zentrel.Bench.BareWindow/bin/Release/net10.0/bare-window");
        var game = gamePath ?? Executable("src/Zentrel.App/bin/Release/net10.0/Zentrel");
        if (bare is null || game is null)
        {
            Console.Error.WriteLine("startup: build first:  dotnet build Zentrel.sln -c Release");
            return 1;
        }
        if (gameBPath is not null && !File.Exists(gameBPath))
        {
            Console.Error.WriteLine($"startup: no game at '{gameBPath}'");
            return 1;
        }
        string data = Path.Combine(Path.GetTempPath(), "zentrel-startup-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        string[] gameArgs = ["--frames", "1", "--data-dir", data];
        // Each side: what it starts, its arguments, and the line it is timed to.
        var a = gameBPath is null ? (Exe: bare, Args: Array.Empty<string>(), Marker: "presented") : (Exe: game, Args: gameArgs, Marker: "summary:");
        var z = gameBPath is null ? (Exe: game, Args: gameArgs, Marker: "summary:") : (Exe: gameBPath, Args: gameArgs, Marker: "summary:");
        const string Presented = "[Window] First frame presented";
        try
        {
            // One pair first, not counted: the files come into the page cache and the save exists, as on any start after the first.
            Time(a.Exe, a.Args, a.Marker, Presented);
            Time(z.Exe, z.Args, z.Marker, Presented);
            var ta = new List<double>();
            var tz = new List<double>();
            var pa = new List<double>();
            var pz = new List<double>();
            for (int i = 0; i < pairs; i++)
            {
                // Alternate which one goes first, so neither always follows the other's exit.
                if (i % 2 == 0)
                {
                    Add(ta, pa, Time(a.Exe, a.Args, a.Marker, Presented));
                    Add(tz, pz, Time(z.Exe, z.Args, z.Marker, Presented));
                }
                else
                {
                    Add(tz, pz, Time(z.Exe, z.Args, z.Marker, Presented));
                    Add(ta, pa, Time(a.Exe, a.Args, a.Marker, Presented));
                }
            }
            double ma = Median(ta), mz = Median(tz);
            if (gameBPath is null)
            {
                // The bare program's marker is its presented frame; the game's presented frame comes before its summary.
                double mp = pz.Count == pairs ? Median(pz) : double.NaN;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"start to first frame, {pairs} pairs: bare raylib {ma:F0} ms (min {ta.Min():F0})   game presented {mp:F0} ms (min {(pz.Count > 0 ? pz.Min() : double.NaN):F0})   ratio {mp / ma:F2} (goal 1.25)   game to its summary line {mz:F0} ms, ratio {mz / ma:F2}"));
            }
            else
            {
                string presented = pa.Count == pairs && pz.Count == pairs
                    ? string.Create(CultureInfo.InvariantCulture, $"   to the presented frame: A {Median(pa):F0} ms, B {Median(pz):F0} ms, B/A {Median(pz) / Median(pa):F2}")
                    : "";
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"start to first frame (to the summary line), {pairs} pairs: game A {ma:F0} ms (min {ta.Min():F0})   game B {mz:F0} ms (min {tz.Min():F0})   B/A {mz / ma:F2}{presented}"));
            }
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static void Add(List<double> marked, List<double> presented, (double Marked, double Presented) t)
    {
        marked.Add(t.Marked);
        if (!double.IsNaN(t.Presented))
        {
            presented.Add(t.Presented);
        }
    }

    /// <summary>
    /// Milliseconds from starting the process to the first standard-output line that begins with the marker, and to
    /// the first line of either output that contains <paramref name="presented"/> (NaN when none does).
    /// </summary>
    private static (double Marked, double Presented) Time(string exe, string[] args, string marker, string presented)
    {
        var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        var seen = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
        var shown = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
        long start = Stopwatch.GetTimestamp();
        using var p = new Process { StartInfo = info };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is string line && line.StartsWith(marker, StringComparison.Ordinal))
            {
                seen.TrySetResult(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
            if (e.Data is string any && any.Contains(presented, StringComparison.Ordinal))
            {
                shown.TrySetResult(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is string line && line.Contains(presented, StringComparison.Ordinal))
            {
                shown.TrySetResult(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(60_000))
        {
            p.Kill();
            throw new TimeoutException($"{exe} did not finish within a minute");
        }
        p.WaitForExit();
        if (!seen.Task.IsCompleted)
        {
            throw new InvalidOperationException($"{exe} exited {p.ExitCode} without printing '{marker}'");
        }
        return (seen.Task.Result, shown.Task.IsCompleted ? shown.Task.Result : double.NaN);
    }

    internal static string? Executable(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, relative);
            if (File.Exists(path))
            {
                return path;
            }
        }
        return null;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
