using System.Numerics;
using Zentrel.Engine;
using Zentrel.Game.Content.Board;
using Zentrel.Engine.Ui;
using Zentrel.Game.Runtime.UI;
using static Zentrel.Game.Content.Menus.MenuKit;

namespace Zentrel.Game.Content.Menus;

/// <summary>
/// Authors the gameplay HUD: a slim top bar (coins, level name with the completed-box counter under it,
/// settings), the zoom slider along the right edge, and an empty dock above the boxes at the left where
/// boosters sit. Nothing covers the model's centre.
/// </summary>
internal static class HudBuilder
{
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>How far one press of the zoom's "+" or "−" moves it (a slider fraction, one wheel notch).</summary>
    public const float ZoomStep = 0.1f;

    /// <summary>
    /// Hud is the root to switch on and off; the other fields are objects beneath it, so they stay
    /// hidden with it. All are set by the time Build returns.
    /// </summary>
    public sealed class Parts
    {
        public SceneObject Hud = null!;
        public TextLabel Counter = null!;
        public Slider Zoom = null!;
        public Button Settings = null!;
        public RectTransform BoosterDock = null!;
    }

    public static Parts Build(Transform canvas)
    {
        var parts = new Parts();
        var hud = Stretch(Rect("GameplayHUD", canvas));
        parts.Hud = hud.SceneObject;

        var bar = Image(hud, "HudTopBar", MenuArt.Fill, new Color(0.17f, 0.1f, 0.27f, 0.45f), sliced: true);
        bar.PixelsPerUnitMultiplier = 0.5f;
        var rt = bar.RectTransform;
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.AnchoredPosition = new Vector2(0f, 30f);
        rt.SizeDelta = new Vector2(60f, 270f);

        HomeScreenBuilder.CoinPill(rt, "HudCoins", new Vector2(0f, 0.5f), new Vector2(230f, -20f));

        var level = Label(rt, "HudLevelName", "Level 1", 78f, Color.White);
        // Between the coin pill and the settings button: a long name shrinks rather than run under them.
        Place(level.RectTransform, Middle, new Vector2(0f, 22f), new Vector2(520f, 100f));
        ShrinkToFit(level, 78f, 0f);
        level.OutlineColor = MenuPalette.Deep;
        level.OutlineWidth = 0.18f;
        var binder = level.SceneObject.AddComponent<LevelTextBinder>();
        binder.targetText = level;
        binder.showsWonLevel = true;

        var counterPill = Image(rt, "CounterPill", MenuArt.Fill, new Color(0.1f, 0.05f, 0.18f, 0.55f), sliced: true);
        counterPill.PixelsPerUnitMultiplier = 0.4f;
        Place(counterPill.RectTransform, Middle, new Vector2(0f, -68f), new Vector2(240f, 76f));
        var counter = Label(counterPill.RectTransform, "PinCounterText", "0/0", 50f, MenuPalette.Yellow);
        Stretch(counter.RectTransform);
        parts.Counter = counter;

        parts.Settings = Button(rt, "HudSettingsButton", "", MenuPalette.Secondary, new Vector2(1f, 0.5f), new Vector2(-120f, -20f), new Vector2(150f, 150f), null, MenuArt.Gear);

        // The side controls live in a column that stays beside the board on wide windows.
        var column = Stretch(Rect("PlayColumn", hud));
        column.SceneObject.AddComponent<PlayColumnFit>().fullWidthFromAspect = BoardBuilder.SideBySideAspect;
        parts.Zoom = ZoomSlider(column);

        var dock = Rect("BoosterDock", column);
        Place(dock, new Vector2(0f, 0f), new Vector2(170f, 930f), new Vector2(240f, 240f));
        parts.BoosterDock = dock;

        hud.SceneObject.SetActive(false);
        return parts;
    }

    private static Slider ZoomSlider(RectTransform hud)
    {
        var root = Place(Rect("ZoomSlider", hud), new Vector2(1f, 0.62f), new Vector2(-90f, 0f), new Vector2(90f, 760f));
        // A landscape window is short for the bar above: the slider sits at the middle, clear of the settings button.
        var placement = root.SceneObject.AddComponent<OrientationPlacement>();
        placement.landscapeAnchor = new Vector2(1f, 0.5f);
        placement.landscapePosition = new Vector2(-90f, -40f);
        var track = Image(root, "Track", MenuArt.Fill, new Color(0.1f, 0.05f, 0.18f, 0.45f), sliced: true, touches: true);
        track.PixelsPerUnitMultiplier = 0.3f;
        Stretch(track.RectTransform);

        var fillArea = Stretch(Rect("FillArea", root), 0f);
        fillArea.OffsetMin = new Vector2(25f, 25f);
        fillArea.OffsetMax = new Vector2(-25f, -25f);
        var fill = Image(fillArea, "Fill", MenuArt.Fill, MenuPalette.Cyan, sliced: true);
        fill.PixelsPerUnitMultiplier = 1.2f;
        Stretch(fill.RectTransform);

        var handleArea = Stretch(Rect("HandleArea", root), 0f);
        handleArea.OffsetMin = new Vector2(0f, 45f);
        handleArea.OffsetMax = new Vector2(0f, -45f);
        var handle = Image(handleArea, "Handle", MenuArt.Circle, Color.White, touches: true);
        handle.RectTransform.SizeDelta = new Vector2(0f, 90f);
        Icon(handle.RectTransform, "Grip", MenuArt.Circle, Middle, Vector2.Zero, 38f, MenuPalette.Cyan);

        var slider = root.SceneObject.AddComponent<Slider>();
        slider.Direction = SliderDirection.BottomToTop;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.TargetGraphic = handle;

        // Round buttons at both ends step the zoom as a notch of the wheel does; the slider carries it to the view.
        // They sit beside the slider, not in it: the slider drags from the first move of any press on it, which would
        // take a click on a button of its own.
        void Step(float by) => slider.NormalizedValue = Math.Clamp(slider.NormalizedValue + by, 0f, 1f);
        var anchor = new Vector2(1f, 0.62f);
        float end = 760f * 0.5f + 70f;
        var zoomIn = Button(hud, "ZoomIn", "+", MenuPalette.Secondary, anchor, new Vector2(-90f, end), new Vector2(96f, 96f), () => Step(ZoomStep), null, 72f);
        var zoomOut = Button(hud, "ZoomOut", "\u2212", MenuPalette.Secondary, anchor, new Vector2(-90f, -end), new Vector2(96f, 96f), () => Step(-ZoomStep), null, 72f);
        // They follow the slider to its landscape place.
        foreach (var (button, dy) in new[] { (zoomIn, end), (zoomOut, -end) })
        {
            var follows = button.SceneObject.AddComponent<OrientationPlacement>();
            follows.landscapeAnchor = placement.landscapeAnchor;
            follows.landscapePosition = placement.landscapePosition + new Vector2(0f, dy);
        }
        return slider;
    }
}
