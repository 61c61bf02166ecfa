using Zentrel.LevelTool.Solver;

namespace Zentrel.LevelTool;

/// <summary>What validation found for one level file: faults, the search's outcome and winning order, the states it opened.</summary>
public sealed record LevelResult(string FileName, IReadOnlyList<string> Faults, SolveOutcome? Outcome, IReadOnlyList<string>? WinningOrder, int States, TimeSpan Time)
{
    /// <summary>True when the file has no fault and a win was found.</summary>
    public bool Ok => Faults.Count == 0 && WinningOrder is not null;
}
