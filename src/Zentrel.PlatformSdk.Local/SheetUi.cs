/*
 * Builds the scene objects that an overlay such as PaymentSheetOverlay is made of. Install puts
 * the overlay component on a root with its own canvas; the overlay then calls DimScreen, hangs a
 * Card under it, and fills the card with Label and MakeButton. Cards and buttons share one sprite
 * from RoundedSprite, drawn on first use and tinted per image. Positions are canvas units measured
 * up from the parent's bottom edge.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Rendering;
using Zentrel.Engine.Ui;

namespace Zentrel.PlatformSdk.Local;

/// <summary>The look the SDK's own sheets share: a white rounded card, bold labels, wide rounded buttons.</summary>
internal static class SheetUi
{
    public static readonly Color Dim = new(0.06f, 0.03f, 0.1f, 0.7f);
    public static readonly Color Ink = Color.FromHex("#2B1A3D");
    public static readonly Color Primary = Color.FromHex("#FF8A2B");
    public static readonly Color Secondary = Color.FromHex("#7C5CC4");

    /// <summary>
    /// Shared by every card and button; it is white so that each image's colour alone decides how
    /// it looks.
    /// </summary>
    private static Sprite? rounded;

    /// <summary>
    /// The overlay of type <typeparamref name="T"/> in the current world, created on its own canvas above the game's
    /// unless one is there; it survives scene loads. Null without a world.
    /// </summary>
    public static T? Install<T>(string objectName, int sortingOrder) where T : Behaviour, new()
    {
        var world = World.Current;
        if (world is null)
        {
            return null;
        }
        // Inactive overlays count too, so a hidden one is reused rather than doubled.
        var existing = world.FindFirst<T>(includeInactive: true);
        if (existing.Alive())
        {
            return existing;
        }
        // Its buttons need the pointer stage even when the game shows no UI of its own yet.
        EventSystem.For(world);
        var root = new SceneObject(objectName, null, ui: true);
        SceneObject.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = 0.5f;
        // Added last, so the canvas and scaler are already on the root when the overlay joins it.
        return root.AddComponent<T>();
    }

    /// <summary>The dimmed screen that swallows touches under a sheet; hidden until a sheet comes.</summary>
    public static SceneObject DimScreen(Transform parent)
    {
        var dim = Stretch(new SceneObject("Dim", parent, ui: true)).AddComponent<Image>();
        dim.Color = Dim;
        dim.RaycastTarget = true;
        // Returned active: the caller hides it once the card is built. The card is its child, so
        // toggling this one object shows or hides the whole sheet.
        return dim.SceneObject;
    }

    /// <summary>The sheet's white rounded card; the caller places it.</summary>
    public static SceneObject Card(Transform parent, out RectTransform rect)
    {
        var card = new SceneObject("Card", parent, ui: true);
        rect = (RectTransform)card.Transform;
        var image = card.AddComponent<Image>();
        image.Sprite = RoundedSprite();
        image.Type = ImageType.Sliced;
        image.Color = Color.White;
        return card;
    }

    /// <summary>
    /// Makes the object fill its parent and follow its size: anchors on opposite corners, no
    /// offsets. The object must be created with ui: true, or the cast to RectTransform fails.
    /// </summary>
    public static SceneObject Stretch(SceneObject obj)
    {
        var rt = (RectTransform)obj.Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
        return obj;
    }

    /// <summary>
    /// Spans 88% of the parent's width, with a height of 1.4 times the font size: size 40 gives a
    /// box 56 high. Touches pass through the text.
    /// </summary>
    public static TextLabel Label(Transform parent, string name, string text, float size, float centreY, Color color)
    {
        var obj = new SceneObject(name, parent, ui: true);
        var rt = (RectTransform)obj.Transform;
        rt.AnchorMin = new Vector2(0.06f, 0f);
        rt.AnchorMax = new Vector2(0.94f, 0f);
        rt.AnchoredPosition = new Vector2(0f, centreY);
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

    /// <summary>
    /// The pivot is on the lower edge, so bottomY is where the button starts: at 190 it covers 190
    /// to 310, clear of one at 50 that ends at 170. The caption starts as the object's name, and
    /// the caller can change it through the out label.
    /// </summary>
    public static Button MakeButton(Transform parent, string name, Color color, float bottomY, Action onClick, out TextLabel label)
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
        label.RaycastTarget = false;
        return button;
    }

    // A white rounded rectangle (corner radius 22 of 64) for nine-sliced panels and buttons.
    public static Sprite RoundedSprite()
    {
        // Drawn again if the cached sprite has been destroyed.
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
                // Nearest point of the inner square from 22 to 42. Pixels beside a straight edge
                // measure straight across, corner pixels measure to a corner's centre, which
                // rounds only the corners.
                float cx = MathF.Min(MathF.Max(x + 0.5f, radius), size - radius);
                float cy = MathF.Min(MathF.Max(y + 0.5f, radius), size - radius);
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                // Fades over one pixel: opaque up to distance 21.5, half at 22, clear from 22.5.
                // Pixel (0, 0) is about 30.4 away, so it is clear.
                float alpha = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, alpha));
            }
        }
        texture.Apply();
        // Borders equal the radius, so slicing stretches only the middle 20 pixels and the corners
        // keep their shape.
        rounded = Sprite.Create(texture, new Vector4(radius, radius, radius, radius));
        return rounded;
    }
}
