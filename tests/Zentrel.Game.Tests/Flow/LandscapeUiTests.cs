/*
 * Starts the main scene headless at a chosen window size, taps through to the screen under test
 * and compares rectangles in window pixels with fixed limits. Screen y grows upwards here, so a
 * bar's Min.Y is its lower edge and Max.Y its upper one. A tap is followed by some run time before
 * anything is measured, because the rectangles are read from the live scene. The label, screen and
 * popup tests gather failures in a list and assert it empty at the end, so one run reports them
 * together; the board test stops at its first failure.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Rendering;
using Zentrel.Engine.Ui;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.Runtime.Gameplay;
using Zentrel.Game.Runtime.UI;

namespace Zentrel.Game.Tests.Flow;

/// <summary>
/// The menus and the board on windows of every shape: landscape windows scale the menus by their height so the
/// smallest label is still readable, every screen's content stays between its bars, the outer tabs stay near the
/// middle, and the board stands beside its rows, clear of the side controls.
/// </summary>
public sealed class LandscapeUiTests
{
    // DejaVu Sans Bold's glyphs stand about 0.8 of the font size from the tallest capital to the lowest tail: 15 px
    // of font draws 12 px tall letters.
    private const float SmallestFontPixels = 15f;

    /// <summary>
    /// The name must belong to an object with a RectTransform; a plain scene object has none and
    /// the read throws.
    /// </summary>
    private static UiRect RectOf(MainSceneHarness game, string name) => game.Find(name).RectTransform!.WorldRect;

    /// <summary>
    /// Active labels can still be invisible, faded out by a canvas group or scaled to nothing.
    /// Without the last two conditions a label at scale 0 would count as 0 px tall and fail the
    /// size check.
    /// </summary>
    private static IEnumerable<TextLabel> ShownLabels(MainSceneHarness game) =>
        game.Host.World.FindAll<TextLabel>().Where(l => l.IsActiveAndEnabled && !string.IsNullOrWhiteSpace(l.Text)
            && CanvasGroup.Combined(l.SceneObject).Alpha > 0f && l.Transform.LossyScale.Y > 0f);

    private static void OpenTab(MainSceneHarness game, string button)
    {
        game.Click(button);
        game.Run(0.8f);
    }

    [Fact]
    public void At_1280x720_every_label_on_every_screen_is_drawn_at_least_15_px_tall()
    {
        using var game = new MainSceneHarness(width: 1280, height: 720);
        game.Run(0.5f);
        var small = new List<string>();
        // Adds to the shared list rather than asserting, so the walk goes on through the remaining
        // screens after a small label is found.
        void Check(string where)
        {
            foreach (var label in ShownLabels(game))
            {
                // Font size times the label's total vertical scale gives window pixels: size 30 at
                // scale 0.5 is 15 px, which just passes because the comparison is strict.
                float px = label.FontSizeUsed * label.Transform.LossyScale.Y;
                if (px < SmallestFontPixels)
                {
                    small.Add($"{where}: '{label.Text}' ({label.Name}) {px:0.0} px");
                }
            }
        }
        Check("home");
        game.Click("SettingsPopupButton");
        game.Run(0.8f);
        Check("settings");
        game.Host.Input.Back();
        game.Run(0.8f);
        OpenTab(game, "ShopButoon");
        Check("shop");
        OpenTab(game, "CardButton");
        Check("cards");
        // The play button belongs to the home screen, so the walk returns there from the cards
        // before tapping it.
        OpenTab(game, "HomeButton");
        game.Click("PlayButton");
        game.Run(0.6f);
        Check("pre-level");
        game.Click("PreLevelPlayButton");
        game.Run(1f);
        // Without this the last check could measure the labels of some other screen and pass for
        // the wrong reason.
        Assert.Equal(GameState.Playing, game.State);
        Check("play");
        Assert.True(small.Count == 0, string.Join("\n", small));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1600, 900)]
    [InlineData(1920, 1080)]
    [InlineData(800, 1200)]
    [InlineData(540, 1170)]
    public void Every_screen_keeps_its_content_between_its_bars_and_the_tabs_near_the_middle(int width, int height)
    {
        using var game = new MainSceneHarness(width: width, height: height);
        // The shipped catalog, as the host loads it at start-up, so the shop shows its packs.
        Zentrel.Game.Store.StoreCatalogService.LoadLocal();
        game.Run(0.5f);
        // The names tell where the bars lie, not the limits: content must stay under this value,
        // the top bar's lower edge, and over the next one, the bottom tabs' upper edge.
        float below = RectOf(game, "TeamBar").Min.Y;
        float above = RectOf(game, "BarBottomtabs").Max.Y;
        var clashes = new List<string>();
        // Allows 1 px of overlap on each side: at width 1280 a right edge at 1281 passes and
        // 1281.5 is a clash. The ceiling is a parameter because home and shop have different top
        // bars, while the floor is the same for both.
        void Between(string where, string name, UiRect r, float top)
        {
            if (r.Max.Y > top + 1f || r.Min.Y < above - 1f || r.Min.X < -1f || r.Max.X > width + 1f)
            {
                clashes.Add($"{where}: {name} at {r.Min}..{r.Max}, room {above}..{top} across 0..{width}");
            }
        }
        foreach (var name in new[] { "Title", "Tagline", "PreviewBoard", "LevelName", "PlayButton" })
        {
            Between("home", name, RectOf(game, name), below);
        }
        OpenTab(game, "ShopButoon");
        float header = RectOf(game, "TeamBar (1)").Min.Y;
        var packs = game.Find("CoinPacks").Transform;
        int shownPacks = 0;
        for (int i = 0; i < packs.ChildCount; i++)
        {
            var card = packs.GetChild(i).SceneObject;
            // Inactive cards take no part in the layout check and are not counted.
            if (card.ActiveSelf)
            {
                shownPacks++;
                Between("shop", card.Name, card.RectTransform!.WorldRect, header);
            }
        }
        // Guards the loop above, which would find no clash if no pack were shown.
        Assert.Equal(4, shownPacks);
        Between("shop", "ShopDrillOffer", RectOf(game, "ShopDrillOffer"), header);
        Assert.True(clashes.Count == 0, string.Join("\n", clashes));

        if (width > height)
        {
            // On a landscape window the outer tabs stay with the Home tab rather than in the far corners.
            foreach (var tab in new[] { "ShopButoon", "CardButton" })
            {
                float off = MathF.Abs(RectOf(game, tab).Center.X - width * 0.5f);
                // At width 1280 the limit is 384 px, so a tab's centre must lie between x 256 and
                // 1024.
                Assert.True(off < width * 0.3f, $"{tab} is {off:0} px from the middle of {width}");
            }
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 1200)]
    [InlineData(540, 1170)]
    public void Every_popup_panel_with_its_ribbon_fits_in_the_window(int width, int height)
    {
        using var game = new MainSceneHarness(width: width, height: height);
        game.Run(0.3f);
        var outside = new List<string>();
        // Popups start closed, so their panels are found only when inactive objects are included.
        var panels = game.Host.World.FindAll<PanelFit>(includeInactive: true);
        // Win, lose, pause, settings, the pre-level popup, the store and the booster popups.
        Assert.True(panels.Length >= 7, $"{panels.Length} panels");
        foreach (var fit in panels)
        {
            // Shown the way its popup shows it: every hidden level above it switched on for a frame.
            var hidden = new List<SceneObject>();
            for (var t = fit.Transform; t is not null; t = t.Parent)
            {
                if (!t.SceneObject.ActiveSelf)
                {
                    // Only levels that were off are recorded, so the restore below leaves those
                    // that were already on as they were.
                    hidden.Add(t.SceneObject);
                    t.SceneObject.SetActive(true);
                }
            }
            // A frame has to run with the panel active before its rectangle is read.
            game.Host.Step();
            var r = fit.SceneObject.RectTransform!.WorldRect;
            // The ribbon's height is in the panel's own units; 100 at scale 0.5 adds 50 px above
            // the panel.
            float ribbon = fit.above * fit.Transform.LossyScale.Y;
            if (r.Min.Y < 0f || r.Max.Y + ribbon > height || r.Min.X < 0f || r.Max.X > width)
            {
                outside.Add($"{fit.Name} at {r.Min}..{r.Max} (+{ribbon:0} above) in {width}x{height}");
            }
            // Hidden again before the next panel, so popups do not pile up on screen.
            foreach (var o in hidden)
            {
                o.SetActive(false);
            }
        }
        Assert.True(outside.Count == 0, string.Join("\n", outside));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1600, 900)]
    [InlineData(1920, 1080)]
    public void On_a_landscape_window_the_board_stands_beside_its_rows_clear_of_the_side_controls(int width, int height)
    {
        using var game = new MainSceneHarness(width: width, height: height);
        game.Click("PlayButton");
        game.Run(0.3f);
        game.Click("PreLevelPlayButton");
        // Keeps the pointer off the model, which would otherwise be held still under it while the
        // board settles.
        game.Host.Input.MoveMouse(new Vector2(2f, 2f));
        game.Run(1.5f);
        var camera = Camera.Main!;
        // Projects the eight corners of each renderer's bounds and encloses them all, so the
        // result can be larger than the drawn shape but not smaller. It needs at least one
        // renderer, or the starting extremes remain.
        UiRect OnScreen(SceneObject root)
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
            {
                var b = r.Bounds;
                for (int i = 0; i < 8; i++)
                {
                    // Each bit of i picks one axis: i = 5 takes the largest x, the smallest y and
                    // the largest z.
                    var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                    var p = camera.WorldToScreenPoint(corner);
                    min = Vector2.Min(min, new Vector2(p.X, p.Y));
                    max = Vector2.Max(max, new Vector2(p.X, p.Y));
                }
            }
            return new UiRect(min, max - min);
        }
        var model = OnScreen(game.Find("PuzzleRoot"));
        var holes = OnScreen(game.Find("HoldingHoles"));
        var boxes = OnScreen(game.Find("BoxSpawner").Transform.Find("BoxSlot1")!.SceneObject);
        float barBottom = RectOf(game, "HudTopBar").Min.Y;

        Assert.True(model.Max.X < holes.Min.X && model.Max.X < boxes.Min.X, $"model {model.Min}..{model.Max}, holes from {holes.Min.X}, boxes from {boxes.Min.X}");
        // The model takes most of the height under the top bar.
        Assert.True(model.Size.Y > barBottom * 0.55f, $"model {model.Size.Y:0} px tall under a bar at {barBottom:0}");
        foreach (var control in new[] { "BoosterDock", "ZoomSlider" })
        {
            var r = RectOf(game, control);
            // Together the two conditions leave a control only two places: wholly left of the
            // model or wholly right of the holes. The gap between model and rows is refused.
            bool clear = r.Max.X < model.Min.X || r.Min.X > model.Max.X;
            bool clearOfRows = r.Min.X > holes.Max.X || r.Max.X < model.Min.X;
            Assert.True(clear && clearOfRows, $"{control} at {r.Min}..{r.Max} meets the board (model {model.Min}..{model.Max}, rows to {holes.Max.X})");
        }
        // A pin head is a good target: at least 24 px across.
        var pin = game.Host.World.FindAll<PinHead>().First(h => h.SceneObject.ActiveInHierarchy);
        var c = camera.WorldToScreenPoint(pin.WorldCentre);
        // A point on the head's rim, halfway up in the pin's own space; its distance on screen
        // from the centre is the radius, doubled below.
        var edge = camera.WorldToScreenPoint(pin.Transform.TransformPoint(new Vector3(pin.radius, (pin.bottom + pin.top) * 0.5f, 0f)));
        float across = 2f * Vector2.Distance(new Vector2(c.X, c.Y), new Vector2(edge.X, edge.Y));
        Assert.True(across >= 24f, $"pin head {across:0.0} px across");
    }
}
