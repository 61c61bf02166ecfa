/*
 * Exercises the static Ui helpers: number text, hex colours, the shared rounded fill, labels, font
 * lookup and safe-area anchoring. xUnit builds a new instance for each test, so every test runs
 * against its own HeadlessHost, which Dispose ends. Tests that touch process or thread state
 * beyond that host, such as the current culture or a registered font asset, put it back in a
 * finally block so that a failed assertion does not leak into later tests.
 */
using System.Globalization;
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Ui;
using Zentrel.Game.UI;

namespace Zentrel.Game.Tests.UI;

public sealed class UiTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        host.Dispose();
    }

    /// <summary>
    /// long.MinValue has no positive counterpart, so this row catches a formatter that negates the
    /// value before grouping it.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(999L, "999")]
    [InlineData(1000L, "1,000")]
    [InlineData(1234567L, "1,234,567")]
    [InlineData(-1500L, "-1,500")]
    [InlineData(long.MinValue, "-9,223,372,036,854,775,808")]
    public void Num_groups_by_three_with_commas_whatever_the_machine_language(long value, string expected)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // The app runs culture-invariant; a machine language is imitated by its number format.
            foreach (var (group, sizes) in new[] { (".", new[] { 3 }), ("\u00A0", new[] { 3 }), (",", new[] { 3, 2 }) })
            {
                // InvariantCulture is read-only; only a clone lets the number format be changed.
                var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
                culture.NumberFormat.NumberGroupSeparator = group;
                // With sizes 3 and 2 a culture-bound format would print 1234567 as 12,34,567, so
                // this case fails even though its separator is already a comma.
                culture.NumberFormat.NumberGroupSizes = sizes;
                culture.NumberFormat.NegativeSign = "\u2212";
                CultureInfo.CurrentCulture = culture;
                Assert.Equal(expected, Ui.Num(value));
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Short forms double each digit: F80 becomes FF, 88, 00, which is 255, 136, 0, and the C of
    /// F80C becomes CC, 204. Non-hex digits and unsupported lengths, the empty string included,
    /// give opaque white.
    /// </summary>
    [Theory]
    [InlineData("FFFFFF", 255, 255, 255, 255)]
    [InlineData("00000080", 0, 0, 0, 128)]
    [InlineData("FF8A2B", 255, 138, 43, 255)]
    [InlineData("F80", 255, 136, 0, 255)]
    [InlineData("F80C", 255, 136, 0, 204)]
    [InlineData("zzzzzz", 255, 255, 255, 255)]
    [InlineData("12345", 255, 255, 255, 255)]
    [InlineData("", 255, 255, 255, 255)]
    public void Hex_reads_long_and_short_forms_and_falls_back_to_white(string hex, int r, int g, int b, int a)
    {
        var c = Ui.Hex(hex);
        // Channels are floats from 0 to 1, so they are rounded rather than truncated; otherwise a
        // tiny float error could turn 138 into 137.
        Assert.Equal(new[] { r, g, b, a }, new[] { c.R, c.G, c.B, c.A }.Select(f => (int)MathF.Round(f * 255f)).ToArray());
    }

    [Fact]
    public void Fill_is_one_rounded_square_opaque_inside_and_clear_in_the_corners()
    {
        var fill = Ui.Fill;
        Assert.Same(fill, Ui.Fill);
        var tex = fill.Texture;
        Assert.Equal((64, 64), (tex.Width, tex.Height));
        // A border of 24 on each side of a 64-pixel texture leaves a 16-pixel middle to stretch.
        Assert.Equal(new Vector4(24f), fill.Border);
        Assert.Equal(1f, tex.GetPixel(32, 32).A, 3);
        // The middle of the left edge is opaque, so the shape reaches the texture's border and
        // only its corners are cut away.
        Assert.Equal(1f, tex.GetPixel(0, 32).A, 3);
        foreach (var (x, y) in new[] { (0, 0), (63, 0), (0, 63), (63, 63) })
        {
            Assert.Equal(0f, tex.GetPixel(x, y).A, 3);
        }
        // Anti-aliased: the corner arc passes through partly covered pixels.
        Assert.Contains(Enumerable.Range(0, 22), i => tex.GetPixel(i, i).A is > 0.05f and < 0.95f);
    }

    [Fact]
    public void The_menus_draw_with_the_same_fill()
    {
        Assert.Same(Ui.Fill, Zentrel.Game.Content.Menus.MenuArt.Fill);
    }

    [Fact]
    public void Text_never_wraps_and_elements_ignore_touches()
    {
        var root = Ui.Rect("Root", new SceneObject("Canvas", null, ui: true).Transform);
        var label = Ui.Text(root, "a rather long line that is far wider than its box", 40f, Color.White);
        Ui.Place(label, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 50f));
        // One line, wider than its 100-unit box and not truncated, means the text overflows
        // instead of being wrapped or cut.
        Assert.Single(label.Layout.Lines.ToArray());
        Assert.True(label.Layout.Width > 100f);
        Assert.False(label.IsTruncated);
        Assert.Same(Ui.Font, label.Font);
        Assert.False(label.RaycastTarget);
        Assert.False(Ui.Img(root, "Pic", Ui.Fill, Color.White, sliced: true).RaycastTarget);
        Assert.Equal(Ui.Layer, label.SceneObject.Layer);
    }

    [Fact]
    public void Font_comes_from_its_resource_path_and_is_reloaded_when_released()
    {
        var bold = new Font("Bold");
        Resources.RegisterAsset(Ui.FontPath, bold);
        try
        {
            Assert.Same(bold, Ui.Font);
            // Destroying the font while it is still registered must make the next read of Ui.Font
            // notice and fall back to the default.
            bold.Destroy();
            Assert.Same(Font.Default, Ui.Font);
        }
        finally
        {
            Resources.RegisterAsset(Ui.FontPath, null);
        }
    }

    [Fact]
    public void FitSafeArea_follows_the_cut_outs_and_ignores_a_screen_without_size()
    {
        var rt = Ui.Rect("Safe", new SceneObject("Canvas", null, ui: true).Transform);
        Ui.FitSafeArea(rt);
        Assert.Equal((Vector2.Zero, Vector2.One), (rt.AnchorMin, rt.AnchorMax));
        Screen.SafeArea = new UiRect(new Vector2(0f, 117f), new Vector2(540f, 1170f - 234f));
        Ui.FitSafeArea(rt);
        // The safe area starts at 117 of 1170 pixels, 0.1, and ends at 117 + 936 = 1053, 0.9.
        Assert.Equal(0.1f, rt.AnchorMin.Y, 4);
        Assert.Equal(0.9f, rt.AnchorMax.Y, 4);
        Screen.Width = 0;
        // A zero width cannot be divided by, so the anchors must keep the values of the previous
        // call.
        Ui.FitSafeArea(rt);
        Assert.Equal(0.1f, rt.AnchorMin.Y, 4);
    }
}
