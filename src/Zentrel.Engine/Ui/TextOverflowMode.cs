namespace Zentrel.Engine.Ui;

/// <summary>What a text label does with text that does not fit its rectangle or its line limit.</summary>
public enum TextOverflowMode
{
    /// <summary>Text runs past the rectangle (lines beyond a line limit are still dropped).</summary>
    Overflow = 0,

    /// <summary>Text is cut where it stops fitting and the last shown line ends with an ellipsis.</summary>
    Ellipsis = 1,

    /// <summary>Text is cut where it stops fitting.</summary>
    Truncate = 2,
}
