using BenchmarkDotNet.Attributes;

namespace Zentrel.Bench.Board;

/// <summary>
/// The frame a box in the 300-pin level hands its slot back and the next box is chosen and brought in (the
/// analysis, the new box waking, the old one destroyed at the frame's end). Budget: under 0.5 ms and no managed
/// allocation, as any other frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BoxTurnoverBenchmarks
{
    private const int Turnovers = 32;
    private BenchBoard board = null!;

    [GlobalSetup]
    public void Setup()
    {
        board = new BenchBoard();
        board.Host.Steps(60);
    }

    [GlobalCleanup]
    public void Cleanup() => board.Dispose();

    // A level has boxes ready for the spawns it can need; each iteration starts with the stock of a level start.
    [IterationSetup]
    public void Restock() => board.Restock();

    [Benchmark(Description = "Frame: a box hands its slot back and the next one arrives", OperationsPerInvoke = 1)]
    [InvocationCount(Turnovers)]
    public void Turnover()
    {
        var slot = board.Spawner.slots[0]!;
        board.Spawner.OnBoxFinished(slot.currentBox);
        board.Host.Step();
    }
}
