using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Rendering;
using Zentrel.Engine.Ui;
using Zentrel.Game.Content.Menus;
using Zentrel.Game.Sdk;

namespace Zentrel.Game.UI;

/// <summary>
/// The full-screen cover shown while the online services start: the purple backdrop, the title, six pin dots, the
/// start-up's status line and, after a failure, a Retry button. Built in code on the first <see cref="Show"/>, kept
/// on an object of its own across scene loads, and never destroyed. While shown, its backdrop takes every touch, so
/// nothing of the game beneath can be tapped.
/// </summary>
public sealed class BootOverlay : Behaviour
{
    public const int SortingOrder = 29000;
    public const string ObjectName = "[BootOverlay]";
    public const string Title = "Zentrel Pin Puzzle";

    private static readonly string[] DotColors = { "FF9A3C", "FF6FA8", "FFD84A", "5FD3F5", "7ED957", "B07CFF" };
    private static readonly Color Outline = Color.FromHex("#2B1A3D");

    private static BootOverlay? instance;

    private TextLabel? status;
    private SceneObject? retry;

    /// <summary>The overlay exists and is shown.</summary>
    public static bool Visible => instance.Alive() && instance.SceneObject.ActiveSelf;

    /// <summary>The overlay component, or null before the first <see cref="Show"/>.</summary>
    public static BootOverlay? Instance => instance.Alive() ? instance : null;

    /// <summary>The status label.</summary>
    public TextLabel? Status => status;

    /// <summary>The Retry button's object.</summary>
    public SceneObject? RetryObject => retry;

    /// <summary>Builds the overlay when there is none, shows it and refreshes its status.</summary>
    public static void Show()
    {
        if (!instance.Alive() || instance.SceneObject.World != World.Current)
        {
            Build();
        }
        instance!.SceneObject.SetActive(true);
        Refresh();
    }

    /// <summary>Hides the overlay when it exists.</summary>
    public static void Hide()
    {
        if (instance.Alive())
        {
            instance.SceneObject.SetActive(false);
        }
    }

    /// <summary>Shows the start-up's status text, and the Retry button exactly while the last start failed.</summary>
    public static void Refresh()
    {
        if (!instance.Alive() || instance.status is null)
        {
            return;
        }
        instance.status.Text = SdkBootstrap.StatusText;
        instance.retry?.SetActive(SdkBootstrap.Failed);
    }

    /// <summary>Forgets the overlay (a fresh process).</summary>
    internal static void ResetForTests()
    {
        SdkBootstrap.StateChanged -= Refresh;
        instance = null;
    }

    private static void Build()
    {
        var world = World.Current ?? throw new InvalidOperationException("No world is running.");
        // Its touches need the pointer stage even before the scene brings any UI of its own.
        EventSystem.For(world);
        var root = new SceneObject(ObjectName, null, ui: true) { Layer = MenuKit.UiLayer };
        SceneObject.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        scaler.MatchWidthOrHeight = 0f;
        instance = root.AddComponent<BootOverlay>();
        instance.Compose(root.Transform);
        SdkBootstrap.StateChanged -= Refresh;
        SdkBootstrap.StateChanged += Refresh;
    }

    private void Compose(Transform root)
    {
        var backdrop = Image(root, "Backdrop", Gradient(Color.FromHex("#3E2A55"), Color.FromHex("#B79CF2")), Color.White);
        backdrop.RaycastTarget = true;
        MenuKit.Stretch(backdrop.RectTransform);

        var safe = MenuKit.Rect("Safe", root);
        safe.SceneObject.AddComponent<SafeAreaFitter>();
        SafeAreaFitter.Fit(safe);

        var title = Label(safe, "Title",
            "<color=#FF9A3C>Zentrel</color> <color=#FF6FA8>Pin</color> <color=#5FD3F5>Puzzle</color>", 150f);
        title.Bold = true;
        title.RichText = true;
        title.OutlineWidth = 0.22f;
        title.OutlineColor = Outline;
        title.AutoSize = true;
        title.FontSizeMin = 60f;
        title.FontSizeMax = 150f;
        Place(title.RectTransform, new Vector2(0f, 330f), new Vector2(940f, 200f));

        for (int i = 0; i < DotColors.Length; i++)
        {
            var dot = Image(safe, "Pin" + i, MenuArt.Fill, Color.FromHex("#" + DotColors[i]));
            Place(dot.RectTransform, new Vector2((i - 2.5f) * 86f, 180f), new Vector2(54f, 54f));
        }

        status = Label(safe, "Status", "", 46f);
        status.WordWrapping = true;
        status.OutlineWidth = 0.18f;
        status.OutlineColor = Outline;
        Place(status.RectTransform, new Vector2(0f, -60f), new Vector2(900f, 170f));

        var face = Image(safe, "Retry", MenuArt.Fill, Color.FromHex("#FF8A2B"));
        face.Type = ImageType.Sliced;
        face.RaycastTarget = true;
        Place(face.RectTransform, new Vector2(0f, -270f), new Vector2(440f, 140f));
        var button = face.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(SdkBootstrap.Retry);
        var label = Label(face.RectTransform, "Text", "Retry", 62f);
        label.Bold = true;
        MenuKit.Stretch(label.RectTransform);
        retry = face.SceneObject;
        retry.SetActive(false);
    }

    private static Image Image(Transform parent, string name, Sprite? sprite, Color color)
    {
        var img = MenuKit.Rect(name, parent).SceneObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        img.Type = ImageType.Simple;
        img.RaycastTarget = false;
        return img;
    }

    private static TextLabel Label(Transform parent, string name, string text, float size)
    {
        var label = MenuKit.Rect(name, parent).SceneObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = Color.White;
        label.Alignment = TextAlignment.MiddleCenter;
        label.WordWrapping = false;
        label.RaycastTarget = false;
        return label;
    }

    private static void Place(RectTransform rt, Vector2 pos, Vector2 size) =>
        MenuKit.Place(rt, new Vector2(0.5f, 0.5f), pos, size);

    // A 1 x 64 texture from the bottom colour (row 0) to the top colour (row 63).
    private static Sprite Gradient(Color top, Color bottom)
    {
        var texture = new Texture2D(1, 64) { WrapMode = TextureWrapMode.Clamp };
        for (int i = 0; i < 64; i++)
        {
            texture.SetPixel(0, i, Color.Lerp(bottom, top, Math.Clamp(i / 63f, 0f, 1f)));
        }
        texture.Apply();
        return Sprite.Create(texture, new UiRect(Vector2.Zero, new Vector2(1f, 64f)), new Vector2(0.5f, 0.5f));
    }
}
