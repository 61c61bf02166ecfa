using BenchmarkDotNet.Attributes;
using Zentrel.Game.Runtime.Gameplay;

namespace Zentrel.Bench.Board;

/// <summary>
/// The frame a pull starts on the 300-pin board: the tap's routing (blockers, a box of the colour, a free hole)
/// and the removal's first step, then the rest of the frame. Each iteration starts on a fresh board.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PinPullBenchmarks
{
    private const int Pulls = 8;
    private BenchBoard? board;
    private readonly List<PinInteract> free = new();
    private int next;

    [IterationSetup]
    public void FreshBoard()
    {
        board?.Dispose();
        board = new BenchBoard();
        free.Clear();
        free.AddRange(board.Pins.Where(p => p.IsActiveAndEnabled && !p.HasActiveBlocker()).Take(Pulls));
        next = 0;
    }

    [GlobalCleanup]
    public void Cleanup() => board?.Dispose();

    [Benchmark(Description = "Frame a pin's pull starts on, 300 pins")]
    [InvocationCount(Pulls)]
    public void Pull()
    {
        free[next++].TryInteract();
        board!.Host.Step();
    }
}
