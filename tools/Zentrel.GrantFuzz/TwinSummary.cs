namespace Zentrel.GrantFuzz;

/// <summary>Figures of the runs of two instances on one data folder.</summary>
public sealed class TwinSummary
{
    /// <summary>Pairs started.</summary>
    public int Trials { get; set; }

    /// <summary>Pairs whose second instance was refused with nothing lost.</summary>
    public int Refused { get; set; }

    /// <summary>What went wrong in the other pairs.</summary>
    public List<string> Faults { get; } = new();

    public bool Clean => Faults.Count == 0 && Trials > 0;

    public override string ToString() => "pairs=" + Trials + " refusedWithNothingLost=" + Refused + " faults=" + Faults.Count;
}
