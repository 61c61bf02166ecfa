/*
 * Collects the totals that GrantFuzzer.Run adds up scenario by scenario and prints them as one
 * line.
 */
namespace Zentrel.GrantFuzz;

/// <summary>Figures of a run of many scenarios.</summary>
public sealed class FuzzSummary
{
    public int Scenarios { get; set; }

    /// <summary>
    /// Each scenario adds its restart steps plus one for its own end.
    /// </summary>
    public int ProcessEnds { get; set; }

    /// <summary>
    /// Counts scenarios, not violations: several double grants in one scenario add 1.
    /// </summary>
    public int DoubleGrants { get; set; }

    public int LostGrants { get; set; }

    public int Unverified { get; set; }

    public int Foreign { get; set; }

    public int TornSaves { get; set; }

    public int Stuck { get; set; }

    public int Crashes { get; set; }

    public List<ScenarioResult> Failures { get; } = new();

    public bool Clean => Failures.Count == 0;

    public override string ToString() =>
        "scenarios=" + Scenarios + " processEnds=" + ProcessEnds + " doubleGrants=" + DoubleGrants + " lostGrants=" + LostGrants
        + " unverifiedGrants=" + Unverified + " foreignGrants=" + Foreign + " tornSaves=" + TornSaves + " stuck=" + Stuck + " crashes=" + Crashes
        + " failedScenarios=" + Failures.Count;
}
