namespace Zentrel.Engine.Ui;

/// <summary>What a draw-list item asks the backend to draw.</summary>
public enum UiDrawKind
{
    /// <summary>An image: a sprite (or plain white) stretched, nine-sliced or filled over a rectangle, tinted.</summary>
    Image = 0,

    /// <summary>Laid-out text: glyph runs with their colours, optionally outlined.</summary>
    Text = 1,

    /// <summary>A solid rectangle of one colour (the input caret).</summary>
    Solid = 2,
}
