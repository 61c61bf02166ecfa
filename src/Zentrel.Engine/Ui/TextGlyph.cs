namespace Zentrel.Engine.Ui;

/// <summary>One laid-out glyph: its code point, where its pen position lies on its line (label-local x), its advance.</summary>
/// <param name="Codepoint">The Unicode code point drawn.</param>
/// <param name="X">Pen position (left edge) in the label's local units.</param>
/// <param name="Advance">Horizontal advance at the glyph's size.</param>
/// <param name="SourceIndex">Index of the character in the label's text (-1 for an inserted ellipsis).</param>
public readonly record struct TextGlyph(int Codepoint, float X, float Advance, int SourceIndex);
