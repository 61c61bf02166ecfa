using System.Numerics;
using Zentrel.Engine.Ui;

namespace Zentrel.Engine.Tests.Ui;

public class RectLayoutTests
{
    public static TheoryData<float[], float[]> Placements => new()
    {
        // anchorMin xy, anchorMax xy, pivot xy, anchored xy, sizeDelta xy  ->  rect min xy, size xy in a 1000 x 2000 parent
        { new float[] { 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50 }, new float[] { 450, 975, 100, 50 } },
        { new float[] { 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 614, 760, 110 }, new float[] { 120, 1559, 760, 110 } },
        { new float[] { 1, 1, 1, 1, 1, 1, -20, -30, 200, 100 }, new float[] { 780, 1870, 200, 100 } },
        { new float[] { 0, 0, 0, 0, 0, 0, 10, 10, 50, 50 }, new float[] { 10, 10, 50, 50 } },
        { new float[] { 0.5f, 1, 0.5f, 1, 0.5f, 1, 0, -180, 300, 80 }, new float[] { 350, 1740, 300, 80 } },
        // stretched with insets of 10 on every side
        { new float[] { 0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -20 }, new float[] { 10, 10, 980, 1980 } },
        // stretched horizontally only, pivot at the bottom
        { new float[] { 0, 0.25f, 1, 0.25f, 0.5f, 0, 0, 5, 0, 40 }, new float[] { 0, 505, 1000, 40 } },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_position_and_size_place_the_rectangle_in_its_parent(float[] v, float[] expected)
    {
        using var ui = new UiFixture(1000, 2000);
        var rt = (RectTransform)new SceneObject("R", ui.Canvas.Transform, ui: true).Transform;
        rt.AnchorMin = new Vector2(v[0], v[1]);
        rt.AnchorMax = new Vector2(v[2], v[3]);
        rt.Pivot = new Vector2(v[4], v[5]);
        rt.AnchoredPosition = new Vector2(v[6], v[7]);
        rt.SizeDelta = new Vector2(v[8], v[9]);

        var want = new UiRect(new Vector2(expected[0], expected[1]), new Vector2(expected[2], expected[3]));
        AssertRect(want, rt.ComputeRect(new UiRect(Vector2.Zero, new Vector2(1000, 2000))));
        // The canvas is one unit per pixel here, so the world rectangle is the same one in pixels.
        AssertRect(want, rt.WorldRect);
        AssertRect(want, rt.GetRect());
    }

    [Theory]
    // mode 0 constant, 1 scale with screen; constant factor; reference w, h; match; screen w, h; expected factor
    [InlineData(0, 2f, 800, 600, 0f, 540, 1170, 2f)]
    [InlineData(1, 1f, 1080, 1920, 0f, 540, 1170, 0.5f)]
    [InlineData(1, 1f, 1080, 1920, 1f, 540, 1170, 0.609375f)]
    [InlineData(1, 1f, 1170, 2532, 1f, 540, 1170, 0.46208531f)]
    // half way between matching width (0.5) and height (2) in log space is their geometric mean, 1
    [InlineData(1, 1f, 1000, 1000, 0.5f, 500, 2000, 1f)]
    [InlineData(1, 1f, 1000, 1000, 0.25f, 500, 2000, 0.70710678f)]
    [InlineData(1, 1f, 1080, 1920, 0f, 0, 0, 1f)]
    public void Scaler_factor_follows_the_reference_resolution_and_the_match(int mode, float constant, float refW, float refH, float match, float w, float h, float expected)
    {
        float f = CanvasScaler.ComputeScaleFactor((CanvasScaleMode)mode, constant, new Vector2(refW, refH), match, w, h);
        Assert.Equal(expected, f, 4);
    }

    [Fact]
    public void A_scaled_canvas_covers_the_screen_and_converts_between_pixels_and_units()
    {
        using var ui = new UiFixture(540, 1170);
        var scaler = ui.Canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = 0f;

        Assert.Equal(0.5f, ui.Canvas.ScaleFactor, 5);
        Assert.Equal(new Vector2(1080, 2340), ui.Canvas.Rect.Size);
        AssertRect(new UiRect(Vector2.Zero, new Vector2(540, 1170)), ui.Canvas.RectTransform.WorldRect);
        Assert.Equal(new Vector2(200, 400), ui.Canvas.ScreenToCanvas(new Vector2(100, 200)));
        Assert.Equal(new Vector2(100, 200), ui.Canvas.CanvasToScreen(new Vector2(200, 400)));

        // A 200 x 100 element at the top right corner, 20 units in: 100 x 50 pixels, 10 pixels in.
        var rt = (RectTransform)new SceneObject("Corner", ui.Canvas.Transform, ui: true).Transform;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.One;
        rt.AnchoredPosition = new Vector2(-20, -20);
        rt.SizeDelta = new Vector2(200, 100);
        AssertRect(new UiRect(new Vector2(430, 1110), new Vector2(100, 50)), rt.WorldRect);

        // The screen turns wide: the canvas follows within the same frame's refresh, the corner element with it.
        Screen.Width = 1080;
        ui.Host.Step();
        Assert.Equal(1f, ui.Canvas.ScaleFactor, 5);
        AssertRect(new UiRect(new Vector2(860, 1050), new Vector2(200, 100)), rt.WorldRect);
    }

    [Fact]
    public void Scale_of_a_parent_shrinks_children_about_its_pivot_and_world_positions_round_trip()
    {
        using var ui = new UiFixture(1000, 2000);
        var popup = UiFixture.Rect("Popup", ui.Canvas.Transform, new Vector2(500, 1000), new Vector2(400, 400));
        var child = UiFixture.Rect("Child", popup.Transform, new Vector2(300, 300), new Vector2(100, 100));
        var childRt = (RectTransform)child.Transform;

        popup.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        // Child centre is 100 units right of and above the popup centre at full scale, 50 pixels at half.
        AssertRect(new UiRect(new Vector2(525, 1025), new Vector2(50, 50)), childRt.WorldRect);

        // Moving by world position lands the anchored position where the pixels say.
        child.Transform.Position = new Vector3(500, 1000, 0);
        Assert.Equal(new Vector2(200, 200), childRt.AnchoredPosition);
        Assert.Equal(new Vector3(500, 1000, 0), child.Transform.Position);
        Assert.True(childRt.ContainsScreenPoint(new Vector2(510, 1010)));
        Assert.False(childRt.ContainsScreenPoint(new Vector2(530, 1000)));
    }

    [Fact]
    public void Safe_area_fitting_uses_the_safe_area_as_fractions_of_the_screen()
    {
        using var ui = new UiFixture(1000, 2000);
        var rt = (RectTransform)new SceneObject("Safe", ui.Canvas.Transform, ui: true).Transform;

        SafeAreaFitter.Fit(rt);
        Assert.Equal(Vector2.Zero, rt.AnchorMin);
        Assert.Equal(Vector2.One, rt.AnchorMax);

        Screen.SafeArea = new UiRect(new Vector2(0, 100), new Vector2(1000, 1800));
        SafeAreaFitter.Fit(rt);
        Assert.Equal(new Vector2(0, 0.05f), rt.AnchorMin);
        Assert.Equal(new Vector2(1, 0.95f), rt.AnchorMax);
        AssertRect(new UiRect(new Vector2(0, 100), new Vector2(1000, 1800)), rt.WorldRect);
    }

    private static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.True(Vector2.Distance(expected.Min, actual.Min) < 0.01f && Vector2.Distance(expected.Size, actual.Size) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
