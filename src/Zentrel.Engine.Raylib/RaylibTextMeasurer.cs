using Zentrel.Engine.Ui;

namespace Zentrel.Engine.Raylib;

/// <summary>Glyph measures from the real font files, exactly as the window draws them.</summary>
internal sealed class RaylibTextMeasurer(FontLibrary fonts) : ITextMeasurer
{
    /// <inheritdoc />
    public float Advance(Font font, int codepoint, float size, bool bold)
    {
        var face = fonts.FaceFor(font, codepoint);
        // A regular face drawn bold is thickened, which widens it a little.
        float extra = bold && !face.IsBold && !face.IsBuiltin ? 0.04f : 0f;
        return (face.AdvanceEm(codepoint) + extra) * size;
    }

    /// <inheritdoc />
    public FontMetrics Metrics(Font font, float size)
    {
        var face = fonts.FaceOf(font);
        return new FontMetrics(face.AscentEm * size, face.DescentEm * size, face.LineHeightEm * size);
    }

    /// <inheritdoc />
    public bool HasGlyph(Font font, int codepoint) => fonts.FaceOf(font).HasGlyph(codepoint);
}
