namespace Zentrel.Engine.Ui;

/// <summary>
/// A text label's text as laid out for drawing: lines of style runs of positioned glyphs, in the label's local
/// units (relative to its pivot, y up). The renderer draws each run's glyphs at (glyph X, run baseline).
/// </summary>
public sealed class TextLayout
{
    internal TextGlyph[] glyphs = new TextGlyph[32];
    internal TextRun[] runs = new TextRun[8];
    internal TextLine[] lines = new TextLine[4];
    internal int glyphCount;
    internal int runCount;
    internal int lineCount;

    /// <summary>Every glyph, line by line.</summary>
    public ReadOnlySpan<TextGlyph> Glyphs => glyphs.AsSpan(0, glyphCount);

    /// <summary>Every run, line by line.</summary>
    public ReadOnlySpan<TextRun> Runs => runs.AsSpan(0, runCount);

    /// <summary>The lines, top to bottom.</summary>
    public ReadOnlySpan<TextLine> Lines => lines.AsSpan(0, lineCount);

    /// <summary>The font the glyphs were measured with.</summary>
    public Font Font { get; internal set; } = Font.Default;

    /// <summary>The base font size used (after automatic sizing).</summary>
    public float FontSize { get; internal set; }

    /// <summary>Widest visible line.</summary>
    public float Width { get; internal set; }

    /// <summary>Height of the visible lines, from the first line's top to the last line's bottom.</summary>
    public float Height { get; internal set; }

    /// <summary>Top of the first line, label-local.</summary>
    public float Top { get; internal set; }

    /// <summary>True when text was cut (line limit, height or width), with or without an ellipsis.</summary>
    public bool IsTruncated { get; internal set; }

    /// <summary>True when the shown text extends past the rectangle less the margins.</summary>
    public bool Overflows { get; internal set; }

    /// <summary>Bumped on every new layout.</summary>
    public int Version { get; internal set; }

    /// <summary>The shown text of a run as code points.</summary>
    public ReadOnlySpan<TextGlyph> GlyphsOf(in TextRun run) => glyphs.AsSpan(run.FirstGlyph, run.GlyphCount);

    /// <summary>The runs of a line.</summary>
    public ReadOnlySpan<TextRun> RunsOf(in TextLine line) => runs.AsSpan(line.FirstRun, line.RunCount);

    internal void Clear()
    {
        glyphCount = 0;
        runCount = 0;
        lineCount = 0;
        Width = 0f;
        Height = 0f;
        Top = 0f;
        IsTruncated = false;
        Overflows = false;
    }

    internal void AddGlyph(in TextGlyph g)
    {
        if (glyphCount == glyphs.Length)
        {
            Array.Resize(ref glyphs, glyphs.Length * 2);
        }
        glyphs[glyphCount++] = g;
    }

    internal void AddRun(in TextRun r)
    {
        if (runCount == runs.Length)
        {
            Array.Resize(ref runs, runs.Length * 2);
        }
        runs[runCount++] = r;
    }

    internal void AddLine(in TextLine l)
    {
        if (lineCount == lines.Length)
        {
            Array.Resize(ref lines, lines.Length * 2);
        }
        lines[lineCount++] = l;
    }
}
