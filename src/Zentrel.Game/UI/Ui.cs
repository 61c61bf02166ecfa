using System.Globalization;
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Rendering;
using Zentrel.Engine.Ui;

namespace Zentrel.Game.UI;

/// <summary>
/// The small builders the code-built overlay UI shares: one font, one rounded fill made at run time, colour
/// helpers, number formatting, and shortcuts that create elements and set their rectangles. Every element made
/// here ignores touches until its caller turns them back on.
/// </summary>
public static class Ui
{
    /// <summary>Body text size (the toasts' default size).</summary>
    public const float SizeBody = 40f;

    /// <summary>Resource path of the shared font asset.</summary>
    public const string FontPath = "Fonts & Materials/Roboto-Bold SDF";

    /// <summary>The UI layer every element is put on.</summary>
    public const int Layer = 5;

    private const int FillSize = 64;
    private const float FillRadius = 22f;

    private static Font? font;
    private static Sprite? fill;

    /// <summary>
    /// The shared font: the asset at <see cref="FontPath"/>, loaded on first use and again whenever the stored one
    /// was released; the text system's default font when none is registered there.
    /// </summary>
    public static Font Font
    {
        get
        {
            if (!font.Alive())
            {
                font = Resources.LoadAsset<Font>(FontPath) ?? Font.Default;
            }
            return font;
        }
        set => font = value;
    }

    /// <summary>The shared white rounded square (corner radius 22 of 64, nine-slice border 24), made once.</summary>
    public static Sprite Fill => fill ??= Rounded(FillSize, FillRadius);

    /// <summary>
    /// An HTML colour from hex digits without the "#": RRGGBB, RRGGBBAA, RGB or RGBA. Text that does not parse
    /// gives opaque white and a warning, so a bad colour shows as a plain panel rather than vanishing.
    /// </summary>
    public static Color Hex(string hex)
    {
        if (TryHex(hex, out var c))
        {
            return c;
        }
        Log.Warning("[UI] bad colour '#" + hex + "'; using white.");
        return Color.White;
    }

    /// <summary><paramref name="c"/> with its alpha replaced.</summary>
    public static Color A(Color c, float a) => c with { A = a };

    /// <summary>A new object holding only a UI rectangle, on the UI layer, under <paramref name="parent"/>.</summary>
    public static RectTransform Rect(string name, Transform parent)
    {
        var o = new SceneObject(name, parent, ui: true) { Layer = Layer };
        return o.RectTransform!;
    }

    /// <summary>Both anchors at <paramref name="anchor"/>, pivot at the centre, the position and size given.</summary>
    public static T Place<T>(T c, Vector2 anchor, Vector2 pos, Vector2 size) where T : Component
    {
        var rt = RectOf(c);
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return c;
    }

    /// <summary>Fills the parent less <paramref name="inset"/> on every side.</summary>
    public static T Stretch<T>(T c, float inset = 0f) where T : Component
    {
        var rt = RectOf(c);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = new Vector2(inset, inset);
        rt.OffsetMax = new Vector2(-inset, -inset);
        return c;
    }

    /// <summary>An image element showing <paramref name="sprite"/> tinted by <paramref name="color"/>; no touches.</summary>
    public static Image Img(Transform parent, string name, Sprite? sprite, Color color, bool sliced = false)
    {
        var img = Rect(name, parent).SceneObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        img.Type = sliced ? ImageType.Sliced : ImageType.Simple;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A one-line label "Text" in the shared font that never wraps, cuts or shrinks; no touches.</summary>
    public static TextLabel Text(Transform parent, string value, float size, Color color, TextAlignment align = TextAlignment.MiddleCenter)
    {
        var label = Rect("Text", parent).SceneObject.AddComponent<TextLabel>();
        label.Font = Font;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = align;
        label.WordWrapping = false;
        label.Overflow = TextOverflowMode.Overflow;
        label.RaycastTarget = false;
        label.Text = value;
        return label;
    }

    /// <summary>The number with a comma between groups of three digits, whatever the machine's language.</summary>
    public static string Num(long v) => v.ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>Makes <paramref name="rt"/> cover the screen's safe area; nothing while the screen has no size.</summary>
    public static void FitSafeArea(RectTransform rt) => SafeAreaFitter.Fit(rt);

    /// <summary>Forgets the shared font and fill (a released world takes their textures with it).</summary>
    internal static void ResetForTests()
    {
        font = null;
        fill = null;
    }

    private static RectTransform RectOf(Component c) =>
        c.SceneObject.RectTransform ?? throw new ArgumentException($"'{c.SceneObject.Name}' has no UI rectangle.", nameof(c));

    private static bool TryHex(string? hex, out Color color)
    {
        color = Color.White;
        if (string.IsNullOrEmpty(hex) || hex.Length is not (3 or 4 or 6 or 8))
        {
            return false;
        }
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
        {
            return false;
        }
        // Short forms repeat each digit: "F80" is "FF8800".
        if (hex.Length <= 4)
        {
            uint wide = 0;
            for (int i = hex.Length - 1, shift = 0; i >= 0; i--, shift += 8)
            {
                uint d = (v >> ((hex.Length - 1 - i) * 4)) & 0xF;
                wide |= (d * 0x11) << shift;
            }
            v = wide;
        }
        if (hex.Length is 3 or 6)
        {
            v = (v << 8) | 0xFF;
        }
        color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    // A white rounded square: alpha falls off over one pixel at the distance r past the central cross.
    private static Sprite Rounded(int s, float r)
    {
        var tex = new Texture2D(s, s) { Name = "RoundedFill", WrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < s; y++)
        {
            for (int x = 0; x < s; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float dx = px - Math.Clamp(px, r, s - r);
                float dy = py - Math.Clamp(py, r, s - r);
                float a = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }
        tex.Apply();
        return Sprite.Create(tex, new UiRect(Vector2.Zero, new Vector2(s, s)), new Vector2(0.5f, 0.5f), 100f, new Vector4(r + 2f));
    }
}
