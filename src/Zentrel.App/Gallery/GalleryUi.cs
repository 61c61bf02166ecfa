/*
 * Builds a canvas of sample UI elements from code, with no assets: the rounded fill, the gradient
 * and the ring are drawn pixel by pixel into textures. Build sets up the canvas and its scaling,
 * then adds the elements from top to bottom, handing the control panel to the BuildSlider,
 * BuildToggle, BuildInput and BuildRadial helpers. Img and Label create the objects, while Place,
 * Anchor and Stretch set their rectangles. Creation order matters, as siblings made later are
 * meant to lie over earlier ones. The controls have no effect outside the sheet; a button click
 * just writes a log line.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Rendering;
using Zentrel.Engine.Ui;

namespace Zentrel.App.Gallery;

/// <summary>
/// The gallery's toolkit sheet: one of every UI element on a canvas laid out for a 1080x2340 portrait
/// screen (height matched, so wide windows widen the column's margins): title with outline, panels on the
/// rounded nine-sliced fill, rich text, wrapping with an ellipsis, auto-sized text, primary, secondary and
/// disabled buttons, a slider, a toggle, a focused input field with its caret, a half-transparent canvas
/// group, a radial fill and the twelve pin colour swatches.
/// </summary>
public static class GalleryUi
{
    /// <summary>
    /// Width of the content in canvas units, leaving 40 on either side of the 1080 reference. Since
    /// scaling follows the height, a screen narrower than 1000/2340 of its height cuts the column's
    /// edges.
    /// </summary>
    private const float Column = 1000f;

    /// <summary>Builds the sheet's canvas; returns it.</summary>
    public static Canvas Build()
    {
        // ui: true gives the object a RectTransform; the casts of Transform to RectTransform
        // further down depend on that flag.
        var canvasObj = new SceneObject("Gallery Canvas", null, ui: true);
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.SortingOrder = 10;
        var scaler = canvasObj.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080, 2340);
        scaler.MatchWidthOrHeight = 1f;

        // One sprite shared by panels, buttons, swatches and controls; it is white so that each
        // Image can tint it with its own colour.
        var fill = RoundedFill(64, 22);
        var root = canvasObj.Transform;

        // Backdrop of the lower half: the boot overlay's gradient, under the panels.
        var backdrop = Img("Backdrop", root, Sprite.Create(Gradient(Color.FromHex("3E2A55"), Color.FromHex("B79CF2"))), Color.White, ImageType.Simple);
        Anchor(backdrop.RectTransform, new Vector2(0, 0), new Vector2(1, 0.56f));

        var title = Label(root, "Title", "Zentrel toolkit", 96, Color.White, TextAlignment.MiddleCenter);
        Place(title.RectTransform, new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(Column, 130));
        title.OutlineWidth = 0.35f;
        title.OutlineColor = Color.FromHex("2B1A3D");
        title.Bold = true;

        var coins = Label(root, "Coins", "<color=#FFD84A>●</color> 12,345", 56, Color.White, TextAlignment.MiddleLeft);
        // Centre at -500 + 250 = -250 with a width of 500, so the box fills the left half of the
        // column; the level label mirrors it on the right.
        Place(coins.RectTransform, new Vector2(0.5f, 1f), new Vector2(-Column / 2 + 250, -190), new Vector2(500, 80));
        var level = Label(root, "Level", "Level 12", 56, Color.White, TextAlignment.MiddleRight);
        Place(level.RectTransform, new Vector2(0.5f, 1f), new Vector2(Column / 2 - 250, -190), new Vector2(500, 80));

        // Panel 1: text.
        var panel = Panel(root, "Text Panel", fill, new Vector2(0, 1260 - 2340 / 2f), new Vector2(Column, 400));
        var rich = Label(panel, "Rich", "Rich <color=#FF6FA8>colour</color> <color=#1E88E5>tags</color> and <color=#43A047>numbers 1,234</color>", 44, Color.FromHex("2B1A3D"), TextAlignment.TopLeft);
        Place(rich.RectTransform, new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(Column - 80, 70));
        rich.WordWrapping = false;
        var para = Label(panel, "Wrapped", "A long paragraph wraps on word boundaries inside its rectangle and is cut with an ellipsis at its second line, whatever follows after that.", 40, Color.FromHex("5B4A6E"), TextAlignment.TopLeft);
        Place(para.RectTransform, new Vector2(0.5f, 1f), new Vector2(0, -185), new Vector2(Column - 80, 120));
        para.MaxVisibleLines = 2;
        para.Overflow = TextOverflowMode.Ellipsis;
        var fit = Label(panel, "AutoSize", "Auto-sized to fit this box", 90, Color.FromHex("7C5CC4"), TextAlignment.MiddleCenter);
        Place(fit.RectTransform, new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(560, 70));
        // Wrapping is switched off below, so the text has to shrink towards 20 to fit the 560 wide
        // box instead of breaking into lines.
        fit.AutoSize = true;
        fit.FontSizeMin = 20;
        fit.FontSizeMax = 90;
        fit.WordWrapping = false;

        // Buttons.
        float by = 960 - 2340 / 2f;
        ButtonWith(root, "Play Button", fill, "Play", Color.FromHex("FF8A2B"), new Vector2(-340, by), true);
        ButtonWith(root, "Shop Button", fill, "Shop", Color.FromHex("7C5CC4"), new Vector2(0, by), true);
        ButtonWith(root, "Locked Button", fill, "Locked", Color.FromHex("FF8A2B"), new Vector2(340, by), false);

        // Panel 2: controls.
        var controls = Panel(root, "Controls Panel", fill, new Vector2(0, 560 - 2340 / 2f), new Vector2(Column, 560));
        BuildSlider(controls, fill);
        BuildToggle(controls, fill);
        BuildInput(controls, fill);
        BuildRadial(controls);

        // Canvas group at half opacity.
        var groupObj = new SceneObject("Faded Group", root, ui: true);
        // The group's rectangle is set once here; fill and label below stretch over it, and its
        // alpha fades both together.
        Place((RectTransform)groupObj.Transform, new Vector2(0.5f, 0f), new Vector2(0, 200), new Vector2(Column, 110));
        var group = groupObj.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        group.Interactable = false;
        var gbg = Img("Group Fill", groupObj.Transform, fill, Color.White, ImageType.Sliced);
        Anchor(gbg.RectTransform, Vector2.Zero, Vector2.One);
        var gl = Label(groupObj.Transform, "Group Label", "Canvas group at 50 %", 44, Color.FromHex("2B1A3D"), TextAlignment.MiddleCenter);
        Anchor(gl.RectTransform, Vector2.Zero, Vector2.One);

        // Pin colour swatches.
        var row = new SceneObject("Swatches", root, ui: true);
        Place((RectTransform)row.Transform, new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(Column, 80));
        for (int i = 0; i < GalleryModel.PinColors.Length; i++)
        {
            // Twelve swatches fit exactly: the first is centred at 42 and the last at 42 + 11 *
            // 83.3 = 958.3, so with a width of 70 they span 7 to 993. A thirteenth colour would
            // run past the 1000 wide row unless the step shrinks.
            var sw = Img($"Swatch {i}", row.Transform, fill, Color.FromHex(GalleryModel.PinColors[i]), ImageType.Sliced);
            Place(sw.RectTransform, new Vector2(0f, 0.5f), new Vector2(42 + i * 83.3f, 0), new Vector2(70, 70));
        }
        return canvas;
    }

    /// <summary>
    /// Returns the panel's rectangle as the parent for its content. The shadow is made first, to
    /// lie behind, and is a sibling instead of a child, so code that moves or hides the panel later
    /// must treat the shadow too. Being 12 lower and 12 larger, it shows 18 below the panel and 6
    /// at each side, and nothing above.
    /// </summary>
    private static RectTransform Panel(Transform root, string name, Sprite fill, Vector2 centreFromMiddle, Vector2 size)
    {
        var shadow = Img(name + " Shadow", root, fill, new Color(0.1f, 0.05f, 0.2f, 0.28f), ImageType.Sliced);
        Place(shadow.RectTransform, new Vector2(0.5f, 0.5f), centreFromMiddle + new Vector2(0, -12), size + new Vector2(12, 12));
        var panel = Img(name, root, fill, new Color(1f, 1f, 1f, 0.92f), ImageType.Sliced);
        Place(panel.RectTransform, new Vector2(0.5f, 0.5f), centreFromMiddle, size);
        return panel.RectTransform;
    }

    /// <summary>
    /// Image and Button share one object, and the stretched label is its child.
    /// </summary>
    private static void ButtonWith(Transform root, string name, Sprite fill, string text, Color color, Vector2 centreFromMiddle, bool interactable)
    {
        var img = Img(name, root, fill, color, ImageType.Sliced);
        // Img turns this off for each image, so whatever should receive the pointer has to turn it
        // back on.
        img.RaycastTarget = true;
        Place(img.RectTransform, new Vector2(0.5f, 0.5f), centreFromMiddle, new Vector2(300, 130));
        var button = img.SceneObject.AddComponent<Button>();
        button.TargetGraphic = img;
        button.Interactable = interactable;
        button.OnClick.AddListener(() => Log.Info($"[Gallery] {text} clicked"));
        var label = Label(img.RectTransform, "Text", text, 56, Color.White, TextAlignment.MiddleCenter);
        label.Bold = true;
        Anchor(label.RectTransform, Vector2.Zero, Vector2.One);
        if (!interactable)
        {
            // Fades the button's image and its label together, which a change to the image's
            // colour alone would not do.
            var group = img.SceneObject.AddComponent<CanvasGroup>();
            group.Alpha = 0.5f;
        }
    }

    /// <summary>
    /// Lays out a slider from a track with two stretched areas inside, one for the fill and one for
    /// the handle, and gives the Slider the inner rectangles to drive. The track is the part that
    /// takes the pointer; fill and handle keep the raycast setting off that Img gave them.
    /// </summary>
    private static void BuildSlider(RectTransform panel, Sprite fill)
    {
        var caption = Label(panel, "Slider Caption", "Zoom", 40, Color.FromHex("2B1A3D"), TextAlignment.MiddleLeft);
        Place(caption.RectTransform, new Vector2(0f, 1f), new Vector2(140, -70), new Vector2(200, 60));
        var track = Img("Zoom Slider", panel, fill, Color.FromHex("E4DAF5"), ImageType.Sliced);
        track.RaycastTarget = true;
        Place(track.RectTransform, new Vector2(0f, 1f), new Vector2(560, -70), new Vector2(600, 36));
        var slider = track.SceneObject.AddComponent<Slider>();
        var fillArea = new SceneObject("Fill Area", track.Transform, ui: true);
        Anchor((RectTransform)fillArea.Transform, Vector2.Zero, Vector2.One);
        var fillImg = Img("Fill", fillArea.Transform, fill, Color.FromHex("FF8A2B"), ImageType.Sliced);
        Anchor(fillImg.RectTransform, Vector2.Zero, Vector2.One);
        var handleArea = new SceneObject("Handle Area", track.Transform, ui: true);
        Anchor((RectTransform)handleArea.Transform, Vector2.Zero, Vector2.One);
        var handle = Img("Handle", handleArea.Transform, fill, Color.White, ImageType.Sliced);
        // Anchored to the left middle at a fixed size, so the handle does not stretch with its
        // area: 64 high on a track of 36, it stands out 14 above and below.
        handle.RectTransform.AnchorMin = handle.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        handle.RectTransform.SizeDelta = new Vector2(64, 64);
        handle.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        slider.FillRect = fillImg.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.TargetGraphic = handle;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        // Assigned last, once the rectangles and the range that it applies to are in place.
        slider.Value = 0.62f;
    }

    /// <summary>
    /// The box is both the click target and the home of the Toggle; the check mark is a separate
    /// image handed over as Graphic, so the toggle can show or hide it by IsOn. The caption is a
    /// child of the panel, not of the box, and takes no clicks.
    /// </summary>
    private static void BuildToggle(RectTransform panel, Sprite fill)
    {
        var box = Img("Sound Toggle", panel, fill, Color.FromHex("E4DAF5"), ImageType.Sliced);
        box.RaycastTarget = true;
        Place(box.RectTransform, new Vector2(0f, 1f), new Vector2(100, -180), new Vector2(70, 70));
        var check = Img("Check", box.RectTransform, fill, Color.FromHex("7ED957"), ImageType.Sliced);
        // Fractions of the box: from 0.2 to 0.8 of 70 gives a 42 wide mark with a margin of 14 all
        // round, which follows if the box is resized.
        Anchor(check.RectTransform, new Vector2(0.2f, 0.2f), new Vector2(0.8f, 0.8f));
        var toggle = box.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        toggle.IsOn = true;
        var label = Label(panel, "Toggle Label", "Sound on", 40, Color.FromHex("2B1A3D"), TextAlignment.MiddleLeft);
        Place(label.RectTransform, new Vector2(0f, 1f), new Vector2(300, -180), new Vector2(300, 60));
    }

    /// <summary>
    /// Text and placeholder are given the same inset rectangle, so what is typed appears just where
    /// the hint stood. Both must exist before the field is wired to them.
    /// </summary>
    private static void BuildInput(RectTransform panel, Sprite fill)
    {
        var bg = Img("Gift Code Field", panel, fill, Color.FromHex("F1ECF9"), ImageType.Sliced);
        bg.RaycastTarget = true;
        Place(bg.RectTransform, new Vector2(0f, 1f), new Vector2(330, -310), new Vector2(560, 100));
        var text = Label(bg.RectTransform, "Text", "", 44, Color.FromHex("2B1A3D"), TextAlignment.MiddleLeft);
        Stretch(text.RectTransform, 24);
        var placeholder = Label(bg.RectTransform, "Placeholder", "Gift code", 44, Color.FromHex("9A8DB0"), TextAlignment.MiddleLeft);
        Stretch(placeholder.RectTransform, 24);
        var field = bg.SceneObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.CharacterLimit = 12;
        field.TargetGraphic = bg;
        // Eight characters, so it fits the limit of 12 and leaves room to type four more.
        field.Text = "ZEN-2024";
        // The reference is set after the component has been added, so it relies on Start running
        // later than this statement.
        bg.SceneObject.AddComponent<FocusAtStart>().field = field;
    }

    /// <summary>
    /// Two images with one ring sprite lie on the same rectangle: the pale one shows the whole
    /// ring, and the filled one covers part of it. Their Place calls must stay equal or the rings
    /// drift apart.
    /// </summary>
    private static void BuildRadial(RectTransform panel)
    {
        var ringTex = Ring(128, 0.36f);
        var sprite = Sprite.Create(ringTex);
        var back = Img("Ring Back", panel, sprite, Color.FromHex("E4DAF5"), ImageType.Simple);
        Place(back.RectTransform, new Vector2(1f, 1f), new Vector2(-170, -260), new Vector2(220, 220));
        var ring = Img("Progress Ring", panel, sprite, Color.FromHex("5FD3F5"), ImageType.Filled);
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 2;
        // The label's "70%" is fixed text and does not follow this amount, so change both
        // together.
        ring.FillAmount = 0.7f;
        Place(ring.RectTransform, new Vector2(1f, 1f), new Vector2(-170, -260), new Vector2(220, 220));
        var pct = Label(panel, "Ring Label", "70%", 48, Color.FromHex("2B1A3D"), TextAlignment.MiddleCenter);
        pct.Bold = true;
        Place(pct.RectTransform, new Vector2(1f, 1f), new Vector2(-170, -260), new Vector2(200, 80));
        var caption = Label(panel, "Hint", "Click, drag the handle, type into the field.", 34, Color.FromHex("5B4A6E"), TextAlignment.MiddleLeft);
        Place(caption.RectTransform, new Vector2(0f, 0f), new Vector2(360, 60), new Vector2(680, 60));
    }

    // ------------------------------------------------------------------ helpers

    private static Image Img(string name, Transform parent, Sprite? sprite, Color color, ImageType type)
    {
        var obj = new SceneObject(name, parent, ui: true);
        var img = obj.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        img.Type = type;
        // Off by default so that decoration, such as shadows and fills, does not catch clicks
        // meant for a control beneath it.
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// Text never takes the pointer, so a label stretched over a button lets the click through to
    /// the image. Labels also start out bold.
    /// </summary>
    private static TextLabel Label(Transform parent, string name, string text, float size, Color color, TextAlignment align)
    {
        var obj = new SceneObject(name, parent, ui: true);
        var label = obj.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = align;
        label.RaycastTarget = false;
        label.Bold = true;
        return label;
    }

    /// <summary>
    /// Pins the rectangle to a single anchor point with a centred pivot, so pos is the offset of
    /// the rectangle's centre from that point and size is its real size. The title, 130 high at -90
    /// from the top, covers 25 to 155 below the edge.
    /// </summary>
    private static void Place(RectTransform rt, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
    }

    /// <summary>
    /// Fills the part of the parent between two fractions: with zero offsets the edges sit right on
    /// the anchors and follow the parent's size. Zero and One cover the parent entirely.
    /// </summary>
    private static void Anchor(RectTransform rt, Vector2 min, Vector2 max)
    {
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
    }

    /// <summary>
    /// Fills the parent but keeps inset free at the left and right only; the right offset is
    /// negative because it is measured inward from the right anchor.
    /// </summary>
    private static void Stretch(RectTransform rt, float inset)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = new Vector2(inset, 0);
        rt.OffsetMax = new Vector2(-inset, 0);
    }

    /// <summary>The shared rounded fill: white with an anti-aliased corner radius, nine-sliced.</summary>
    private static Sprite RoundedFill(int s, float r)
    {
        // The size must be at least twice the radius, or Math.Clamp below gets a minimum above its
        // maximum and throws.
        var t = new Zentrel.Engine.Rendering.Texture2D(s, s) { Name = "Rounded fill" };
        for (int y = 0; y < s; y++)
        {
            for (int x = 0; x < s; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // Distance to the nearest point of the inner square from r to s - r: zero along
                // the straight middle, and in a corner the vector from that corner circle's
                // centre.
                float dx = px - Math.Clamp(px, r, s - r), dy = py - Math.Clamp(py, r, s - r);
                // Coverage fades over one pixel around the radius. For 64 and 22, the middle pixel
                // of an edge is 21.5 away and gets 22 - 21.5 + 0.5 = 1, while the outermost corner
                // pixel is about 30.4 away and clamps to 0.
                float a = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        }
        t.Apply();
        // The border is 2 wider than the radius, so the curve and its soft edge stay in the
        // unstretched corners; 24 on each side leaves a 16 pixel centre to stretch.
        float b = r + 2;
        return Sprite.Create(t, new UiRect(Vector2.Zero, new Vector2(s, s)), new Vector2(0.5f, 0.5f), 100f, new Vector4(b, b, b, b));
    }

    /// <summary>
    /// One pixel wide is enough, since the colour changes only with height. Row 0 gets the bottom
    /// colour and row 63 exactly the top one, hence the division by 63 and not 64.
    /// </summary>
    private static Zentrel.Engine.Rendering.Texture2D Gradient(Color top, Color bottom)
    {
        var t = new Zentrel.Engine.Rendering.Texture2D(1, 64) { Name = "Backdrop gradient" };
        for (int i = 0; i < 64; i++)
        {
            t.SetPixel(0, i, Color.Lerp(bottom, top, i / 63f));
        }
        t.Apply();
        return t;
    }

    private static Zentrel.Engine.Rendering.Texture2D Ring(int s, float thickness)
    {
        var t = new Zentrel.Engine.Rendering.Texture2D(s, s) { Name = "Ring" };
        // The outer radius stops one pixel short of the edge to leave room for the soft rim;
        // thickness is a share of that radius. For 128 and 0.36 the ring runs from 40.32 to 63.
        float outer = s * 0.5f - 1f, inner = outer * (1f - thickness);
        for (int y = 0; y < s; y++)
        {
            for (int x = 0; x < s; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(s * 0.5f));
                // The first factor fades the outer rim and the second the inner one, so the
                // product is 1 only inside the band. At d = 63 it is 0.5, and at the centre 0.
                float a = Math.Clamp(outer - d + 0.5f, 0f, 1f) * Math.Clamp(d - inner + 0.5f, 0f, 1f);
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>Gives the gallery's input field the focus once, so its caret shows.</summary>
    public sealed class FocusAtStart : Behaviour
    {
        public InputField? field;

        /// <summary>
        /// Does nothing when no field was assigned.
        /// </summary>
        protected override void Start() => field?.ActivateInputField();
    }
}
