/*
 * Setup reads and parses the levels once into rules, so DecideAll times only the searches, each by
 * a new solver.
 */
using BenchmarkDotNet.Attributes;
using Zentrel.Game.Rules;
using Zentrel.Game.Content.Levels;

namespace Zentrel.Bench.Levels;

/// <summary>The search deciding every shipped level from its start, as the validation does.</summary>
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class ShippedSolveBenchmarks
{
    private List<BoardRules> rules = null!;

    [GlobalSetup]
    public void Setup()
    {
        // A file with any parse error is dropped here, neither timed nor checked; the count
        // printed below shows how many remain.
        rules = Directory.GetFiles(LevelCatalog.DefaultFolder, "*.json").Order(StringComparer.Ordinal)
            .Select(f => LevelParser.Parse(Path.GetFileName(f), File.ReadAllText(f), out var l).Count == 0 ? l : null)
            .Where(l => l is not null)
            .Select(l => BoardRules.For(l!))
            .ToList();
        Console.WriteLine($"// {rules.Count} levels");
    }

    [Benchmark(Description = "Decide the shipped levels")]
    public int DecideAll()
    {
        int states = 0;
        foreach (var r in rules)
        {
            var result = new StateSolver(r).Solve();
            // Undecided fails here just as unwinnable does, so a time is reported only if every
            // listed level was proven winnable.
            if (result.Outcome != SolveOutcome.Winnable)
            {
                throw new InvalidOperationException("a shipped level is not proven");
            }
            states += result.States;
        }
        // Returning the sum keeps the searches' results in use.
        return states;
    }
}
