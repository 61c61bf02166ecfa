/*
 * Kills a saving process again and again and checks that the save folder still holds a whole and
 * recent record. Several lanes run side by side, each with its own folder, where a child started
 * by RunAndKill goes on from the record its predecessor left. The child prints a line when it is
 * ready and after each save, and Judge holds these lines against what was loaded and what is on
 * disk. The number of the last known save passes from round to round, so a lost save shows up as
 * well as a torn one. At the end the test process loads the first lane's folder itself.
 */
using System.Diagnostics;
using System.Globalization;
using Zentrel.Engine;
using Xunit.Abstractions;
using Zentrel.Game.Meta;

namespace Zentrel.Game.Tests.Meta;

public sealed class SaveCrashSafetyTests : IDisposable
{
    /// <summary>
    /// Lanes times KillsPerLane gives 4 * 55 = 220 kills, the number the test asserts at the end.
    /// </summary>
    private const int Lanes = 4;
    private const int KillsPerLane = 55;

    private readonly SaveSandbox box = new();
    private readonly ITestOutputHelper output;
    /// <summary>
    /// Shared by the lanes, which run on several threads, so this and the next counter are changed
    /// only through Interlocked until the lanes are done.
    /// </summary>
    private int totalSaves;
    private int killsInsideASave;

    public SaveCrashSafetyTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => box.Dispose();

    [Fact]
    public void A_process_killed_at_random_moments_while_saving_always_leaves_a_whole_recent_record()
    {
        // The child is this same test assembly run by dotnet, so parent and child use the same
        // record rules and the same save code.
        string childDll = typeof(SaveCrashChild).Assembly.Location;
        var faults = new List<string>();
        int kills = 0;
        // Written by lane 0 alone and read after Parallel.For has returned, so it needs no lock.
        long lastOfFirstLane = 0;

        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane =>
        {
            string folder = Path.Combine(box.Folder, "lane" + lane);
            Directory.CreateDirectory(folder);
            // A fixed seed per lane repeats the sequence of delays from run to run. The point a
            // kill hits still varies with the speed of the machine.
            var random = new Random(7919 * (lane + 1));
            long last = 0;
            for (int round = 0; round < KillsPerLane; round++)
            {
                // The upper bound is exclusive, so the delay is 0 to 39 ms, counted from the
                // child's first line and not from its start.
                var (lines, exitedEarly) = RunAndKill(childDll, folder, random.Next(0, 40));
                // A temporary file left behind means the kill landed between writing it and swapping it in.
                if (File.Exists(Path.Combine(folder, SaveManager.FileName + ".tmp")))
                {
                    Interlocked.Increment(ref killsInsideASave);
                }
                // The first line is "ready", the others are saves, so 12 lines count as 11 saves.
                // Max keeps a child that printed nothing from counting as -1.
                Interlocked.Add(ref totalSaves, Math.Max(0, lines.Count - 1));
                string? fault = Judge(lines, exitedEarly, ref last, folder);
                // The list and the kill counter are plain shared state, so both change under this
                // lock.
                lock (faults)
                {
                    kills++;
                    if (fault is not null)
                    {
                        faults.Add($"lane {lane} round {round}: {fault}");
                    }
                }
                if (fault is not null)
                {
                    // Leaves this lane only. Its later rounds would start from a folder already
                    // known to be wrong and just repeat the fault.
                    return;
                }
            }
            if (lane == 0)
            {
                lastOfFirstLane = last;
            }
        });

        output.WriteLine($"{kills} kills, {totalSaves} saves, {killsInsideASave} kills inside a save");
        // Comes before the count of kills, because a lane that stopped early also makes that count
        // too low and the fault text says more.
        Assert.Empty(faults);
        Assert.Equal(Lanes * KillsPerLane, kills);
        Assert.True(totalSaves > kills, "the children hardly saved");

        // The game's own load, in this process, sees the same thing.
        Storage.DataDirectorySetting = Path.Combine(box.Folder, "lane0");
        // One record above the last reported one is allowed here too: the final child may have
        // swapped in a save and died before it could print it.
        SaveManager.Load();
        Assert.InRange(SaveManager.Data.progressStep, lastOfFirstLane, lastOfFirstLane + 1);
        Assert.Null(SaveCrashChild.Check(SaveManager.Data));
    }

    // What the previous child reported saving bounds what the next one must load: the last save it reported,
    // or the one it was writing when it died.
    private static string? Judge(List<string> lines, bool exitedEarly, ref long last, string folder)
    {
        // Must come first, since a child that found a bad record prints "bad" and exits; its own
        // words then become the fault.
        if (exitedEarly)
        {
            return "child ended on its own: " + string.Join(" | ", lines);
        }
        if (lines.Count == 0 || !lines[0].StartsWith("ready ", StringComparison.Ordinal))
        {
            return "child did not start: " + string.Join(" | ", lines.Take(3));
        }
        // Skips the six characters of "ready ".
        long loaded = long.Parse(lines[0].AsSpan(6), CultureInfo.InvariantCulture);
        // After "saved 41" the next child may load 41, or 42 if the kill came between the finished
        // save and its line. 40 would be a lost save and 43 one that was never begun.
        if (loaded != last && loaded != last + 1)
        {
            return $"loaded record {loaded} after record {last} was reported saved";
        }
        last = loaded;
        foreach (var line in lines.Skip(1))
        {
            if (line.StartsWith("saved ", StringComparison.Ordinal))
            {
                last = long.Parse(line.AsSpan(6), CultureInfo.InvariantCulture);
            }
            else if (line.Length > 0)
            {
                return "child said " + line;
            }
        }
        // The backup counts as well, because a kill between the steps of the swap may leave no
        // readable main file for a moment.
        var onDisk = SaveManager.TryRead(Path.Combine(folder, SaveManager.FileName))
            ?? SaveManager.TryRead(Path.Combine(folder, SaveManager.FileName + ".bak"));
        if (onDisk is null)
        {
            // Having no file is right only while no save was ever reported, as when the first
            // child dies before its first save is done.
            return last == 0 ? null : $"no record on disk after record {last} was saved";
        }
        // Check rebuilds the record from its counter, so a file that parses but mixes two saves is
        // caught here.
        if (SaveCrashChild.Check(onDisk) is { } torn)
        {
            return torn;
        }
        if (onDisk.progressStep != last && onDisk.progressStep != last + 1)
        {
            return $"disk holds record {onDisk.progressStep} after record {last} was reported saved";
        }
        return null;
    }

    private static (List<string> Lines, bool ExitedEarly) RunAndKill(string childDll, string folder, int delayMs)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(childDll);
        start.ArgumentList.Add(SaveCrashChild.Switch);
        start.ArgumentList.Add(folder);
        using var child = Process.Start(start)!;
        var lines = new List<string>();
        using var ready = new ManualResetEventSlim();
        // Reads on a task of its own so that the delay and the kill do not depend on the child's
        // output. The event is set again when the output ends, so a child that dies without a word
        // does not cost the full 20 seconds.
        var reader = Task.Run(() =>
        {
            while (child.StandardOutput.ReadLine() is { } line)
            {
                lock (lines)
                {
                    lines.Add(line);
                }
                ready.Set();
            }
            ready.Set();
        });
        // Drains the error stream; a redirected pipe that nobody reads can fill up and block the
        // child.
        _ = child.StandardError.ReadToEndAsync();
        // If no line comes in time the child is killed all the same, and Judge then reports that
        // it did not start.
        ready.Wait(TimeSpan.FromSeconds(20));
        Thread.Sleep(delayMs);
        // Asked before the kill, since afterwards an exit of the child's own could not be told
        // from one forced here.
        bool exitedEarly = child.HasExited;
        if (!exitedEarly)
        {
            child.Kill();
        }
        // Kill only requests the end. Waiting here keeps the parent from judging files that the
        // child could still change.
        child.WaitForExit();
        reader.Wait(TimeSpan.FromSeconds(10));
        // The wait for the reader can time out, so the lines are copied under the lock it uses to
        // add to them.
        lock (lines)
        {
            return (new List<string>(lines), exitedEarly);
        }
    }
}
