namespace Zentrel.Engine;

/// <summary>The pointer's picture in a desktop window.</summary>
public enum CursorShape
{
    /// <summary>The system's arrow.</summary>
    Arrow = 0,

    /// <summary>The pointing hand: what is under it can be clicked.</summary>
    Hand = 1,
}
