/*
 * Checks how a TextLabel parses tags, wraps, sizes, cuts and aligns text. Label places a label on
 * a UiFixture canvas, and the tests set properties and read Layout, whose lines hold runs and
 * whose runs hold glyphs. Lines flattens that layout into one string for comparison. Properties
 * are changed between reads without stepping a frame, so a read must reflect the latest values.
 * The expected numbers rest on the fixed headless glyph widths: 11 units a glyph at the default
 * size of 20.
 */
using System.Numerics;
using System.Text;
using Zentrel.Engine.Ui;

namespace Zentrel.Engine.Tests.Ui;

// Headless glyphs advance 0.55 of the size (0.6 bold) and lines are 1.2 sizes apart.
public class TextLabelTests
{
    private static TextLabel Label(UiFixture ui, Vector2 size, string text, float fontSize = 20f)
    {
        var label = UiFixture.Rect("Label", ui.Canvas.Transform, new Vector2(270, 585), size).AddComponent<TextLabel>();
        label.FontSize = fontSize;
        label.Text = text;
        return label;
    }

    /// <summary>
    /// Joins the laid-out glyphs, with '|' between lines, so it shows what is left after tags,
    /// wrapping and cutting rather than the source text. The separator is written only once there
    /// is some text, so an empty line shows between others ("ab||cd") but not at the start.
    /// </summary>
    private static string Lines(TextLabel label)
    {
        var layout = label.Layout;
        var sb = new StringBuilder();
        foreach (var line in layout.Lines)
        {
            if (sb.Length > 0)
            {
                sb.Append('|');
            }
            foreach (var run in layout.RunsOf(line))
            {
                foreach (var g in layout.GlyphsOf(run))
                {
                    // A glyph holds a full code point, which may need two chars, so a cast to char
                    // would not do.
                    sb.Append(char.ConvertFromUtf32(g.Codepoint));
                }
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Expected runs are joined by ';' and written as text, then the run's own colour or '-', then
    /// "b" if bold and the size if it is not 20. Closing an inner colour returns to the outer one,
    /// and #F00 is read as FF0000. A tag that can't be read stays as text, though the closing tag
    /// after the bad colour is still dropped.
    /// </summary>
    [Theory]
    [InlineData("<color=#FF9A3C>Tar</color> <color=#FF6FA8>nix</color>", "Tar:FF9A3C; :-;nix:FF6FA8")]
    [InlineData("a<color=#00000080>b</color>c", "a:-;b:00000080;c:-")]
    [InlineData("<color=#F00>r<color=#0000FF>b</color>r</color>", "r:FF0000;b:0000FF;r:FF0000")]
    [InlineData("<b>Bold</b> x", "Bold:-:b; x:-")]
    [InlineData("<size=40>B</size>s", "B:-:40;s:-")]
    [InlineData("<color=#GGGGGG>x</color>", "<color=#GGGGGG>x:-")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0:-")]
    [InlineData("<unknown>x", "<unknown>x:-")]
    public void Rich_text_tags_give_runs_of_their_colour_weight_and_size(string text, string expected)
    {
        using var ui = new UiFixture();
        var label = Label(ui, new Vector2(1000, 200), text);
        label.WordWrapping = false;

        var parts = new List<string>();
        var layout = label.Layout;
        foreach (var run in layout.Runs)
        {
            var sb = new StringBuilder();
            foreach (var g in layout.GlyphsOf(run))
            {
                sb.Append(char.ConvertFromUtf32(g.Codepoint));
            }
            sb.Append(':').Append(run.HasOwnColor ? run.Color.ToHex() : "-");
            if (run.Bold)
            {
                sb.Append(":b");
            }
            if (run.Size != 20f)
            {
                sb.Append(':').Append(run.Size);
            }
            parts.Add(sb.ToString());
        }
        Assert.Equal(expected, string.Join(";", parts));
    }

    [Fact]
    public void Tags_are_text_when_rich_text_is_off_and_line_breaks_split_lines()
    {
        using var ui = new UiFixture();
        var label = Label(ui, new Vector2(1000, 200), "<b>x</b>\ny<br>z");
        // Both "\n" and <br> break the line here; with rich text off only "\n" does, and the tags
        // come out as plain glyphs.
        Assert.Equal("x|y|z", Lines(label));
        label.RichText = false;
        Assert.Equal("<b>x</b>|y<br>z", Lines(label));
    }

    /// <summary>
    /// The other rows follow the same way. At width 60 the two words need 110, and both spaces at
    /// the break are dropped. Twelve letters need 132, so the word is split after nine (99). An
    /// empty source line stays as an empty line.
    /// </summary>
    [Theory]
    // 20 units per glyph is 11 wide: "aaaa bbbb" is 99, so it stays on a 100-wide line.
    [InlineData("aaaa bbbb cccc", 100f, "aaaa bbbb|cccc")]
    [InlineData("aaaa  bbbb", 60f, "aaaa|bbbb")]
    [InlineData("abcdefghijkl", 100f, "abcdefghi|jkl")]
    [InlineData("ab\n\ncd", 100f, "ab||cd")]
    public void Wrapping_breaks_at_spaces_and_inside_a_word_only_when_it_is_alone_too_wide(string text, float width, string expected)
    {
        using var ui = new UiFixture();
        var label = Label(ui, new Vector2(width, 500), text);
        Assert.Equal(expected, Lines(label));
        foreach (var line in label.Layout.Lines)
        {
            // The small allowance covers float rounding in the summed glyph widths.
            Assert.True(line.Width <= width + 1e-3f, $"line {line.Width} wider than {width}");
        }
    }

    /// <summary>
    /// The next step of 0.1 fails in each fitted row: 5.5 × 54.6 = 300.3, 2.4 × 41.7 = 100.08 and
    /// 7.7 × 39 = 300.3. In the wrapped row the full text would be 7.7 × 41.6 = 320 wide, which is
    /// why it takes two lines there.
    /// </summary>
    [Theory]
    // rect w, h; wrapping; line limit; min, max; expected size.
    // Ten glyphs on one line: 5.5 × size ≤ 300 → 54.5 on the 0.1 grid.
    [InlineData("ABCDEFGHIJ", 300f, 100f, false, 0, 10f, 100f, 54.5f)]
    // Fits at the largest size: the largest is used.
    [InlineData("ABC", 300f, 100f, false, 0, 10f, 40f, 40f)]
    // Cannot fit even at the smallest: the smallest is used.
    [InlineData("ABCDEFGHIJ", 30f, 100f, false, 0, 10f, 40f, 10f)]
    // Wrapping: two lines until 2 × 1.2 × size passes 100 → 41.6.
    [InlineData("aaaa bbbb cccc", 300f, 100f, true, 0, 10f, 100f, 41.6f)]
    // The same text held to one line: 7.7 × size ≤ 300 → 38.9.
    [InlineData("aaaa bbbb cccc", 300f, 100f, true, 1, 10f, 100f, 38.9f)]
    public void Automatic_size_picks_the_largest_size_that_fits(string text, float w, float h, bool wrap, int maxLines, float min, float max, float expected)
    {
        using var ui = new UiFixture();
        var label = Label(ui, new Vector2(w, h), text);
        label.WordWrapping = wrap;
        // 0 means no limit on lines, as the row that wraps to two lines shows.
        label.MaxVisibleLines = maxLines;
        label.Overflow = TextOverflowMode.Ellipsis;
        label.FontSizeMin = min;
        label.FontSizeMax = max;
        label.AutoSize = true;

        Assert.Equal(expected, label.FontSizeUsed, 3);
        // The layout must be built at the size the search chose, not at FontSize.
        Assert.Equal(label.FontSizeUsed, label.Layout.FontSize);
        // At the minimum the text may still be cut, so only sizes strictly between the limits must
        // show the text whole.
        if (expected > min && expected < max)
        {
            Assert.False(label.IsTruncated);
        }
    }

    [Fact]
    public void Ellipsis_ends_the_last_line_allowed_and_keeps_it_inside_the_width()
    {
        using var ui = new UiFixture();
        var label = Label(ui, new Vector2(200, 500), "one two three four five six seven eight nine ten eleven twelve");
        label.MaxVisibleLines = 2;
        label.Overflow = TextOverflowMode.Ellipsis;

        var lines = Lines(label).Split('|');
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("\u2026", lines[1]);
        Assert.True(label.IsTruncated);
        // A width of 200 holds 18 glyphs (198), and the ellipsis has to fit within that too.
        Assert.All(label.Layout.Lines.ToArray(), l => Assert.True(l.Width <= 200f + 1e-3f));

        // Without wrapping the single line is cut at the width.
        label.WordWrapping = false;
        label.MaxVisibleLines = 0;
        label.Text = "Signed in as AVeryLongDisplayName";
        // The ellipsis takes the place of one glyph: 17 letters and spaces plus the ellipsis make
        // 18, while plain truncation below keeps 18 of the text.
        Assert.Equal("Signed in as AVer\u2026", Lines(label));

        // Cut without an ellipsis, or not at all.
        label.Overflow = TextOverflowMode.Truncate;
        Assert.Equal("Signed in as AVery", Lines(label));
        label.Overflow = TextOverflowMode.Overflow;
        Assert.Equal("Signed in as AVeryLongDisplayName", Lines(label));
        Assert.False(label.IsTruncated);
        // Overflow mode drops nothing, so the label is not truncated, yet the layout still reports
        // that the text does not fit.
        Assert.True(label.Layout.Overflows);
    }

    [Fact]
    public void Text_that_does_not_fit_the_height_is_cut_at_the_last_whole_line()
    {
        using var ui = new UiFixture();
        // 24 units per line: 60 holds two.
        var label = Label(ui, new Vector2(100, 60), "aaaa bbbb cccc dddd eeee");
        label.Overflow = TextOverflowMode.Ellipsis;
        // A third line would need 72. The ellipsis costs a letter on the second: "cccc dddd" with
        // it would be 110 wide, so one "d" goes and the line is 99.
        Assert.Equal("aaaa bbbb|cccc ddd\u2026", Lines(label));
    }

    [Fact]
    public void Preferred_size_and_alignment_follow_the_measured_glyphs()
    {
        using var ui = new UiFixture();
        var label = Label(ui, new Vector2(400, 100), "Hello", fontSize: 40f);
        // The order is left, top, right, bottom, so margins add 30 to the width and 20 to the
        // height.
        label.Margins = new Vector4(10, 5, 20, 15);
        label.WordWrapping = false;

        Assert.Equal(5 * 22f + 30f, label.PreferredWidth, 3);
        Assert.Equal(48f + 20f, label.PreferredHeight, 3);
        // Infinite limits mean no wrapping, so the width is that of the longer line, "Hello", at 5
        // × 22 = 110.
        Assert.Equal(new Vector2(110 + 30, 2 * 48 + 20), label.GetPreferredValues("Hello\nHi", float.PositiveInfinity, float.PositiveInfinity));
        label.WordWrapping = true;
        // Two words need 7 × 22 = 154, more than 110, so each of the three words takes its own
        // line.
        Assert.Equal(3 * 48f + 20f, label.GetPreferredValues("aaa bbb ccc", 110f, 0f).Y, 3);

        // Centred both ways: the rect is x -200..200, y -50..50; the text area is x -190..180, y -35..45.
        label.Alignment = TextAlignment.MiddleCenter;
        var line = label.Layout.Lines[0];
        // The middle of the text area is at x -5, and half of the 110-wide line lies to its left.
        Assert.Equal(-5f - 55f, line.X, 3);
        // The line's top is half its height above the middle, 5 + 24 = 29, and the baseline is 36
        // below that top. At the bottom edge the same split leaves 48 - 36 = 12 under the
        // baseline.
        Assert.Equal(5f + 24f - 36f, line.BaselineY, 3);
        label.Alignment = TextAlignment.BottomRight;
        line = label.Layout.Lines[0];
        Assert.Equal(180f - 110f, line.X, 3);
        Assert.Equal(-35f + 12f, line.BaselineY, 3);
    }
}
