namespace Zentrel.LevelTool;

/// <summary>What validation found for one level file.</summary>
public sealed record LevelResult(string FileName, IReadOnlyList<string> Faults, IReadOnlyList<string>? WinningOrder, int Clicks, int Boards, TimeSpan Time)
{
    /// <summary>True when the file has no fault and a win was found.</summary>
    public bool Ok => Faults.Count == 0 && WinningOrder is not null;
}
