using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Raylib;
using Zentrel.Engine.Ui;

namespace Zentrel.App;

/// <summary>
/// A small window that tells why the game did not start (another instance has the data folder): the text and an OK
/// button. It closes on OK, Enter, Escape or the window's own close button, and by itself after a while, so a start
/// from a desktop icon, with no console to read, still says what happened.
/// </summary>
public static class NoticeWindow
{
    /// <summary>How long the window stays when nobody closes it, in seconds.</summary>
    public const double ShowSeconds = 30;

    /// <summary>
    /// Shows <paramref name="title"/> over <paramref name="text"/> until closed; <paramref name="frames"/> (the run's --frames) ends it sooner and
    /// <paramref name="screenshot"/> saves its last frame. Throws <see cref="InvalidOperationException"/> when no
    /// window can be opened.
    /// </summary>
    public static void Show(string title, string text, int? frames = null, string? screenshot = null)
    {
        using var window = new WindowHost(new WindowOptions
        {
            Title = "Zentrel", Width = 640, Height = 280, MinWidth = 640, MinHeight = 280, Resizable = false, Audio = false,
        });
        using var world = new World(window.Clock);
        window.Attach(world);
        bool closed = false;
        world.RegisterScene(0, "Notice", _ => Build(title, text, () => closed = true));
        world.LoadScene(0);
        double end = window.Clock.MonotonicSeconds + ShowSeconds;
        for (long n = 0; !closed && !window.CloseRequested && window.Clock.MonotonicSeconds < end && (frames is not int f || n < f); n++)
        {
            window.Frame(world);
            closed |= Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Escape);
        }
        if (screenshot is not null)
        {
            window.Renderer.RequestScreenshot(screenshot);
            window.Renderer.Render(world);
        }
    }

    private static void Build(string title, string text, Action close)
    {
        var root = new SceneObject("Notice", null, ui: true);
        root.AddComponent<Canvas>().SortingOrder = 10;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(640, 280);
        scaler.MatchWidthOrHeight = 0.5f;

        var back = new SceneObject("Backdrop", root.Transform, ui: true);
        ((RectTransform)back.Transform).Stretch();
        back.AddComponent<Image>().Color = Color.FromHex("3E2A55");

        Label(root.Transform, "Title", title, 30, Color.White, new Vector2(0, -46), new Vector2(600, 44)).Bold = true;
        Label(root.Transform, "Text", text, 20, Color.FromHex("E4DAF5"), new Vector2(0, -118), new Vector2(600, 96));

        var ok = new SceneObject("OkButton", root.Transform, ui: true);
        var or = (RectTransform)ok.Transform;
        or.AnchorMin = or.AnchorMax = new Vector2(0.5f, 0);
        or.AnchoredPosition = new Vector2(0, 46);
        or.SizeDelta = new Vector2(180, 58);
        var face = ok.AddComponent<Image>();
        face.Sprite = Zentrel.Game.UI.Ui.Fill;
        face.Type = ImageType.Sliced;
        face.Color = Color.FromHex("FF8A2B");
        var button = ok.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(close);
        var caption = Label(ok.Transform, "Text", "OK", 28, Color.White, Vector2.Zero, Vector2.Zero);
        ((RectTransform)caption.Transform).Stretch();
        caption.Bold = true;
    }

    // A label hung from the top centre of its parent.
    private static TextLabel Label(Transform parent, string name, string text, float size, Color color, Vector2 at, Vector2 box)
    {
        var label = new SceneObject(name, parent, ui: true).AddComponent<TextLabel>();
        var rt = (RectTransform)label.Transform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.AnchoredPosition = at;
        rt.SizeDelta = box;
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.WordWrapping = true;
        label.Alignment = TextAlignment.MiddleCenter;
        label.RaycastTarget = false;
        return label;
    }
}
