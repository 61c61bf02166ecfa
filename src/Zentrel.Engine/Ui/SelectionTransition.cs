namespace Zentrel.Engine.Ui;

/// <summary>How a selectable shows its state (normal, highlighted, pressed, disabled).</summary>
public enum SelectionTransition
{
    /// <summary>No visual change.</summary>
    None = 0,

    /// <summary>The target graphic is tinted with the state's colour.</summary>
    ColorTint = 1,

    /// <summary>The target graphic and everything under it shrink while pressed.</summary>
    Scale = 2,
}
