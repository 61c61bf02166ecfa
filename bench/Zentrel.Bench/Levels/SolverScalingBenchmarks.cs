using BenchmarkDotNet.Attributes;
using Zentrel.Game.Rules;
using Zentrel.LevelTool.Generator;

namespace Zentrel.Bench.Levels;

/// <summary>
/// The search on <see cref="SyntheticField"/> levels of 72 to 300 pins and 3 to 12 colours, at the spawner's
/// difficulty 5, which sends boxes for the deeply blocked colours. The time is to a decision, winnable or not, or to the budget.
/// </summary>
[MedianColumn]
public class SolverScalingBenchmarks
{
    private BoardRules rules = null!;

    [Params(72, 150, 300)]
    public int Pins { get; set; }

    [Params(3, 6, 12)]
    public int Colours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var level = SyntheticField.Build(Pins, Colours);
        rules = BoardRules.For(level);
        var result = new StateSolver(rules).Solve();
        Console.WriteLine($"// {level.Pins.Count} pins, {Colours} colours, {level.Parts.Count} parts: {result.Outcome} after {result.States} states");
    }

    [Benchmark(Description = "Decide a level")]
    public SolveOutcome Decide() => new StateSolver(rules).Solve().Outcome;
}
