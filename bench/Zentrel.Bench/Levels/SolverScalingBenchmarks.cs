using BenchmarkDotNet.Attributes;
using Zentrel.Game.Rules;
using Zentrel.Game.Content.Levels;
using Zentrel.LevelTool.Generator;

namespace Zentrel.Bench.Levels;

/// <summary>
/// The level tool's search on made-up levels of 72 to 300 pins and 3 to 12 colours: a wide slab under rows of
/// lids, each lid under a cap, pins on the caps, the lids and the slab (so many pins wait behind two parts),
/// colours dealt at random (a fixed seed), at the spawner's difficulty 5, which sends boxes for the deeply
/// blocked colours. The time is to a decision, winnable or not, or to the budget.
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
        var level = LevelGenerator.Build(Field, 7, Pins, Colours, 5, "field.json", "Field", "Field")
            ?? throw new InvalidOperationException("the field cannot carry the pins asked for");
        rules = BoardRules.For(level);
        var result = new StateSolver(rules).Solve();
        Console.WriteLine($"// {level.Pins.Count} pins, {Colours} colours, {level.Parts.Count} parts: {result.Outcome} after {result.States} states");
    }

    [Benchmark(Description = "Decide a level")]
    public SolveOutcome Decide() => new StateSolver(rules).Solve().Outcome;

    // Enough lids for the pins asked: each lid carries a few and covers a few more on the slab.
    private void Field(ModelDraft m)
    {
        int side = Pins <= 72 ? 4 : Pins <= 150 ? 6 : 8;
        float size = side * 1.2f + 0.1f;
        m.Box("Slab", size, 0.4f, size, 0, 0, 0, "cream");
        for (int i = 0; i < side; i++)
        {
            for (int j = 0; j < side; j++)
            {
                float x = -size / 2 + 0.65f + i * 1.2f, z = -size / 2 + 0.65f + j * 1.2f;
                m.Box("Lid", 1.1f, 0.2f, 1.1f, x, 0.3f, z, "sky");
                m.Box("Cap", 0.75f, 0.2f, 0.75f, x, 0.5f, z, "peach");
            }
        }
    }
}
