using System.Diagnostics;
using Zentrel.Game.Rules;
using Zentrel.LevelTool.Generator;

namespace Zentrel.Bench.Levels;

/// <summary>
/// The search on the made-up fields, one line per size over several deals of the colours (seeds): how many were
/// decided, winnable or not, within the budget, the median and largest count of states opened and the median
/// and largest time (<c>--solver-sizes [BUDGET] [SEEDS]</c>; the solver's default budget, 10 seeds).
/// </summary>
public static class SolverSizes
{
    private static readonly (int Pins, int Colours)[] Sizes =
    [
        (36, 12),
        (72, 6), (72, 12), (144, 12), (216, 12), (288, 12), (300, 10), (300, 12),
    ];

    /// <summary>Prints the table; the exit code is 1 when a deal is left undecided.</summary>
    public static int Run(int budget, int seeds)
    {
        Console.WriteLine($"budget {budget:N0} states, seeds 1..{seeds}");
        Console.WriteLine("pins colours parts decided winnable  median-states     max-states  median-ms  max-ms");
        bool allDecided = true;
        foreach (var (pins, colours) in Sizes)
        {
            var states = new List<int>();
            var times = new List<double>();
            int decided = 0, winnable = 0, parts = 0;
            for (int seed = 1; seed <= seeds; seed++)
            {
                var level = SyntheticField.Build(pins, colours, seed: seed);
                parts = level.Parts.Count;
                var rules = BoardRules.For(level);
                var clock = Stopwatch.StartNew();
                var result = new StateSolver(rules, budget).Solve();
                decided += result.Outcome != SolveOutcome.Undecided ? 1 : 0;
                winnable += result.Outcome == SolveOutcome.Winnable ? 1 : 0;
                states.Add(result.States);
                times.Add(clock.Elapsed.TotalMilliseconds);
            }
            allDecided &= decided == seeds;
            states.Sort();
            times.Sort();
            Console.WriteLine($"{pins,4} {colours,7} {parts,5} {decided,4}/{seeds,-2} {winnable,8} {states[seeds / 2],14:N0} {states[^1],14:N0} {times[seeds / 2],10:F0} {times[^1],7:F0}");
        }
        return allDecided ? 0 : 1;
    }
}
