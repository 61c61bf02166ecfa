namespace Zentrel.Game.Rules;

/// <summary>What a search decided about a level.</summary>
public enum SolveOutcome
{
    /// <summary>A winning order was found.</summary>
    Winnable,

    /// <summary>Every order was tried and none wins.</summary>
    Unwinnable,

    /// <summary>The budget ran out first: nothing is known.</summary>
    Undecided,
}
