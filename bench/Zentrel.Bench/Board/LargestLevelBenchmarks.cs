/*
 * Setup parses the level files, loads the one with the most pins into a session and steps it 60
 * frames, so RestingFrame times single steps of that one shared board.
 */
using BenchmarkDotNet.Attributes;
using Zentrel.Game.Rules;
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
        // A file with parse errors gets a null level and counts as 0 pins, so any level that
        // parses and has pins beats it.
        var (largest, level) = Directory.GetFiles(LevelCatalog.DefaultFolder, "*.json")
            .Select(f => (File: f, Level: LevelParser.Parse(Path.GetFileName(f), File.ReadAllText(f), out var l).Count == 0 ? l : null))
            .MaxBy(r => r.Level?.Pins.Count ?? 0);
        session = BoardSession.Load(largest);
        session.Host.Steps(60);
        Console.WriteLine($"// {Path.GetFileName(largest)}: {level!.Pins.Count} pins, {level.Parts.Count} parts");
    }

    [GlobalCleanup]
    public void Cleanup() => session.Dispose();

    [Benchmark(Description = "Frame at rest, the largest shipped level")]
    public void RestingFrame() => session.Host.Step();
}
