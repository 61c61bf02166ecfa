using BenchmarkDotNet.Attributes;
using Zentrel.BoardHarness;
using Zentrel.Game.Content.Levels;

namespace Zentrel.Bench.Board;

/// <summary>The shipped level with the most pins on the board the game builds, at rest.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class LargestLevelBenchmarks
{
    private BoardSession session = null!;

    [GlobalSetup]
    public void Setup()
    {
        var files = Directory.GetFiles(LevelCatalog.DefaultFolder, "*.json");
        string largest = files.OrderByDescending(f => LevelParser.Parse(Path.GetFileName(f), File.ReadAllText(f), out var l).Count == 0 ? l!.Pins.Count : 0).First();
        session = BoardSession.Load(largest);
        session.Host.Steps(60);
        LevelParser.Parse(Path.GetFileName(largest), File.ReadAllText(largest), out var level);
        Console.WriteLine($"// {Path.GetFileName(largest)}: {level!.Pins.Count} pins, {level.Parts.Count} parts");
    }

    [GlobalCleanup]
    public void Cleanup() => session.Dispose();

    [Benchmark(Description = "Frame at rest, the largest shipped level")]
    public void RestingFrame() => session.Host.Step();
}
