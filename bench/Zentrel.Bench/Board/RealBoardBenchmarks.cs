using BenchmarkDotNet.Attributes;
using Zentrel.Game.Rules;
using Zentrel.BoardHarness;

namespace Zentrel.Bench.Board;

/// <summary>A small fixture level on the board the game builds (real camera, holes, box slots and spawner).</summary>
[MemoryDiagnoser]
[MedianColumn]
public class RealBoardBenchmarks
{
    private BoardSession session = null!;

    [GlobalSetup]
    public void Setup()
    {
        session = BoardSession.Load("covered_pin.json");
        session.Host.Steps(60);
    }

    [GlobalCleanup]
    public void Cleanup() => session.Dispose();

    [Benchmark(Description = "Frame on the game's own board, a fixture level at rest")]
    public void RestingFrame() => session.Host.Step();
}
