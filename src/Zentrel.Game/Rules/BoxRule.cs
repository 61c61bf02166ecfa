namespace Zentrel.Game.Rules;

/// <summary>Which rule picks a new box's colour.</summary>
public enum BoxRule
{
    /// <summary>A box replacing one that left: the easy rule at difficulty 1, else the weighted score.</summary>
    Standard,

    /// <summary>The first box of a slot just bought: the easy rule whatever the difficulty.</summary>
    Easy,
}
