/*
 * Builds one fixed UI scene in a headless host and measures three costs on it separately. Setup
 * creates the canvases through the Canvas and Element helpers, then steps the host and builds a
 * draw list once, so that first-time work falls outside the measurements. The benchmarks share
 * that scene and run against whatever state the previous call left; only the coins label is
 * changed on purpose between calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zentrel.Engine;
using Zentrel.Engine.Rendering;
using Zentrel.Engine.Ui;

namespace Zentrel.Bench.Ui;

/// <summary>
/// The UI's share of a frame in play: a HUD canvas, a popup canvas and a toast canvas, about 80 elements
/// (buttons with labels, rich and auto-sized text, nine-sliced panels, a slider), the mouse over a button.
/// Measures the whole frame (pointer stage, selectables), the draw-list build, and a label laid out anew.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmarks
{
    private HeadlessHost host = null!;
    private EventSystem events = null!;
    private TextLabel coins = null!;
    private int coinValue;

    [GlobalSetup]
    public void Setup()
    {
        Screen.Width = 540;
        Screen.Height = 1170;
        host = new HeadlessHost();
        // The 24-unit borders leave a 16 by 16 centre in the 64 by 64 texture (64 - 24 - 24).
        var fill = Sprite.Create(new Texture2D(64, 64), new Vector4(24, 24, 24, 24));
        var hud = Canvas("Hud", 0, 1290f);
        for (int i = 0; i < 12; i++)
        {
            // Twelve buttons in three rows of four: i = 6 gives column 2 and row 1, so its centre
            // is (790, 500). The 320 spacing leaves 40 units between buttons 280 wide.
            var button = Element("Button" + i, hud.Transform, new Vector2(150 + (i % 4) * 320, 300 + (i / 4) * 200), new Vector2(280, 140));
            var image = button.AddComponent<Image>();
            image.Sprite = fill;
            image.Type = ImageType.Sliced;
            var b = button.AddComponent<Button>();
            b.TargetGraphic = image;
            // Shares its counter with RelayoutLabel, which uses only the parity, so a click would
            // shift that alternation and nothing else.
            b.OnClick.AddListener(() => coinValue++);
            var label = Element("Label", button.Transform, new Vector2(140, 70), new Vector2(260, 120)).AddComponent<TextLabel>();
            label.Text = i % 2 == 0 ? "<color=#FFD84A>Play</color> now" : "Level " + i;
            label.AutoSize = true;
            label.FontSizeMin = 20;
            label.FontSizeMax = 70;
            label.Alignment = TextAlignment.MiddleCenter;
            label.OutlineWidth = 0.2f;
            label.RaycastTarget = false;
        }
        coins = Element("Coins", hud.Transform, new Vector2(200, 2600), new Vector2(300, 90)).AddComponent<TextLabel>();
        coins.Text = "1,000";
        var track = Element("Zoom", hud.Transform, new Vector2(1200, 1400), new Vector2(60, 600));
        track.AddComponent<Image>().Sprite = fill;
        var slider = track.AddComponent<Slider>();
        slider.Direction = SliderDirection.BottomToTop;
        var handle = Element("Handle", track.Transform, new Vector2(30, 0), new Vector2(60, 60));
        handle.AddComponent<Image>().Sprite = fill;
        slider.HandleRect = (RectTransform)handle.Transform;

        var popupCanvas = Canvas("Popup", 10, 1290f);
        // The popup's reference size is 1290 by about 2791.7, so this rectangle, centred at (645,
        // 1396), covers all of it.
        var dim = Element("Dim", popupCanvas.Transform, new Vector2(645, 1396), new Vector2(1290, 2792)).AddComponent<Image>();
        dim.Color = new Color(0, 0, 0, 0.45f);
        var panel = Element("Panel", popupCanvas.Transform, new Vector2(645, 1400), new Vector2(1000, 1200));
        panel.AddComponent<Image>().Sprite = fill;
        panel.AddComponent<UiShadow>();
        panel.AddComponent<CanvasGroup>().Alpha = 0.9f;
        for (int i = 0; i < 40; i++)
        {
            // Rows are 24 high and 25 apart, with centres from 100 to 1075, so all forty fit
            // without overlapping inside the panel's height of 1200.
            var row = Element("Row" + i, panel.Transform, new Vector2(500, 100 + i * 25), new Vector2(900, 24)).AddComponent<TextLabel>();
            row.Text = "Row " + i + " of the list";
            row.FontSize = 20;
        }
        var toasts = Canvas("Toasts", 32000, 1170f);
        var toast = Element("Toast", toasts.Transform, new Vector2(585, 1800), new Vector2(900, 120));
        toast.AddComponent<Image>().Sprite = fill;
        toast.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        var toastText = Element("Text", toast.Transform, new Vector2(450, 60), new Vector2(800, 100)).AddComponent<TextLabel>();
        toastText.Text = "coin +150";
        toastText.MaxVisibleLines = 3;
        toastText.Overflow = TextOverflowMode.Ellipsis;

        events = EventSystem.For(host.World);
        host.Input.MoveMouse(new Vector2(70, 140));
        host.Steps(120);
        events.BuildDrawList();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "Step a frame with three canvases, ~80 elements, the mouse over a button")]
    public void StepFrame() => host.Step();

    /// <summary>
    /// No frame is stepped between calls, so the same scene is gathered each time; returning the
    /// count keeps the result in use.
    /// </summary>
    [Benchmark(Description = "Build the UI draw list")]
    public int BuildDrawList() => events.BuildDrawList().Count;

    [Benchmark(Description = "Lay out a changed label")]
    public int RelayoutLabel()
    {
        // The text differs from the previous call's each time, so an earlier layout cannot serve
        // again. From a counter of 0 the first call makes it 1 and shows "12,345", the next makes
        // it 2 and shows "1,234". Reading Layout belongs to the measured work, as it yields the
        // lines for the new text.
        coins.Text = (++coinValue & 1) == 0 ? "1,234" : "12,345";
        return coins.Layout.Lines.Length;
    }

    private static Canvas Canvas(string name, int order, float referenceWidth)
    {
        var root = new SceneObject(name, null, ui: true);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        // The height follows from the width at a 2532 to 1170 ratio, so 1290 gives about 2791.7.
        // On the 540 by 1170 screen the width scale (0.4186) and the height scale (0.4191) nearly
        // agree, so the match setting hardly affects the size here.
        scaler.ReferenceResolution = new Vector2(referenceWidth, referenceWidth * 2532f / 1170f);
        scaler.MatchWidthOrHeight = 1f;
        return canvas;
    }

    private static SceneObject Element(string name, Transform parent, Vector2 centre, Vector2 size)
    {
        var obj = new SceneObject(name, parent, ui: true);
        // The cast relies on ui: true giving the object a RectTransform; any other transform would
        // throw here.
        var rt = (RectTransform)obj.Transform;
        // With both anchors on the same point, positions count from one corner of the parent
        // rather than its middle: a button's label sits at (140, 70), the centre of its 280 by 140
        // parent.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = centre;
        rt.SizeDelta = size;
        return obj;
    }
}
