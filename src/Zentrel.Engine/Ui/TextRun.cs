namespace Zentrel.Engine.Ui;

/// <summary>
/// Consecutive glyphs of one line that share a style. <see cref="HasOwnColor"/> runs come from a colour tag and
/// keep <see cref="Color"/> (its alpha times the label's); the others take the label's colour when drawn.
/// </summary>
/// <param name="FirstGlyph">Index of the first glyph in <see cref="TextLayout.Glyphs"/>.</param>
/// <param name="GlyphCount">Number of glyphs.</param>
/// <param name="Color">The tag colour (when <paramref name="HasOwnColor"/>).</param>
/// <param name="HasOwnColor">True when a colour tag set the colour.</param>
/// <param name="Size">Font size in the label's local units.</param>
/// <param name="Bold">Drawn in bold.</param>
/// <param name="BaselineY">Baseline height in the label's local units (y up).</param>
public readonly record struct TextRun(int FirstGlyph, int GlyphCount, Color Color, bool HasOwnColor, float Size, bool Bold, float BaselineY);
