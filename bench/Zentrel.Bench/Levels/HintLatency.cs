using System.Diagnostics;
using System.Globalization;
using Zentrel.Game.Content.Levels;
using Zentrel.Game.Rules;
using Zentrel.Game.Runtime.Gameplay.Hints;

namespace Zentrel.Bench.Levels;

/// <summary>
/// The hint's search time on the shipped levels, from the positions a player meets: every position of the
/// solver's winning order and of the box-first player's game (a box pin if any, else the first pin it can pull),
/// which for the levels it loses runs into positions that take the whole search to call lost. Each position is
/// searched by a fresh solver with the hint's budget, as the first press of a level is. Prints the median, p99
/// and worst over all positions and over each level's hardest one:
/// dotnet run -c Release --project bench/Zentrel.Bench -- --hint-latency
/// </summary>
public static class HintLatency
{
    public static int Run()
    {
        var all = new List<double>();
        var hardest = new List<(double Ms, string Level)>();
        int undecided = 0, lost = 0;
        foreach (var file in Directory.GetFiles(LevelCatalog.DefaultFolder, "*.json").Order(StringComparer.Ordinal))
        {
            if (LevelParser.Parse(Path.GetFileName(file), File.ReadAllText(file), out var level).Count > 0)
            {
                continue;
            }
            var rules = BoardRules.For(level!);
            var positions = new List<BoardState>();
            var order = new StateSolver(rules).Solve().Indexes ?? [];
            var s = BoardState.Start(rules);
            positions.Add(s.Copy());
            foreach (int pin in order.Take(order.Count - 1))
            {
                s.Click(pin);
                positions.Add(s.Copy());
            }
            s = BoardState.Start(rules);
            while (s.Outcome == LevelOutcome.Playing)
            {
                var pins = Enumerable.Range(0, rules.PinCount).Where(s.HasPin).ToList();
                int next = pins.Where(i => s.Judge(i) == PullVerdict.ToBox).Concat(pins.Where(i => s.Judge(i) == PullVerdict.ToHole)).DefaultIfEmpty(-1).First();
                if (next < 0 || s.Click(next) != LevelOutcome.Playing)
                {
                    break;
                }
                positions.Add(s.Copy());
            }
            double worst = 0;
            foreach (var p in positions)
            {
                long t = Stopwatch.GetTimestamp();
                var r = new StateSolver(rules, HintController.SearchBudget).Solve(p);
                double ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                undecided += r.Outcome == SolveOutcome.Undecided ? 1 : 0;
                lost += r.Outcome == SolveOutcome.Unwinnable ? 1 : 0;
                all.Add(ms);
                worst = Math.Max(worst, ms);
            }
            hardest.Add((worst, Path.GetFileName(file)));
        }
        Print("every position", all);
        Print("each level's hardest position", hardest.Select(h => h.Ms).ToList());
        var top = hardest.MaxBy(h => h.Ms);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"worst level: {top.Level} ({top.Ms:0.00} ms); positions called lost: {lost}; undecided within the budget: {undecided}"));
        return 0;
    }

    private static void Print(string what, List<double> ms)
    {
        ms.Sort();
        double P(double q) => ms[Math.Min(ms.Count - 1, (int)Math.Ceiling(q * ms.Count) - 1)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: {ms.Count} searches, median {P(0.5):0.00} ms, p99 {P(0.99):0.00} ms, worst {ms[^1]:0.00} ms"));
    }
}
