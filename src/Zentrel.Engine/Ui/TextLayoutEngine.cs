/*
 * Turns a label's styled characters into positioned glyphs, style runs and lines. Run drives the
 * stages in a fixed order: BreakLines fills the scratch arrays with glyphs at line-relative x,
 * Measure sums up the uncut result, ShownLines and BlockTop settle which lines stay and where the
 * block starts, then EmitLine cuts, aligns and copies each line into the TextLayout. Stages hand
 * over index ranges: a RawLine points into the raw glyphs, and a raw glyph's CharIndex points into
 * the character list. TextLabel calls Run with limits off to measure sizes and with limits on for
 * the layout it shows.
 */
namespace Zentrel.Engine.Ui;

/// <summary>What a text layout has to fit into, and how.</summary>
internal struct TextLayoutSettings
{
    public Font Font;
    public float CharacterSpacing;
    /// <summary>
    /// Hundredths of the base size, whatever size tags a line holds: 50 at base size 20 adds 10
    /// units between lines.
    /// </summary>
    public float LineSpacing;
    public bool Wrap;
    public TextOverflowMode Overflow;
    /// <summary>
    /// Zero or less means no limit.
    /// </summary>
    public int MaxLines;
    public TextAlignment Alignment;
    /// <summary>
    /// In y-up units, so Max.Y is the top. Width and height may be infinite when only measuring.
    /// </summary>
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
    /// <summary>
    /// Slack for rounding in summed advances, so a line exactly as wide as its area is neither
    /// wrapped nor cut.
    /// </summary>
    private const float Epsilon = 1e-3f;
    private const int Ellipsis = 0x2026;

    /// <summary>
    /// A glyph before alignment. Spacing is kept apart from Advance so that the gap after a line's
    /// last glyph does not count towards its width.
    /// </summary>
    private struct RawGlyph
    {
        public int Codepoint;
        public float X;
        public float Advance;
        public float Spacing;
        /// <summary>
        /// Index into the styled character list, used to look up the style and to resume after a
        /// wrap; it is not the index in the label's text.
        /// </summary>
        public int CharIndex;
    }

    private struct RawLine
    {
        /// <summary>
        /// Start and End form a half-open range of raw glyphs; equal values mean an empty line.
        /// </summary>
        public int Start;
        public int End;
        public float Width;
        /// <summary>
        /// The largest character size on the line, from which its font metrics are taken.
        /// </summary>
        public float Size;
    }

    /// <summary>
    /// Each thread has its own buffers, which start out null there, so Run creates them on first
    /// use. Their contents only hold until the next Run on that thread.
    /// </summary>
    [ThreadStatic] private static RawGlyph[]? rawGlyphs;
    [ThreadStatic] private static RawLine[]? rawLines;

    /// <summary>
    /// The returned fit describes the text before cutting, while the layout receives the cut
    /// result. The layout is overwritten even when only measuring, so a caller that wants to keep
    /// its visible layout has to pass another one.
    /// </summary>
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
        float extra = s.LineSpacing / 100f * baseSize;

        // Either array may be replaced by a larger one here, so the later stages have to use these
        // locals as they stand after the call.
        bool brokeWord = BreakLines(chars, baseSize, s, m, ref glyphs, ref lines, out int lineCount);
        var fit = Measure(lines, lineCount, m, font, extra, brokeWord);
        int shown = s.ApplyLimits ? ShownLines(lines, lineCount, m, s, extra, areaH) : lineCount;
        // Starts as "lines were dropped"; EmitLine also sets it when a line is cut for width.
        bool truncated = shown < lineCount;
        float blockHeight = BlockHeight(lines, shown, m, font, extra);
        float top = BlockTop(s, areaH, blockHeight);
        layout.Top = top;

        // The alignment's value encodes a grid of three columns: the remainder by 3 gives the
        // column here and the quotient gives the row in BlockTop. Value 5 is column 2 (right) in
        // row 1 (middle), so the order of the enum's members matters.
        var place = new LinePlacement
        {
            AreaWidth = areaW,
            FiniteArea = !float.IsInfinity(s.Area.Width) && !float.IsNaN(s.Area.Width),
            Horizontal = (int)s.Alignment % 3,
            CutWidth = s.ApplyLimits && s.Overflow != TextOverflowMode.Overflow,
        };
        float widest = 0f;
        float lineBaseline = 0f;
        for (int j = 0; j < shown; j++)
        {
            var fm = m.Metrics(font, lines[j].Size);
            // Offsets run downwards from the block's top, hence negative. With ascent 18, line
            // height 24 and extra 6, the baselines are -18 and -48. Measure, ShownLines and
            // BlockHeight repeat this recurrence and must stay in step with it.
            lineBaseline = j == 0 ? -fm.Ascent : lineBaseline - (fm.LineHeight + extra);
            float width = EmitLine(layout, chars, glyphs, lines[j], baseSize, s, m, place, fm, top + lineBaseline, j == shown - 1, ref truncated);
            widest = MathF.Max(widest, width);
        }
        layout.Width = widest;
        layout.Height = blockHeight;
        layout.IsTruncated = truncated;
        layout.Overflows = widest > areaW + Epsilon || blockHeight > areaH + Epsilon;
        return fit;
    }

    /// <summary>How the lines of one layout are cut and placed across.</summary>
    private struct LinePlacement
    {
        public float AreaWidth;
        public bool FiniteArea;
        public int Horizontal;
        public bool CutWidth;
    }

    /// <summary>What stands at the end of a cut line: the ellipsis glyph (or three dots) and their advance.</summary>
    private struct LineEnd
    {
        public int End;
        public int EllipsisGlyphs;
        public float EllipsisAdvance;
        public int EllipsisCodepoint;
    }

    /// <summary>
    /// Places the characters on lines: hard breaks, word wrap at the last space with ink before it (a word wider
    /// than the area is broken), spaces at a wrap dropped. True when a word had to be broken.
    /// </summary>
    private static bool BreakLines(List<StyledChar> chars, float baseSize, in TextLayoutSettings s, ITextMeasurer m,
        ref RawGlyph[] glyphs, ref RawLine[] lines, out int lineCount)
    {
        var font = s.Font;
        float wrapW = s.Wrap ? MathF.Max(0f, s.Area.Width) : float.PositiveInfinity;
        int glyphCount = 0;
        lineCount = 0;
        int lineStart = 0, lastSpace = -1;
        float x = 0f;
        bool softStart = false, brokeWord = false;
        int n = chars.Count;
        float emptyLineSize = baseSize;
        // The loop has no increment because a wrap either moves i back to just after a space or
        // tests the same character again on the new line.
        for (int i = 0; i < n;)
        {
            var c = chars[i];
            if (c.Codepoint == '\n')
            {
                // The line break's own size gives a blank line its height.
                EndLine(ref lines, ref lineCount, glyphs, chars, lineStart, glyphCount, c.SizeAt(baseSize), baseSize);
                lineStart = glyphCount;
                x = 0f;
                lastSpace = -1;
                softStart = false;
                i++;
                continue;
            }
            // Only a wrap at a space sets softStart; after a hard break, leading spaces are kept.
            if (softStart && c.Codepoint == ' ')
            {
                i++;
                continue;
            }
            softStart = false;
            float size = c.SizeAt(baseSize);
            float adv = m.Advance(font, c.Codepoint, size, c.Bold);
            // Spaces never cause a wrap and may hang past the edge. Requiring a glyph already on
            // the line guarantees progress even when the area has zero width.
            if (s.Wrap && c.Codepoint != ' ' && glyphCount > lineStart && x + adv > wrapW + Epsilon)
            {
                // With advances of 10 and width 50, "aaa bbb" overflows at the second b (50 + 10).
                // The line ends before the space, and the b already placed is discarded and
                // measured again at x 0. Without ink before the space, breaking there would leave
                // a blank line, so the word is broken instead.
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
                    // The current character is not consumed; it becomes the first on the next
                    // line. The flag makes TextLabel's automatic sizing reject this size.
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
                // Stored back so that later runs reuse the grown buffer.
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
        // The last line has no terminator of its own. Text ending in a line break therefore gets
        // an extra empty line, sized like the last placed character, while an empty list gives no
        // lines at all.
        if (n > 0)
        {
            EndLine(ref lines, ref lineCount, glyphs, chars, lineStart, glyphCount, emptyLineSize, baseSize);
        }
        return brokeWord;
    }

    /// <summary>Width and height of every line before anything is cut (the line tops measured from the block's top).</summary>
    private static TextFit Measure(RawLine[] lines, int lineCount, ITextMeasurer m, Font font, float extra, bool brokeWord)
    {
        float rawWidth = 0f, baseline = 0f, rawHeight = 0f;
        for (int j = 0; j < lineCount; j++)
        {
            var fm = m.Metrics(font, lines[j].Size);
            baseline = j == 0 ? -fm.Ascent : baseline - (fm.LineHeight + extra);
            // Overwritten for each line, so the last line's bottom remains: ascent 18, line height
            // 24 and descent 6 give 48 for two lines without extra spacing.
            rawHeight = -baseline + fm.Descent;
            rawWidth = MathF.Max(rawWidth, lines[j].Width);
        }
        return new TextFit(brokeWord, rawWidth, rawHeight, lineCount);
    }

    /// <summary>Lines that are shown: at most the line limit and, unless text may overflow, those that fit the height (the first always).</summary>
    private static int ShownLines(RawLine[] lines, int lineCount, ITextMeasurer m, in TextLayoutSettings s, float extra, float areaH)
    {
        int shown = lineCount;
        if (s.MaxLines > 0 && shown > s.MaxLines)
        {
            shown = s.MaxLines;
        }
        if (s.Overflow != TextOverflowMode.Overflow)
        {
            float b = 0f;
            for (int j = 0; j < shown; j++)
            {
                var fm = m.Metrics(s.Font, lines[j].Size);
                b = j == 0 ? -fm.Ascent : b - (fm.LineHeight + extra);
                // Tests the line's bottom edge. If the bottoms lie at 24, 48 and 72 in an area 50
                // high, j is 2 at the first failure and two lines are shown.
                if (j > 0 && -b + fm.Descent > areaH + Epsilon)
                {
                    return j;
                }
            }
        }
        return shown;
    }

    /// <summary>Height of the block of shown lines.</summary>
    private static float BlockHeight(RawLine[] lines, int shown, ITextMeasurer m, Font font, float extra)
    {
        float blockHeight = 0f;
        float b = 0f;
        for (int j = 0; j < shown; j++)
        {
            var fm = m.Metrics(font, lines[j].Size);
            b = j == 0 ? -fm.Ascent : b - (fm.LineHeight + extra);
            blockHeight = -b + fm.Descent;
        }
        return blockHeight;
    }

    /// <summary>Top of the block in the area by the vertical alignment (0 when the area has no height).</summary>
    private static float BlockTop(in TextLayoutSettings s, float areaH, float blockHeight)
    {
        // An unbounded area has no top edge or middle to align to.
        if (float.IsInfinity(s.Area.Height) || float.IsNaN(s.Area.Height))
        {
            return 0f;
        }
        // The result is the block's top edge, so lower rows add the block's height: a block of 40
        // centred in 0..100 has its top at 70.
        return ((int)s.Alignment / 3) switch
        {
            0 => s.Area.Max.Y,
            1 => s.Area.Min.Y + areaH * 0.5f + blockHeight * 0.5f,
            _ => s.Area.Min.Y + blockHeight,
        };
    }

    /// <summary>Cuts a line that does not fit (with an ellipsis where asked) and adds its glyphs, runs and line; gives its width.</summary>
    private static float EmitLine(TextLayout layout, List<StyledChar> chars, RawGlyph[] glyphs, in RawLine line, float baseSize,
        in TextLayoutSettings s, ITextMeasurer m, in LinePlacement place, in FontMetrics fm, float baselineY, bool lastShown,
        ref bool truncated)
    {
        var cut = CutToFit(chars, glyphs, line, baseSize, s, m, place, lastShown, ref truncated);
        int end = cut.End;
        // Measured again after the cut, without trailing spaces, so these do not shift centred or
        // right-aligned text.
        float width = InkWidth(glyphs, line.Start, end);
        float ellipsisX = end > line.Start ? glyphs[end - 1].X + glyphs[end - 1].Advance + glyphs[end - 1].Spacing : 0f;
        if (cut.EllipsisGlyphs > 0)
        {
            width = ellipsisX + cut.EllipsisAdvance;
        }
        float dx = !place.FiniteArea ? 0f : place.Horizontal switch
        {
            0 => s.Area.Min.X,
            1 => s.Area.Min.X + (place.AreaWidth - width) * 0.5f,
            _ => s.Area.Max.X - width,
        };
        int firstRun = layout.runCount;
        int runStart = layout.glyphCount;
        StyledChar runStyle = default;
        for (int g = line.Start; g < end; g++)
        {
            var rg = glyphs[g];
            var style = chars[rg.CharIndex];
            // The glyph count check keeps the first glyph from being compared with the default
            // style, which would add an empty run.
            if (layout.glyphCount > runStart && !SameStyle(style, runStyle, baseSize))
            {
                AddRun(layout, runStart, runStyle, baseSize, baselineY);
                runStart = layout.glyphCount;
            }
            runStyle = style;
            layout.AddGlyph(new TextGlyph(rg.Codepoint, dx + rg.X, rg.Advance, style.SourceIndex));
        }
        if (cut.EllipsisGlyphs > 0)
        {
            if (end == line.Start)
            {
                // Nothing is left on the line, so the ellipsis takes the style of the first glyph
                // that was cut. On a blank line the factor of 1 gives it the base size; a default
                // style would have size 0. In other cases it joins the last glyph's run.
                runStyle = line.Start < line.End ? chars[glyphs[line.Start].CharIndex] : new StyledChar { SizeFactor = 1f };
            }
            float each = cut.EllipsisAdvance / cut.EllipsisGlyphs;
            for (int e = 0; e < cut.EllipsisGlyphs; e++)
            {
                layout.AddGlyph(new TextGlyph(cut.EllipsisCodepoint, dx + ellipsisX + e * each, each, -1));
            }
        }
        if (layout.glyphCount > runStart)
        {
            AddRun(layout, runStart, runStyle, baseSize, baselineY);
        }
        layout.AddLine(new TextLine(firstRun, layout.runCount - firstRun, dx, width, baselineY, fm.Ascent, fm.Descent));
        return width;
    }

    /// <summary>
    /// Where a shown line ends: cut to the area's width when it is too wide (unless text may overflow), and ended
    /// with an ellipsis when lines below were dropped (ellipsis mode) or it was cut; sets <paramref name="truncated"/>.
    /// </summary>
    private static LineEnd CutToFit(List<StyledChar> chars, RawGlyph[] glyphs, in RawLine line, float baseSize,
        in TextLayoutSettings s, ITextMeasurer m, in LinePlacement place, bool lastShown, ref bool truncated)
    {
        var cut = new LineEnd { End = line.End, EllipsisCodepoint = Ellipsis };
        bool wantEllipsis = s.ApplyLimits && s.Overflow == TextOverflowMode.Ellipsis && truncated && lastShown;
        // The line's width ignores trailing spaces, so those alone do not cause a cut.
        bool tooWide = place.CutWidth && line.Width > place.AreaWidth + Epsilon;
        if (wantEllipsis || (tooWide && s.Overflow == TextOverflowMode.Ellipsis))
        {
            int end = cut.End;
            float ellipsisSize = line.Size;
            if (end > line.Start)
            {
                // Size and weight come from the last glyph before trimming and stay fixed, so the
                // ellipsis width is constant while glyphs are removed.
                ellipsisSize = chars[glyphs[end - 1].CharIndex].SizeAt(baseSize);
            }
            bool bold = end > line.Start && chars[glyphs[end - 1].CharIndex].Bold;
            if (s.Font.HasCharacter(Ellipsis))
            {
                cut.EllipsisGlyphs = 1;
                cut.EllipsisAdvance = m.Advance(s.Font, Ellipsis, ellipsisSize, bold);
            }
            else
            {
                cut.EllipsisCodepoint = '.';
                cut.EllipsisGlyphs = 3;
                cut.EllipsisAdvance = 3f * m.Advance(s.Font, '.', ellipsisSize, bold);
            }
            float limit = place.CutWidth ? place.AreaWidth : float.PositiveInfinity;
            // Drops trailing spaces and then glyphs until the ellipsis fits. With advances and
            // ellipsis of 10 and a width of 50, six glyphs shrink to four (30 + 10 + 10). It can
            // empty the line, leaving the ellipsis alone even if that is wider than the area.
            while (end > line.Start && (glyphs[end - 1].Codepoint == ' ' || glyphs[end - 1].X + glyphs[end - 1].Advance + glyphs[end - 1].Spacing + cut.EllipsisAdvance > limit + Epsilon))
            {
                end--;
            }
            cut.End = end;
            truncated = true;
        }
        else if (tooWide)
        {
            int end = cut.End;
            // Removes whole glyphs; nothing follows the last one, so its spacing is left out of
            // the test.
            while (end > line.Start && glyphs[end - 1].X + glyphs[end - 1].Advance > place.AreaWidth + Epsilon)
            {
                end--;
            }
            cut.End = end;
            truncated = true;
        }
        return cut;
    }

    /// <summary>
    /// The run reaches to the layout's current glyph count, so it has to be added before any glyph
    /// of the next run.
    /// </summary>
    private static void AddRun(TextLayout layout, int start, in StyledChar style, float baseSize, float baselineY) =>
        layout.AddRun(new TextRun(start, layout.glyphCount - start, style.Color, style.HasOwnColor, style.SizeAt(baseSize), style.Bold, baselineY));

    /// <summary>
    /// Colour counts only when both characters set their own. Sizes are compared as resolved, so an
    /// absolute 20 and a factor of 1 at base size 20 share a run.
    /// </summary>
    private static bool SameStyle(in StyledChar a, in StyledChar b, float baseSize) =>
        a.HasOwnColor == b.HasOwnColor && (!a.HasOwnColor || a.Color == b.Color) && a.Bold == b.Bold && a.SizeAt(baseSize) == b.SizeAt(baseSize);

    /// <summary>
    /// Only the plain space counts as blank; a tab, for example, is ink.
    /// </summary>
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

    /// <summary>
    /// Takes the furthest right edge rather than the last glyph's, since negative spacing can place
    /// a later glyph further left. Spaces before a glyph still count through its X.
    /// </summary>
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
            // Reached for lines without glyphs, or whose sizes are all zero or less, so that the
            // line still gets usable metrics.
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
