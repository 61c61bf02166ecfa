using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zentrel.Engine;

namespace Zentrel.Bench.Engine;

/// <summary>
/// The engine's share of a running level: 1,000 behaviours (300 of them pin-like), 300 routines in flight,
/// one frame stepped, and a per-type query of the 300 pins into a reused list. Budget: a whole frame of game
/// and engine work under 0.5 ms, no managed allocation per frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class EngineFrameBenchmarks
{
    private HeadlessHost host = null!;
    private readonly List<BenchPin> pins = new(512);

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var board = new SceneObject("Board");
        for (int i = 0; i < 300; i++)
        {
            var part = new SceneObject("Part" + i, board.Transform);
            var pin = new SceneObject("Pin" + i, part.Transform);
            pin.Transform.LocalPosition = new Vector3(i % 10, i / 10 % 10, i / 100);
            var p = pin.AddComponent<BenchPin>();
            p.StartRoutine(p.Idle(i % 3));
        }
        for (int i = 0; i < 700; i++)
        {
            var o = new SceneObject("Other" + i, board.Transform);
            if (i % 2 == 0)
            {
                o.AddComponent<BenchSpinner>();
            }
            else
            {
                o.AddComponent<BenchCounter>();
            }
        }
        // Past first frames (Start, list compaction, JIT of the paths).
        host.Steps(120);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "Step a frame: 1,000 behaviours, 300 routines")]
    public void StepFrame() => host.Step();

    [Benchmark(Description = "FindAll of 300 pins into a reused list")]
    public int QueryPins()
    {
        pins.Clear();
        host.World.FindAll(pins);
        return pins.Count;
    }
}
