using BenchmarkDotNet.Attributes;

namespace Zentrel.Bench.Board;

/// <summary>
/// The frame a box in the 300-pin level hands its slot back and the next box is chosen and brought in (the
/// analysis, the next box placed or switched back on, the old one switched off and back in its template's stock).
/// Budget: under 0.5 ms and no managed allocation, as any other frame. Beside it, what the level's start pays to make
/// boxes ahead.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BoxTurnoverBenchmarks
{
    private const int Turnovers = 8;
    private BenchBoard board = null!;

    [GlobalSetup]
    public void Setup()
    {
        board = new BenchBoard();
        board.Host.Steps(60);
    }

    [GlobalCleanup]
    public void Cleanup() => board.Dispose();

    // Each iteration starts with the stock of a level start. The boxes here leave without pins, so the spawner keeps
    // choosing the same colour: the boxes made ahead of it come first, then the ones that left come back.
    [IterationSetup(Target = nameof(Turnover))]
    public void Restock() => board.Restock();

    [Benchmark(Description = "Frame: a box hands its slot back and the next one arrives")]
    [InvocationCount(Turnovers)]
    public void Turnover() => TurnOver();

    // No box made ahead is left, as late in a long level: the box that leaves is the one that comes back.
    [IterationSetup(Target = nameof(TurnoverWithoutStock))]
    public void UseUpStock() => board.Spawner.DropReadyBoxes();

    [Benchmark(Description = "Frame: a box hands its slot back and comes back, no box made ahead left")]
    [InvocationCount(Turnovers)]
    public void TurnoverWithoutStock() => TurnOver();

    private void TurnOver()
    {
        var slot = board.Spawner.slots[0]!;
        board.Spawner.OnBoxFinished(slot.currentBox);
        board.Host.Step();
    }

    [IterationSetup(Target = nameof(StockAtLevelStart))]
    public void EmptyStock() => board.Spawner.DropReadyBoxes();

    [Benchmark(Description = "Level start: the boxes of a 300-pin level made ahead")]
    [InvocationCount(1)]
    public void StockAtLevelStart() => board.Restock();
}
