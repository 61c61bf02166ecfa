using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zentrel.Game.Rules;
using Zentrel.Engine;
using Zentrel.Game.Runtime.Analysis;

namespace Zentrel.Bench.Board;

/// <summary>
/// A running level of 300 pins. Budgets: a frame of game and engine work under 0.5 ms with no managed
/// allocation; the frame a tap lands on (each pin casts the camera ray) under 1 ms; the board analysis
/// under 50 µs.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BoardFrameBenchmarks
{
    private BenchBoard board = null!;
    private IInputSource? idleInput;
    private BenchTouch touch = null!;

    [GlobalSetup]
    public void Setup()
    {
        board = new BenchBoard();
        board.AnimateBoxesForever();
        idleInput = board.Host.World.InputSource;
        // A tap on a part between pins: every pin casts the ray and none of them is hit, so the board stays as it is.
        touch = new BenchTouch(Vector2.Zero);
        var part = board.Host.World.FindObject("Part20")!;
        var p = board.Camera.WorldToScreenPoint(part.Transform.Position + new Vector3(0.45f, 0.4f, -0.3f));
        touch.Position = new Vector2(p.X, p.Y);
        board.Host.World.InputSource = touch;
        board.Host.Step();
        board.Host.World.InputSource = idleInput;
        if (board.Pins.Any(pin => pin.IsPressed || pin.isProcessing))
        {
            throw new InvalidOperationException("The tap lands on a pin; it must fall between them.");
        }
        board.Host.Steps(120);
    }

    [GlobalCleanup]
    public void Cleanup() => board.Dispose();

    [Benchmark(Description = "Frame: 300 pins reading input, 300 visibility rules, 5 boxes animating")]
    public void SteadyFrame()
    {
        board.Host.World.InputSource = idleInput;
        board.Host.Step();
    }

    [Benchmark(Description = "Tap frame: 300 pins each casting the camera ray")]
    public void TapFrame()
    {
        board.Host.World.InputSource = touch;
        board.Host.Step();
    }

    [Benchmark(Description = "PinAnalyzer.Analyze at 300 pins")]
    public int Analyze() => PinAnalyzer.Analyze().Count;
}
