namespace Zentrel.Game.Rules;

/// <summary>
/// The pull test, for the scene and the reduced board alike: each reads the facts from what it holds and asks
/// this. A new kind of obstacle adds its fact here, so both sides decide the same way.
/// </summary>
public static class PullRule
{
    /// <summary>What a tap does: blocked first, then a box of the colour, then a hole, else the loss.</summary>
    public static PullVerdict Judge(bool blocked, bool boxHasRoom, bool holeFree) =>
        blocked ? PullVerdict.Blocked
        : boxHasRoom ? PullVerdict.ToBox
        : holeFree ? PullVerdict.ToHole
        : PullVerdict.Loses;

    /// <summary>True when the verdict takes the pin out.</summary>
    public static bool Pulls(PullVerdict verdict) => verdict is PullVerdict.ToBox or PullVerdict.ToHole;
}
