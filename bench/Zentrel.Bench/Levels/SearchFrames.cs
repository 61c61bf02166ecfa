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
        var level = LevelGenerator.Build(Field, 7, 300, 12, 5, "field.json", "Field", "Field")!;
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

    private static void Field(ModelDraft m)
    {
        const int side = 8;
        float size = side * 1.2f + 0.1f;
        m.Box("Slab", size, 0.4f, size, 0, 0, 0, "cream");
        for (int i = 0; i < side; i++)
        {
            for (int j = 0; j < side; j++)
            {
                float x = -size / 2 + 0.65f + i * 1.2f, z = -size / 2 + 0.65f + j * 1.2f;
                m.Box("Lid", 1.1f, 0.2f, 1.1f, x, 0.3f, z, "sky");
                m.Box("Cap", 0.75f, 0.2f, 0.75f, x, 0.5f, z, "peach");
            }
        }
    }
}
