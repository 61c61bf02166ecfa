namespace Zentrel.Engine.Ui;

/// <summary>
/// A font asset for text labels. <see cref="Path"/> names a font file the backend loads (null: the backend's
/// default bold sans-serif); <see cref="Fallbacks"/> are asked, in order, for glyphs this font lacks.
/// </summary>
public sealed class Font : Asset
{
    /// <summary>Creates a font asset.</summary>
    public Font(string name, string? path = null)
    {
        Name = name;
        Path = path;
    }

    /// <summary>The font file, or null for the backend's default font.</summary>
    public string? Path { get; }

    /// <summary>Fonts asked for glyphs this one lacks, in order.</summary>
    public List<Font> Fallbacks { get; } = new();

    /// <summary>The default font of the text system.</summary>
    public static Font Default { get; } = new("Default");

    /// <summary>True when this font or one of its fallbacks has a glyph for every character of the text (line breaks excepted).</summary>
    public bool HasCharacters(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return true;
        }
        var m = TextMeasurer.Current;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp is '\n' or '\r' or '\t')
            {
                continue;
            }
            if (!HasGlyph(m, cp, 0))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>True when this font or one of its fallbacks has a glyph for the code point.</summary>
    public bool HasCharacter(int codepoint) => HasGlyph(TextMeasurer.Current, codepoint, 0);

    private bool HasGlyph(ITextMeasurer m, int codepoint, int depth)
    {
        if (m.HasGlyph(this, codepoint))
        {
            return true;
        }
        if (depth > 8)
        {
            return false;
        }
        foreach (var f in Fallbacks)
        {
            if (f != this && f.HasGlyph(m, codepoint, depth + 1))
            {
                return true;
            }
        }
        return false;
    }
}
