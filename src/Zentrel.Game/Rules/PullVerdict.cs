namespace Zentrel.Game.Rules;

/// <summary>What a tap on a pin does.</summary>
public enum PullVerdict
{
    /// <summary>A part in front of it is still on the model: the pin stays, and shows it is blocked.</summary>
    Blocked,

    /// <summary>Out, into a box of its colour with room.</summary>
    ToBox,

    /// <summary>Out, into a free holding hole (no box of its colour has room).</summary>
    ToHole,

    /// <summary>Nowhere to go: the level is lost.</summary>
    Loses,
}
