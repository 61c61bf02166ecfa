using System.Diagnostics;
using System.Globalization;
using Zentrel.BoardHarness;
using Zentrel.Engine;
using Zentrel.Game.Content.Levels;
using Zentrel.Game.Runtime.Gameplay.Hints;
using Zentrel.LevelTool.Generator;

namespace Zentrel.Bench.Levels;

/// <summary>
/// Frames of a 300-pin level at rest on the game's board, timed alone and while a hint's search runs beside them
/// (the search of that level takes many frames): median and worst frame, and the bytes the main thread made.
/// dotnet run -c Release --project bench/Zentrel.Bench -- --search-frames
/// </summary>
public static class SearchFrames
{
    public static int Run()
    {
        var level = SyntheticField.Build(300, 12);
        using var session = BoardSession.Start(level, PuzzleModelBuilder.Build(level));
        var hints = new SceneObject("Hints").AddComponent<HintController>();
        session.Host.Steps(120);
        var alone = Frames(session, () => true, 600, out long aloneBytes);
        hints.Request(free: true);
        var beside = Frames(session, () => hints.Searching, 600, out long besideBytes);
        Print("alone", alone, aloneBytes);
        Print("beside a search", beside, besideBytes);
        return 0;
    }

    private static List<double> Frames(BoardSession session, Func<bool> go, int max, out long bytes)
    {
        var ms = new List<double>(max);
        bytes = 0;
        while (ms.Count < max && go())
        {
            long b = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            session.Host.Step();
            ms.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            if (go())
            {
                bytes += GC.GetAllocatedBytesForCurrentThread() - b;
            }
        }
        return ms;
    }

    private static void Print(string what, List<double> ms, long bytes)
    {
        ms.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: {ms.Count} frames, median {ms[ms.Count / 2]:0.000} ms, p99 {ms[(int)(ms.Count * 0.99)]:0.000} ms, worst {ms[^1]:0.000} ms, {bytes} B made on the main thread"));
    }
}
