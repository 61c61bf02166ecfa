using System.Numerics;
using Zentrel.Engine.Rendering;

namespace Zentrel.Engine.Ui;

/// <summary>
/// One thing to draw, resolved for the backend: screen-pixel rectangles (origin bottom left, y up), final
/// colours (canvas-group alpha and state tint applied), the sprite and its nine-slice border in screen pixels,
/// and for text the layout with where its local origin lies on screen and how many pixels a local unit is.
/// </summary>
public struct UiDrawItem
{
    /// <summary>Image, text or solid rectangle.</summary>
    public UiDrawKind Kind;

    /// <summary>The graphic drawn (the input field's text label for a caret).</summary>
    public Graphic Source;

    /// <summary>Drawing order of the canvas batch the item belongs to.</summary>
    public int SortingOrder;

    /// <summary>Where to draw, in screen pixels.</summary>
    public UiRect Rect;

    /// <summary>Final colour: an image's tint, a solid's fill, or the colour of text runs without a colour tag.</summary>
    public Color Color;

    /// <summary>Image: the sprite, or null for a plain rectangle of <see cref="Color"/>.</summary>
    public Sprite? Sprite;

    /// <summary>Image: the part of the texture to show, in texture pixels (y up).</summary>
    public UiRect SourceRect;

    /// <summary>Image: simple, sliced (use the borders) or filled (radial: use the fill values; horizontal and vertical fills arrive resolved as simple).</summary>
    public ImageType ImageType;

    /// <summary>Sliced: border widths on screen in pixels (X left, Y bottom, Z right, W top).</summary>
    public Vector4 Border;

    /// <summary>Sliced: border widths in texture pixels (X left, Y bottom, Z right, W top).</summary>
    public Vector4 SourceBorder;

    /// <summary>Radial fill: the fraction shown.</summary>
    public float FillAmount;

    /// <summary>Radial fill: 0 bottom, 1 left, 2 top, 3 right.</summary>
    public int FillOrigin;

    /// <summary>Radial fill: clockwise.</summary>
    public bool FillClockwise;

    /// <summary>Text: the layout to draw.</summary>
    public TextLayout? Text;

    /// <summary>Text: screen position of the label's local origin (its pivot).</summary>
    public Vector2 TextOrigin;

    /// <summary>Text: screen pixels per local unit (multiply glyph positions and run sizes by it).</summary>
    public float TextScale;

    /// <summary>Text: multiplies the colour of runs that carry their own colour (tint and opacity).</summary>
    public Color TextTint;

    /// <summary>Text: outline colour with the opacity applied.</summary>
    public Color OutlineColor;

    /// <summary>Text: outline thickness as a fraction of each run's size (0: none).</summary>
    public float OutlineWidth;

    /// <summary>True when drawing must be clipped to <see cref="ClipRect"/>.</summary>
    public bool Clip;

    /// <summary>The clip rectangle in screen pixels.</summary>
    public UiRect ClipRect;

    /// <summary>A drop shadow (drawn before its graphic): text runs all take <see cref="Color"/>.</summary>
    public bool IsShadow;

    /// <summary>The colour to draw a run in.</summary>
    public readonly Color RunColor(in TextRun run) => run.HasOwnColor && !IsShadow ? run.Color * TextTint : Color;

    /// <summary>A glyph's pen position on the baseline, in screen pixels (y up).</summary>
    public readonly Vector2 GlyphPosition(in TextRun run, in TextGlyph glyph) => TextOrigin + new Vector2(glyph.X, run.BaselineY) * TextScale;
}
