namespace Zentrel.App.Tests;

/// <summary>How a run of the app as its own process ended and what it printed.</summary>
internal sealed record AppRunResult(int ExitCode, string Stdout, string Stderr)
{
    /// <summary>The last summary line the run printed, or "(no summary)".</summary>
    public string Summary =>
        Stdout.Split('\n').LastOrDefault(l => l.StartsWith("summary:", StringComparison.Ordinal))?.TrimEnd('\r') ?? "(no summary)";

    /// <summary>Everything the run printed, standard output first.</summary>
    public string Output => Stdout + Stderr;
}
