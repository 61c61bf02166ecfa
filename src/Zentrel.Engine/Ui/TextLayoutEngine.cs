namespace Zentrel.Engine.Ui;

/// <summary>What a text layout has to fit into, and how.</summary>
internal struct TextLayoutSettings
{
    public Font Font;
    public float CharacterSpacing;
    public float LineSpacing;
    public bool Wrap;
    public TextOverflowMode Overflow;
    public int MaxLines;
    public TextAlignment Alignment;
    public UiRect Area;

    // False when measuring preferred sizes and fits: nothing is cut.
    public bool ApplyLimits;
}

/// <summary>Measures of a layout before anything was cut.</summary>
internal readonly record struct TextFit(bool BrokeWord, float Width, float Height, int Lines);

/// <summary>
/// Line breaking, cutting with an ellipsis and alignment, from glyph advances of the current measurer.
/// Works on the main thread with shared scratch buffers; allocates only while those grow.
/// </summary>
internal static class TextLayoutEngine
{
    private const float Epsilon = 1e-3f;
    private const int Ellipsis = 0x2026;

    private struct RawGlyph
    {
        public int Codepoint;
        public float X;
        public float Advance;
        public float Spacing;
        public int CharIndex;
    }

    private struct RawLine
    {
        public int Start;
        public int End;
        public float Width;
        public float Size;
    }

    [ThreadStatic] private static RawGlyph[]? rawGlyphs;
    [ThreadStatic] private static RawLine[]? rawLines;

    public static TextFit Run(List<StyledChar> chars, float baseSize, in TextLayoutSettings s, TextLayout layout)
    {
        var glyphs = rawGlyphs ??= new RawGlyph[64];
        var lines = rawLines ??= new RawLine[8];
        var m = TextMeasurer.Current;
        var font = s.Font;
        layout.Clear();
        layout.Font = font;
        layout.FontSize = baseSize;
        layout.Version++;

        float areaW = MathF.Max(0f, s.Area.Width);
        float areaH = MathF.Max(0f, s.Area.Height);
        float wrapW = s.Wrap ? areaW : float.PositiveInfinity;

        // 1. Break into lines.
        int glyphCount = 0, lineCount = 0;
        int lineStart = 0, lastSpace = -1;
        float x = 0f;
        bool softStart = false, brokeWord = false;
        int n = chars.Count;
        float emptyLineSize = baseSize;
        for (int i = 0; i < n;)
        {
            var c = chars[i];
            if (c.Codepoint == '\n')
            {
                EndLine(ref lines, ref lineCount, glyphs, chars, lineStart, glyphCount, c.SizeAt(baseSize), baseSize);
                lineStart = glyphCount;
                x = 0f;
                lastSpace = -1;
                softStart = false;
                i++;
                continue;
            }
            if (softStart && c.Codepoint == ' ')
            {
                i++;
                continue;
            }
            softStart = false;
            float size = c.SizeAt(baseSize);
            float adv = m.Advance(font, c.Codepoint, size, c.Bold);
            if (s.Wrap && c.Codepoint != ' ' && glyphCount > lineStart && x + adv > wrapW + Epsilon)
            {
                if (lastSpace >= lineStart && HasInk(glyphs, lineStart, lastSpace))
                {
                    int resume = glyphs[lastSpace].CharIndex + 1;
                    // Spaces where a line wraps are not part of either line.
                    glyphCount = lastSpace;
                    while (glyphCount > lineStart && glyphs[glyphCount - 1].Codepoint == ' ')
                    {
                        glyphCount--;
                    }
                    EndLine(ref lines, ref lineCount, glyphs, chars, lineStart, glyphCount, size, baseSize);
                    i = resume;
                    softStart = true;
                }
                else
                {
                    brokeWord = true;
                    EndLine(ref lines, ref lineCount, glyphs, chars, lineStart, glyphCount, size, baseSize);
                }
                lineStart = glyphCount;
                x = 0f;
                lastSpace = -1;
                continue;
            }
            if (glyphCount == glyphs.Length)
            {
                Array.Resize(ref glyphs, glyphs.Length * 2);
                rawGlyphs = glyphs;
            }
            float spacing = s.CharacterSpacing / 100f * size;
            glyphs[glyphCount] = new RawGlyph { Codepoint = c.Codepoint, X = x, Advance = adv, Spacing = spacing, CharIndex = i };
            if (c.Codepoint == ' ')
            {
                lastSpace = glyphCount;
            }
            glyphCount++;
            x += adv + spacing;
            emptyLineSize = size;
            i++;
        }
        if (n > 0)
        {
            EndLine(ref lines, ref lineCount, glyphs, chars, lineStart, glyphCount, emptyLineSize, baseSize);
        }

        // 2. Vertical extent of every line, relative to the block's top.
        float extra = s.LineSpacing / 100f * baseSize;
        float rawWidth = 0f, baseline = 0f, rawHeight = 0f;
        for (int j = 0; j < lineCount; j++)
        {
            var fm = m.Metrics(font, lines[j].Size);
            baseline = j == 0 ? -fm.Ascent : baseline - (fm.LineHeight + extra);
            rawHeight = -baseline + fm.Descent;
            rawWidth = MathF.Max(rawWidth, lines[j].Width);
        }
        var fit = new TextFit(brokeWord, rawWidth, rawHeight, lineCount);

        int shown = lineCount;
        if (s.ApplyLimits)
        {
            if (s.MaxLines > 0 && shown > s.MaxLines)
            {
                shown = s.MaxLines;
            }
            if (s.Overflow != TextOverflowMode.Overflow)
            {
                float b = 0f;
                for (int j = 0; j < shown; j++)
                {
                    var fm = m.Metrics(font, lines[j].Size);
                    b = j == 0 ? -fm.Ascent : b - (fm.LineHeight + extra);
                    if (j > 0 && -b + fm.Descent > areaH + Epsilon)
                    {
                        shown = j;
                        break;
                    }
                }
            }
        }
        bool truncated = shown < lineCount;
        bool cutWidth = s.ApplyLimits && s.Overflow != TextOverflowMode.Overflow;

        // 3. Block height of the shown lines, then emit them aligned.
        float blockHeight = 0f;
        {
            float b = 0f;
            for (int j = 0; j < shown; j++)
            {
                var fm = m.Metrics(font, lines[j].Size);
                b = j == 0 ? -fm.Ascent : b - (fm.LineHeight + extra);
                blockHeight = -b + fm.Descent;
            }
        }
        int vertical = (int)s.Alignment / 3;
        int horizontal = (int)s.Alignment % 3;
        bool finiteArea = !float.IsInfinity(s.Area.Width) && !float.IsNaN(s.Area.Width);
        float top = vertical switch
        {
            0 => s.Area.Max.Y,
            1 => s.Area.Min.Y + areaH * 0.5f + blockHeight * 0.5f,
            _ => s.Area.Min.Y + blockHeight,
        };
        if (float.IsInfinity(s.Area.Height) || float.IsNaN(s.Area.Height))
        {
            top = 0f;
        }
        layout.Top = top;
        float widest = 0f;
        float lineBaseline = 0f;
        for (int j = 0; j < shown; j++)
        {
            var line = lines[j];
            var fm = m.Metrics(font, line.Size);
            lineBaseline = j == 0 ? -fm.Ascent : lineBaseline - (fm.LineHeight + extra);
            int end = line.End;
            bool wantEllipsis = s.ApplyLimits && s.Overflow == TextOverflowMode.Ellipsis && truncated && j == shown - 1;
            bool tooWide = cutWidth && line.Width > areaW + Epsilon;
            int ellipsisGlyphs = 0;
            float ellipsisAdvance = 0f, ellipsisSize = line.Size;
            int ellipsisCp = Ellipsis;
            if (wantEllipsis || (tooWide && s.Overflow == TextOverflowMode.Ellipsis))
            {
                if (end > line.Start)
                {
                    ellipsisSize = chars[glyphs[end - 1].CharIndex].SizeAt(baseSize);
                }
                bool bold = end > line.Start && chars[glyphs[end - 1].CharIndex].Bold;
                if (font.HasCharacter(Ellipsis))
                {
                    ellipsisGlyphs = 1;
                    ellipsisAdvance = m.Advance(font, Ellipsis, ellipsisSize, bold);
                }
                else
                {
                    ellipsisCp = '.';
                    ellipsisGlyphs = 3;
                    ellipsisAdvance = 3f * m.Advance(font, '.', ellipsisSize, bold);
                }
                float limit = cutWidth ? areaW : float.PositiveInfinity;
                while (end > line.Start && (glyphs[end - 1].Codepoint == ' ' || glyphs[end - 1].X + glyphs[end - 1].Advance + glyphs[end - 1].Spacing + ellipsisAdvance > limit + Epsilon))
                {
                    end--;
                }
                truncated = true;
            }
            else if (tooWide)
            {
                while (end > line.Start && glyphs[end - 1].X + glyphs[end - 1].Advance > areaW + Epsilon)
                {
                    end--;
                }
                truncated = true;
            }

            float width = InkWidth(glyphs, line.Start, end);
            float ellipsisX = end > line.Start ? glyphs[end - 1].X + glyphs[end - 1].Advance + glyphs[end - 1].Spacing : 0f;
            if (ellipsisGlyphs > 0)
            {
                width = ellipsisX + ellipsisAdvance;
            }
            float dx = !finiteArea ? 0f : horizontal switch
            {
                0 => s.Area.Min.X,
                1 => s.Area.Min.X + (areaW - width) * 0.5f,
                _ => s.Area.Max.X - width,
            };
            float baselineY = top + lineBaseline;
            int firstRun = layout.runCount;
            int runStart = layout.glyphCount;
            StyledChar runStyle = default;
            for (int g = line.Start; g < end; g++)
            {
                var rg = glyphs[g];
                var style = chars[rg.CharIndex];
                if (layout.glyphCount > runStart && !SameStyle(style, runStyle, baseSize))
                {
                    AddRun(layout, runStart, runStyle, baseSize, baselineY);
                    runStart = layout.glyphCount;
                }
                runStyle = style;
                layout.AddGlyph(new TextGlyph(rg.Codepoint, dx + rg.X, rg.Advance, style.SourceIndex));
            }
            if (ellipsisGlyphs > 0)
            {
                if (end == line.Start)
                {
                    runStyle = line.Start < line.End ? chars[glyphs[line.Start].CharIndex] : new StyledChar { SizeFactor = 1f };
                }
                float each = ellipsisAdvance / ellipsisGlyphs;
                for (int e = 0; e < ellipsisGlyphs; e++)
                {
                    layout.AddGlyph(new TextGlyph(ellipsisCp, dx + ellipsisX + e * each, each, -1));
                }
            }
            if (layout.glyphCount > runStart)
            {
                AddRun(layout, runStart, runStyle, baseSize, baselineY);
            }
            layout.AddLine(new TextLine(firstRun, layout.runCount - firstRun, dx, width, baselineY, fm.Ascent, fm.Descent));
            widest = MathF.Max(widest, width);
        }
        layout.Width = widest;
        layout.Height = blockHeight;
        layout.IsTruncated = truncated;
        layout.Overflows = widest > areaW + Epsilon || blockHeight > areaH + Epsilon;
        return fit;
    }

    private static void AddRun(TextLayout layout, int start, in StyledChar style, float baseSize, float baselineY) =>
        layout.AddRun(new TextRun(start, layout.glyphCount - start, style.Color, style.HasOwnColor, style.SizeAt(baseSize), style.Bold, baselineY));

    private static bool SameStyle(in StyledChar a, in StyledChar b, float baseSize) =>
        a.HasOwnColor == b.HasOwnColor && (!a.HasOwnColor || a.Color == b.Color) && a.Bold == b.Bold && a.SizeAt(baseSize) == b.SizeAt(baseSize);

    private static bool HasInk(RawGlyph[] glyphs, int start, int end)
    {
        for (int g = start; g < end; g++)
        {
            if (glyphs[g].Codepoint != ' ')
            {
                return true;
            }
        }
        return false;
    }

    private static float InkWidth(RawGlyph[] glyphs, int start, int end)
    {
        float w = 0f;
        for (int g = start; g < end; g++)
        {
            if (glyphs[g].Codepoint != ' ')
            {
                w = MathF.Max(w, glyphs[g].X + glyphs[g].Advance);
            }
        }
        return w;
    }

    private static void EndLine(ref RawLine[] lines, ref int count, RawGlyph[] glyphs, List<StyledChar> chars, int start, int end, float emptySize, float baseSize)
    {
        float size = 0f;
        for (int g = start; g < end; g++)
        {
            size = MathF.Max(size, chars[glyphs[g].CharIndex].SizeAt(baseSize));
        }
        if (size <= 0f)
        {
            size = emptySize > 0f ? emptySize : baseSize;
        }
        if (count == lines.Length)
        {
            Array.Resize(ref lines, lines.Length * 2);
            rawLines = lines;
        }
        lines[count++] = new RawLine { Start = start, End = end, Width = InkWidth(glyphs, start, end), Size = size };
    }
}
