namespace Zentrel.Engine.Ui;

/// <summary>
/// Glyph measures for text layout. The window backend answers from the real font; headless runs use
/// <see cref="ApproximateTextMeasurer"/>. Every answer must be deterministic for a font, size and glyph.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Horizontal advance of one glyph at a size (same units as the size).</summary>
    float Advance(Font font, int codepoint, float size, bool bold);

    /// <summary>Vertical metrics at a size.</summary>
    FontMetrics Metrics(Font font, float size);

    /// <summary>True when the font itself (no fallbacks) has a glyph for the code point.</summary>
    bool HasGlyph(Font font, int codepoint);
}
