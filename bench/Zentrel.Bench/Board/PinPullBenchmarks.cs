using BenchmarkDotNet.Attributes;
using Zentrel.Game.Runtime.Gameplay;

namespace Zentrel.Bench.Board;

/// <summary>
/// One pin of the 300-pin level pulled into a box of its colour: the pull, the flight and the settle, frame by frame
/// up to the frame it is seated and the box punches, about sixty frames of 1/60 s. Each iteration pulls a pin of a
/// board of its own, so every measured pull is a first pull of that pin. Budget: each of its frames under 0.5 ms
/// with no managed allocation, as any other frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PinPullBenchmarks
{
    private BenchBoard? board;
    private PinInteract pin = null!;

    [IterationSetup]
    public void NewBoard()
    {
        board?.Dispose();
        board = new BenchBoard();
        board.Host.Steps(30);
        pin = FreePinWithABox(board);
        // The first pull of a process makes what only the first one makes (first calls, lists growing to size).
        FreePinWithABox(board, except: pin).TryInteract();
        board.Host.RunFor(1.5f);
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    [GlobalCleanup]
    public void Cleanup() => board?.Dispose();

    [Benchmark(Description = "A pin pull: pull, flight, settle into a box (all its frames)")]
    [InvocationCount(1)]
    public int Pull()
    {
        pin.TryInteract();
        int frames = 0;
        while (pin.Enabled && frames < 600)
        {
            board!.Host.Step();
            frames++;
        }
        if (pin.Enabled)
        {
            throw new InvalidOperationException("The pin was not seated within ten seconds.");
        }
        return frames;
    }

    private static PinInteract FreePinWithABox(BenchBoard board, PinInteract? except = null)
    {
        foreach (var p in board.Pins)
        {
            if (p == except || !p.Enabled || p.isProcessing || p.HasActiveBlocker())
            {
                continue;
            }
            foreach (var slot in board.Spawner.slots)
            {
                var box = slot?.currentBox?.receiverBox;
                if (box is not null && box.boxColor == p.pinColor && box.HasFreeSlot())
                {
                    return p;
                }
            }
        }
        throw new InvalidOperationException("No free pin has a box with room.");
    }
}
