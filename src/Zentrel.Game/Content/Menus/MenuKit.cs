using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Rendering;
using Zentrel.Engine.Ui;
using Zentrel.Game.Content.Sounds;
using Zentrel.Game.Runtime.UI;
using Zentrel.Game.UI;

namespace Zentrel.Game.Content.Menus;

/// <summary>Builders the screens are authored with: rectangles, panels, labels and buttons in one consistent look.</summary>
internal static class MenuKit
{
    public const int UiLayer = Ui.Layer;

    /// <summary>Roundness of panels: below 1 draws the fill's corners larger.</summary>
    public const float PanelCorner = 0.42f;

    public static RectTransform Rect(string name, Transform parent) => Ui.Rect(name, parent);

    public static RectTransform Place(RectTransform rt, Vector2 anchor, Vector2 pos, Vector2 size) => Ui.Place(rt, anchor, pos, size);

    public static RectTransform Stretch(RectTransform rt, float inset = 0f)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.OffsetMin = new Vector2(inset, inset);
        rt.OffsetMax = new Vector2(-inset, -inset);
        return rt;
    }

    /// <summary>Anchored to a horizontal band of the parent (fractions of its height), full width less margins.</summary>
    public static RectTransform Band(RectTransform rt, float bottom, float top, float margin = 0f)
    {
        rt.AnchorMin = new Vector2(0f, bottom);
        rt.AnchorMax = new Vector2(1f, top);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.OffsetMin = new Vector2(margin, 0f);
        rt.OffsetMax = new Vector2(-margin, 0f);
        return rt;
    }

    public static Image Image(Transform parent, string name, Sprite? sprite, Color color, bool sliced = false, bool touches = false)
    {
        var img = Rect(name, parent).SceneObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        img.Type = sliced ? ImageType.Sliced : ImageType.Simple;
        img.RaycastTarget = touches;
        if (sliced)
        {
            img.PixelsPerUnitMultiplier = PanelCorner;
        }
        return img;
    }

    public static Image Icon(Transform parent, string name, Sprite sprite, Vector2 anchor, Vector2 pos, float size, Color? tint = null)
    {
        var img = Image(parent, name, sprite, tint ?? Color.White);
        img.PreserveAspect = true;
        Place(img.RectTransform, anchor, pos, new Vector2(size, size));
        return img;
    }

    public static TextLabel Label(Transform parent, string name, string text, float size, Color color, TextAlignment align = TextAlignment.MiddleCenter)
    {
        var label = Rect(name, parent).SceneObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = align;
        label.Bold = true;
        label.WordWrapping = false;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A white rounded panel with a soft shadow under it.</summary>
    public static RectTransform Panel(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color? color = null)
    {
        var holder = Place(Rect(name, parent), anchor, pos, size);
        Shadow(holder, spread: 34f, drop: 18f);
        var body = Image(holder, "Body", MenuArt.Fill, color ?? MenuPalette.Panel, sliced: true, touches: true);
        Stretch(body.RectTransform);
        return holder;
    }

    /// <summary>The soft shadow under a panel or card: <paramref name="spread"/> past its edges, <paramref name="drop"/> lower.</summary>
    public static Image Shadow(Transform parent, float spread, float drop)
    {
        var shadow = Image(parent, "Shadow", MenuArt.Shadow, MenuPalette.Shadow, sliced: true);
        shadow.PixelsPerUnitMultiplier = 0.5f;
        Stretch(shadow.RectTransform, -spread);
        shadow.RectTransform.AnchoredPosition = new Vector2(0f, -drop);
        return shadow;
    }

    /// <summary>A full-screen backdrop that dims what lies behind and swallows taps.</summary>
    public static Image Dimmer(Transform parent, string name, float alpha = 0.55f)
    {
        var dim = Image(parent, name, null, MenuPalette.Dim.WithAlpha(alpha), touches: true);
        Place(dim.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1290f, 2796f * 1.3f));
        return dim;
    }

    /// <summary>
    /// A rounded button: a darker lip under a coloured face, a bold white label and an optional icon. Every button
    /// clicks through its own sound source.
    /// </summary>
    public static Button Button(Transform parent, string name, string label, Color color, Vector2 anchor, Vector2 pos, Vector2 size,
        Action? onClick, Sprite? icon = null, float fontSize = 0f)
    {
        var rt = Place(Rect(name, parent), anchor, pos, size);
        var lip = Image(rt, "Lip", MenuArt.Fill, Darker(color, 0.72f), sliced: true);
        Stretch(lip.RectTransform);
        lip.RectTransform.AnchoredPosition = new Vector2(0f, -12f);
        // The face takes the touches; the button on its parent receives them.
        var face = Image(rt, "Face", MenuArt.Fill, color, sliced: true, touches: true);
        Stretch(face.RectTransform);
        var shine = Image(rt, "Shine", MenuArt.Fill, new Color(1f, 1f, 1f, 0.16f), sliced: true);
        Band(shine.RectTransform, 0.52f, 0.94f, 14f);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Colors = new ColorBlock(Color.White, new Color(1.06f, 1.06f, 1.06f), new Color(0.82f, 0.82f, 0.85f), Color.White, new Color(1f, 1f, 1f, 0.5f), 1f, 0.08f);
        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }
        float text = fontSize > 0f ? fontSize : MathF.Min(size.Y * 0.42f, 84f);
        if (icon is not null && label.Length > 0)
        {
            // Icon and label centred together as one group.
            var l = Label(rt, "Label", label, text, Color.White);
            float iconSize = size.Y * 0.5f;
            float gap = iconSize * 0.3f;
            float textWidth = MathF.Min(l.PreferredWidth, size.X - iconSize - gap - 40f);
            float groupLeft = -(iconSize + gap + textWidth) * 0.5f;
            Icon(rt, "Icon", icon, new Vector2(0.5f, 0.5f), new Vector2(groupLeft + iconSize * 0.5f, 4f), iconSize);
            Place(l.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(groupLeft + iconSize + gap + textWidth * 0.5f, 6f), new Vector2(textWidth + 20f, size.Y));
            l.OutlineColor = Darker(color, 0.55f);
            l.OutlineWidth = 0.18f;
        }
        else if (icon is not null)
        {
            Icon(rt, "Icon", icon, new Vector2(0.5f, 0.5f), new Vector2(0f, 4f), MathF.Min(size.X, size.Y) * 0.6f);
        }
        else
        {
            var l = Label(rt, "Label", label, text, Color.White);
            Stretch(l.RectTransform);
            l.RectTransform.OffsetMin = new Vector2(0f, 6f);
            // A label set later (a confirm prompt, a price) may be longer than the one built: it shrinks to the face.
            ShrinkToFit(l, text, 24f);
            l.OutlineColor = Darker(color, 0.55f);
            l.OutlineWidth = 0.18f;
        }
        var sfx = rt.SceneObject.AddComponent<UIButtonSound>();
        sfx.clickClip = GameSounds.ButtonClick;
        return button;
    }

    /// <summary>The label keeps its size while the text fits its rectangle (less the side margins), else shrinks to fit.</summary>
    public static void ShrinkToFit(TextLabel label, float size, float sideMargin)
    {
        label.FontSizeMax = size;
        label.FontSizeMin = size * 0.55f;
        label.Margins = new Vector4(sideMargin, 0f, sideMargin, 0f);
        label.AutoSize = true;
    }

    public static Color Darker(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    public static Color Lighter(Color c, float f) => Color.Lerp(c, Color.White, f);
}
