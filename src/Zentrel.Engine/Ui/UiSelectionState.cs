namespace Zentrel.Engine.Ui;

/// <summary>The visual state of a selectable.</summary>
public enum UiSelectionState
{
    Normal = 0,
    Highlighted = 1,
    Pressed = 2,
    Selected = 3,
    Disabled = 4,
}
