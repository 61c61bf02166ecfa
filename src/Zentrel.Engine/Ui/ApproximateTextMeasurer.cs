namespace Zentrel.Engine.Ui;

/// <summary>
/// A deterministic stand-in for font measures, used headless: every glyph advances 0.55 of the size (0.6 in
/// bold), lines are 1.2 sizes apart. Glyphs exist for Latin, Greek, Cyrillic and common punctuation.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    /// <summary>Advance of a regular glyph as a fraction of the size.</summary>
    public const float RegularAdvance = 0.55f;

    /// <summary>Advance of a bold glyph as a fraction of the size.</summary>
    public const float BoldAdvance = 0.6f;

    /// <summary>The shared instance.</summary>
    public static ApproximateTextMeasurer Instance { get; } = new();

    /// <inheritdoc />
    public float Advance(Font font, int codepoint, float size, bool bold) => size * (bold ? BoldAdvance : RegularAdvance);

    /// <inheritdoc />
    public FontMetrics Metrics(Font font, float size) => new(size * 0.9f, size * 0.3f, size * 1.2f);

    /// <inheritdoc />
    public bool HasGlyph(Font font, int codepoint) =>
        codepoint is >= 0x20 and < 0x0530 || codepoint is >= 0x2000 and < 0x2070 || codepoint is >= 0x20A0 and < 0x20C0;
}
