/*
 * Shows the waiting payment on a canvas above the game and turns a press or the back key into its
 * answer. EnsureInstalled builds the root with its canvas and adds the behaviour, Awake builds the
 * widgets once and hides them, and Update then compares PaymentSheets.Current with the sheet on
 * show, touching the widgets only when they differ. The same widgets serve one sheet after
 * another, because the button handlers look up the shown sheet when pressed. An answer goes
 * through the PaymentSheet, which withdraws itself from PaymentSheets, so the card disappears at a
 * following Update.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Rendering;
using Zentrel.Engine.Ui;

namespace Zentrel.PlatformSdk.Local;

/// <summary>
/// The SDK's own payment sheet, drawn over everything in the game: a dimmed screen that swallows touches and a card
/// at the bottom with the product, its price, Pay and Cancel. It follows <see cref="PaymentSheets.Current"/> every
/// frame; the back key cancels.
/// </summary>
public sealed class PaymentSheetOverlay : Behaviour
{
    /// <summary>Name of the overlay's scene object.</summary>
    public const string ObjectName = "TarnixSdkPaymentSheet";

    /// <summary>Above every canvas of the game.</summary>
    public const int SortingOrder = 30000;

    /// <summary>
    /// In canvas units. The top row, the title, is 56 high around 640 and so ends near 668, inside
    /// the card.
    /// </summary>
    private const float CardHeight = 740f;
    private static readonly Color Dim = new(0.06f, 0.03f, 0.1f, 0.7f);
    private static readonly Color Ink = Color.FromHex("#2B1A3D");
    private static readonly Color Primary = Color.FromHex("#FF8A2B");
    private static readonly Color Secondary = Color.FromHex("#7C5CC4");
    /// <summary>
    /// Shared by the card and both buttons, and by later overlays for as long as the sprite is
    /// alive.
    /// </summary>
    private static Sprite? rounded;

    /// <summary>
    /// The dimmed screen, with the card as its child. Switching it off hides both, while this
    /// behaviour sits on the parent object and keeps polling.
    /// </summary>
    private SceneObject? sheetRoot;
    private TextLabel? product;
    private TextLabel? price;
    private TextLabel? detail;
    private TextLabel? payLabel;
    /// <summary>
    /// The sheet the labels describe. Update alone sets it, so a press answers the payment the
    /// player was reading, even if PaymentSheets.Current has changed since.
    /// </summary>
    private PaymentSheet? shown;

    /// <summary>The sheet on screen now, or null.</summary>
    public PaymentSheet? Shown => shown;

    /// <summary>The Pay button (for scripted input and tests).</summary>
    public Button? PayButton { get; private set; }

    /// <summary>The Cancel button.</summary>
    public Button? CancelButton { get; private set; }

    /// <summary>Creates the overlay in the current world unless one is there; it survives scene loads.</summary>
    public static PaymentSheetOverlay? EnsureInstalled()
    {
        var world = World.Current;
        if (world is null)
        {
            // There is nothing to attach to before a world exists; the caller can try again later.
            return null;
        }
        // Inactive objects are searched too, so a switched-off overlay is found and not doubled.
        var existing = world.FindFirst<PaymentSheetOverlay>(includeInactive: true);
        if (existing.Alive())
        {
            return existing;
        }
        // Its buttons need the pointer stage even when the game shows no UI of its own yet.
        EventSystem.For(world);
        var root = new SceneObject(ObjectName, null, ui: true);
        SceneObject.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = 0.5f;
        // Added after the canvas and scaler, so both are on the root when the widgets are built
        // beneath it.
        return root.AddComponent<PaymentSheetOverlay>();
    }

    protected override void Awake()
    {
        var dim = Stretch(new SceneObject("Dim", Transform, ui: true)).AddComponent<Image>();
        dim.Color = Dim;
        dim.RaycastTarget = true;
        sheetRoot = dim.SceneObject;

        var card = new SceneObject("Card", sheetRoot.Transform, ui: true);
        var cardRect = (RectTransform)card.Transform;
        // Both anchors lie on the bottom edge, from 4% to 96% of the width, and SizeDelta adds
        // nothing to that: the card takes 92% of the width. With the pivot at its bottom it spans
        // 40 to 780 units above the screen's edge.
        cardRect.AnchorMin = new Vector2(0.04f, 0f);
        cardRect.AnchorMax = new Vector2(0.96f, 0f);
        cardRect.Pivot = new Vector2(0.5f, 0f);
        cardRect.AnchoredPosition = new Vector2(0f, 40f);
        cardRect.SizeDelta = new Vector2(0f, CardHeight);
        var cardImage = card.AddComponent<Image>();
        cardImage.Sprite = RoundedSprite();
        cardImage.Type = ImageType.Sliced;
        cardImage.Color = Color.White;

        // Laid out from the card's bottom edge up, in canvas units.
        Label(card.Transform, "Title", "Confirm purchase", 40f, 640f, Secondary);
        product = Label(card.Transform, "Product", "", 64f, 540f, Ink);
        detail = Label(card.Transform, "Detail", "", 34f, 460f, Ink with { A = 0.6f });
        price = Label(card.Transform, "Price", "", 56f, 380f, Ink);
        // The handler reads the field at press time, since no sheet exists yet when the button is
        // made; with none shown a press does nothing.
        PayButton = MakeButton(card.Transform, "Pay", Primary, 190f, () => shown?.Pay(), out payLabel);
        CancelButton = MakeButton(card.Transform, "Cancel", Secondary, 50f, () => shown?.Cancel(), out _);
        payLabel.Text = "Pay";
        // Hidden here to agree with the null shown sheet. Update changes visibility only when the
        // sheet changes, so a card left visible would stay up.
        sheetRoot.SetActive(false);
    }

    protected override void Update()
    {
        var current = PaymentSheets.Current;
        // A sheet marks itself answered before it is cleared from PaymentSheets, so an answered
        // one can still be read here; it counts as none.
        if (current is not null && current.IsAnswered)
        {
            current = null;
        }
        // Compared by reference: two purchases of the same product are separate sheets, and the
        // second must replace the first.
        if (!ReferenceEquals(current, shown))
        {
            shown = current;
            if (current is not null)
            {
                // The product id stands in for an empty description. With "500 coins" at "$0.99"
                // the card reads "500 coins", the id and "$0.99", and the button "Pay $0.99".
                product!.Text = current.Description.Length > 0 ? current.Description : current.ProductId;
                detail!.Text = current.ProductId;
                price!.Text = current.PriceLabel;
                payLabel!.Text = "Pay " + current.PriceLabel;
            }
            sheetRoot!.SetActive(current is not null);
        }
        // Checked after the sync above, so the key cancels the sheet now on screen. If the sheet
        // was answered in the meantime, its own guard ignores this cancel.
        if (shown is { } sheet && (Zentrel.Engine.Input.BackPressed || Zentrel.Engine.Input.GetKeyDown(Key.Escape)))
        {
            sheet.Cancel();
        }
    }

    private static SceneObject Stretch(SceneObject obj)
    {
        // The cast needs an object made with ui: true. Anchors on the parent's corners with zero
        // offsets keep it the parent's size.
        var rt = (RectTransform)obj.Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
        return obj;
    }

    private static TextLabel Label(Transform parent, string name, string text, float size, float centreY, Color color)
    {
        var obj = new SceneObject(name, parent, ui: true);
        var rt = (RectTransform)obj.Transform;
        rt.AnchorMin = new Vector2(0.06f, 0f);
        rt.AnchorMax = new Vector2(0.94f, 0f);
        rt.AnchoredPosition = new Vector2(0f, centreY);
        // The row's height follows the font: size 40 gives 56 units, size 64 gives 89.6.
        rt.SizeDelta = new Vector2(0f, size * 1.4f);
        var label = obj.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Bold = true;
        label.Color = color;
        label.Alignment = TextAlignment.MiddleCenter;
        label.Overflow = TextOverflowMode.Ellipsis;
        label.RaycastTarget = false;
        return label;
    }

    private static Button MakeButton(Transform parent, string name, Color color, float bottomY, Action onClick, out TextLabel label)
    {
        var obj = new SceneObject(name, parent, ui: true);
        var rt = (RectTransform)obj.Transform;
        rt.AnchorMin = new Vector2(0.08f, 0f);
        rt.AnchorMax = new Vector2(0.92f, 0f);
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.AnchoredPosition = new Vector2(0f, bottomY);
        rt.SizeDelta = new Vector2(0f, 120f);
        var image = obj.AddComponent<Image>();
        image.Sprite = RoundedSprite();
        image.Type = ImageType.Sliced;
        image.Color = color;
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        label = Stretch(new SceneObject("Label", obj.Transform, ui: true)).AddComponent<TextLabel>();
        label.Text = name;
        label.FontSize = 48f;
        label.Bold = true;
        label.Color = Color.White;
        label.Alignment = TextAlignment.MiddleCenter;
        // The label covers the whole button, so it must let touches through to the image behind
        // it.
        label.RaycastTarget = false;
        return button;
    }

    // A white rounded rectangle (corner radius 22 of 64) for nine-sliced panels and buttons.
    private static Sprite RoundedSprite()
    {
        if (rounded.Alive())
        {
            return rounded;
        }
        const int size = 64;
        const float radius = 22f;
        var texture = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Nearest point of the inner square from 22 to 42, where the corner arcs have
                // their centres. Along the straight sides only one axis is clamped, so the
                // distance is measured straight to the edge.
                float cx = MathF.Min(MathF.Max(x + 0.5f, radius), size - radius);
                float cy = MathF.Min(MathF.Max(y + 0.5f, radius), size - radius);
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                // Fades over one pixel at the rim. Pixel (0,0) lies about 30.4 away and gets 0,
                // (6,6) about 21.9 away and gets about 0.58, and (32,0) is 21.5 away and gets 1.
                float alpha = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, alpha));
            }
        }
        texture.Apply();
        // The borders equal the corner radius, so slicing stretches only the 20-pixel middle and
        // the corners keep their shape.
        rounded = Sprite.Create(texture, new Vector4(radius, radius, radius, radius));
        return rounded;
    }
}
