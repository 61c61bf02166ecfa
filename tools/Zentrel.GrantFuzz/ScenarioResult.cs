namespace Zentrel.GrantFuzz;

/// <summary>What one scenario did and what it broke.</summary>
public sealed record ScenarioResult(int Seed, IReadOnlyList<Step> Steps, IReadOnlyList<Violation> Violations, IReadOnlyList<string> Log)
{
    public bool Failed => Violations.Count > 0;
}
