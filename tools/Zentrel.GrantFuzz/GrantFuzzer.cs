namespace Zentrel.GrantFuzz;

/// <summary>
/// Seeded, randomized scenarios over the real purchase, gift-code and cloud services and the local SDK with its
/// fault switches. Scenario n of a run with seed s uses the seed s + n, so any one scenario is run again alone
/// with its seed. A failing scenario is shrunk by delta debugging over its steps to a short replay that still
/// fails.
/// </summary>
public static class GrantFuzzer
{
    private static readonly (StepKind Kind, int Weight)[] Weights =
    {
        (StepKind.Buy, 14), (StepKind.Pay, 10), (StepKind.Cancel, 3), (StepKind.Redeem, 10), (StepKind.Spend, 5),
        (StepKind.Level, 3), (StepKind.Frames, 12), (StepKind.Settle, 9), (StepKind.LogOut, 3), (StepKind.OtherDevice, 4),
        (StepKind.SaveFaultOn, 2), (StepKind.SaveFaultOff, 3), (StepKind.Stall, 2), (StepKind.TimeJump, 2), (StepKind.Retry, 2),
        (StepKind.Restart, 7),
    };

    /// <summary>The steps of the scenario with this seed: 8 to 40 of them, weighted toward buying and paying.</summary>
    public static List<Step> Generate(int seed)
    {
        var rng = new Random(seed);
        int total = Weights.Sum(w => w.Weight);
        var steps = new List<Step>();
        int count = rng.Next(8, 41);
        for (int i = 0; i < count; i++)
        {
            int pick = rng.Next(total);
            var kind = Weights[^1].Kind;
            foreach (var (k, w) in Weights)
            {
                if (pick < w)
                {
                    kind = k;
                    break;
                }
                pick -= w;
            }
            steps.Add(new Step(kind, rng.Next(0, 1 << 20)));
        }
        return steps;
    }

    /// <summary>Runs one list of steps on a fresh data folder under <paramref name="workRoot"/>.</summary>
    public static ScenarioResult RunSteps(int seed, IReadOnlyList<Step> steps, string workRoot)
    {
        var log = new List<string>();
        var violations = new List<Violation>();
        string folder = Path.Combine(workRoot, "s" + seed + "-" + Guid.NewGuid().ToString("N")[..8]);
        using (var run = new ScenarioRun(folder, log))
        {
            try
            {
                violations.AddRange(run.Run(steps));
            }
            catch (Exception e)
            {
                violations.Add(new Violation("crash", e.GetType().Name + ": " + e.Message + " at " + FirstFrame(e)));
            }
        }
        return new ScenarioResult(seed, steps, violations, log);
    }

    /// <summary>
    /// Runs <paramref name="count"/> scenarios from <paramref name="seed"/>; each failure is shrunk (when
    /// <paramref name="shrink"/> is set) and reported on <paramref name="output"/>.
    /// </summary>
    public static FuzzSummary Run(int seed, int count, string workRoot, TextWriter output, bool shrink = true, int progressEvery = 0)
    {
        var summary = new FuzzSummary();
        for (int n = 0; n < count; n++)
        {
            int s = seed + n;
            var steps = Generate(s);
            var result = RunSteps(s, steps, workRoot);
            summary.Scenarios++;
            summary.ProcessEnds += steps.Count(x => x.Kind == StepKind.Restart) + 1;
            if (result.Failed)
            {
                Count(summary, result.Violations);
                summary.Failures.Add(result);
                Report(result, shrink ? Shrink(result, workRoot) : null, output);
            }
            if (progressEvery > 0 && (n + 1) % progressEvery == 0)
            {
                output.WriteLine("[" + (n + 1) + "/" + count + "] " + summary);
                output.Flush();
            }
        }
        return summary;
    }

    /// <summary>
    /// Delta debugging over the step list: the shortest list found that still breaks a promise of the same kind.
    /// Each candidate is run on a fresh folder; the SDK's threads make runs not quite deterministic, so a
    /// candidate counts as failing only when it fails.
    /// </summary>
    public static List<Step> Shrink(ScenarioResult failure, string workRoot, int budget = 200)
    {
        var kinds = failure.Violations.Select(v => v.Kind).ToHashSet();
        var current = failure.Steps.ToList();
        int n = 2;
        int tries = 0;
        while (current.Count >= 2 && tries < budget)
        {
            int chunk = (int)Math.Ceiling(current.Count / (double)n);
            bool reduced = false;
            for (int start = 0; start < current.Count && tries < budget; start += chunk)
            {
                var complement = current.Take(start).Concat(current.Skip(start + chunk)).ToList();
                tries++;
                if (complement.Count > 0 && RunSteps(failure.Seed, complement, workRoot).Violations.Any(v => kinds.Contains(v.Kind)))
                {
                    current = complement;
                    n = Math.Max(n - 1, 2);
                    reduced = true;
                    break;
                }
            }
            if (!reduced)
            {
                if (chunk <= 1)
                {
                    break;
                }
                n = Math.Min(n * 2, current.Count);
            }
        }
        return current;
    }

    private static void Count(FuzzSummary summary, IEnumerable<Violation> violations)
    {
        var kinds = violations.Select(v => v.Kind).ToHashSet();
        summary.DoubleGrants += kinds.Contains("double") ? 1 : 0;
        summary.LostGrants += kinds.Contains("lost") ? 1 : 0;
        summary.Unverified += kinds.Contains("unverified") ? 1 : 0;
        summary.Foreign += kinds.Contains("foreign") ? 1 : 0;
        summary.TornSaves += kinds.Contains("torn") ? 1 : 0;
        summary.Stuck += kinds.Contains("stuck") ? 1 : 0;
        summary.Crashes += kinds.Contains("crash") ? 1 : 0;
    }

    private static void Report(ScenarioResult result, List<Step>? shrunk, TextWriter output)
    {
        output.WriteLine("FAILED seed " + result.Seed + ":");
        foreach (var v in result.Violations)
        {
            output.WriteLine("  " + v);
        }
        output.WriteLine("  steps:  " + string.Join(" ", result.Steps));
        if (shrunk is not null)
        {
            output.WriteLine("  replay: --seed " + result.Seed + " --steps \"" + string.Join(" ", shrunk) + "\"");
        }
        foreach (var line in result.Log)
        {
            output.WriteLine("  | " + line);
        }
        output.Flush();
    }

    private static string FirstFrame(Exception e) =>
        (e.StackTrace ?? "").Split('\n').FirstOrDefault()?.Trim() ?? "";
}
