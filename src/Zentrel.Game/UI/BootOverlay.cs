using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Rendering;
using Zentrel.Engine.Ui;
using Zentrel.Game.Sdk;
using Zentrel.Game.Runtime.UI;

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
    private static readonly Color Outline = Ui.Hex("2B1A3D");

    /// <summary>
    /// After Retry the overlay says "Loading..." for at least this long (real seconds), so that a try that fails at
    /// once is still seen to have been made.
    /// </summary>
    public const float MinTrySeconds = 1.2f;

    private static BootOverlay? instance;

    private TextLabel? status;
    private SceneObject? retry;

    // Unscaled time of the last Retry press; the failure it may bring is shown once the try has been seen.
    private float retriedAt = float.NegativeInfinity;
    private bool holding;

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
        instance.holding = SdkBootstrap.Failed && Time.UnscaledTime - instance.retriedAt < MinTrySeconds;
        bool failed = SdkBootstrap.Failed && !instance.holding;
        instance.status.Text = instance.holding ? SdkBootstrap.TextLoading : SdkBootstrap.StatusText;
        instance.retry?.SetActive(failed);
    }

    /// <summary>The Retry button: the try starts at once, its outcome shows after <see cref="MinTrySeconds"/> at the earliest.</summary>
    public void OnRetry()
    {
        retriedAt = Time.UnscaledTime;
        SdkBootstrap.Retry();
        Refresh();
    }

    protected override void Update()
    {
        if (holding && Time.UnscaledTime - retriedAt >= MinTrySeconds)
        {
            Refresh();
        }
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
        var root = new SceneObject(ObjectName, null, ui: true) { Layer = Ui.Layer };
        SceneObject.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        scaler.MatchWidthOrHeight = 0f;
        // Laid out for a portrait phone: a window wider than that matches its height instead, so nothing is cut off.
        root.AddComponent<CanvasRatioMatch>().scaler = scaler;
        instance = root.AddComponent<BootOverlay>();
        instance.Compose(root.Transform);
        SdkBootstrap.StateChanged -= Refresh;
        SdkBootstrap.StateChanged += Refresh;
    }

    private void Compose(Transform root)
    {
        var backdrop = Ui.Stretch(Ui.Img(root, "Backdrop", Gradient(Ui.Hex("3E2A55"), Ui.Hex("B79CF2")), Color.White));
        backdrop.RaycastTarget = true;

        var safe = Ui.Rect("Safe", root);
        safe.SceneObject.AddComponent<SafeAreaFitter>();
        Ui.FitSafeArea(safe);

        var title = Ui.Text(safe,
            "<color=#FF9A3C>Zentrel</color> <color=#FF6FA8>Pin</color> <color=#5FD3F5>Puzzle</color>", 150f, Color.White);
        title.SceneObject.Name = "Title";
        title.Bold = true;
        title.RichText = true;
        title.OutlineWidth = 0.22f;
        title.OutlineColor = Outline;
        title.AutoSize = true;
        title.FontSizeMin = 60f;
        title.FontSizeMax = 150f;
        Place(title, new Vector2(0f, 330f), new Vector2(940f, 200f));

        for (int i = 0; i < DotColors.Length; i++)
        {
            Place(Ui.Img(safe, "Pin" + i, Ui.Fill, Ui.Hex(DotColors[i])), new Vector2((i - 2.5f) * 86f, 180f), new Vector2(54f, 54f));
        }

        status = Ui.Text(safe, "", 46f, Color.White);
        status.SceneObject.Name = "Status";
        status.WordWrapping = true;
        status.OutlineWidth = 0.18f;
        status.OutlineColor = Outline;
        Place(status, new Vector2(0f, -60f), new Vector2(900f, 170f));

        var face = Place(Ui.Img(safe, "Retry", Ui.Fill, Ui.Hex("FF8A2B"), sliced: true), new Vector2(0f, -270f), new Vector2(440f, 140f));
        face.RaycastTarget = true;
        var button = face.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddListener(OnRetry);
        var label = Ui.Stretch(Ui.Text(face.RectTransform, "Retry", 62f, Color.White));
        label.Bold = true;
        retry = face.SceneObject;
        retry.SetActive(false);
    }

    private static T Place<T>(T c, Vector2 pos, Vector2 size) where T : Component => Ui.Place(c, new Vector2(0.5f, 0.5f), pos, size);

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
