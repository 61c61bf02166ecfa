namespace Zentrel.GrantFuzz;

/// <summary>Figures of a run of real process kills.</summary>
public sealed class KillSummary
{
    public int Runs { get; set; }

    public int Kills { get; set; }

    /// <summary>Runs whose script ended before the kill came (they quit normally).</summary>
    public int EndedBeforeKill { get; set; }

    public int VerifiedOrders { get; set; }

    /// <summary>Successful redemptions on the server's books (the redeemer's runs).</summary>
    public int Redemptions { get; set; }

    /// <summary>Redemptions the server still counts as not confirmed by the game after the clean start.</summary>
    public int Unconfirmed { get; set; }

    public int DoubleGrants { get; set; }

    public int LostGrants { get; set; }

    public int TornSaves { get; set; }

    /// <summary>Purchase snapshots left in the final save whose order the books hold as over (finished or canceled).</summary>
    public int StaleSnapshots { get; set; }

    /// <summary>Purchase snapshots left in the final save that the books hold no order for (the app ended before the store heard).</summary>
    public int UnansweredSnapshots { get; set; }

    public int LastCoins { get; set; }

    public int FinalCoins { get; set; }

    public bool Clean => DoubleGrants == 0 && LostGrants == 0 && TornSaves == 0 && Unconfirmed == 0;

    public override string ToString() =>
        "runs=" + Runs + " kills=" + Kills + " endedBeforeKill=" + EndedBeforeKill + " verifiedOrders=" + VerifiedOrders
        + (Redemptions > 0 ? " redemptions=" + Redemptions + " unconfirmed=" + Unconfirmed : "") + " finalCoins=" + FinalCoins + " doubleGrants=" + DoubleGrants + " lostGrants=" + LostGrants + " tornSaves=" + TornSaves
        + " staleSnapshots=" + StaleSnapshots + " unansweredSnapshots=" + UnansweredSnapshots;
}
