/*
 * Builds the code-entry panel as a template with its own canvas, so it is drawn and scaled apart
 * from the menus. Register hands Build to Resources as a delegate under
 * GiftCodePanel.TemplatePath. Build lays out a dim sheet, then the card "OpenAnim" with its hint,
 * input field and two buttons. No click handler is attached here: the buttons and the field are
 * reached by object path, so renaming or reparenting those objects breaks the lookup.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Ui;
using Zentrel.Game.Runtime.UI;
using Zentrel.Game.UI;
using static Zentrel.Game.Content.Menus.MenuKit;

namespace Zentrel.Game.Content.Menus;

/// <summary>
/// Authors the gift-code panel template and registers it at its resource path: a dimmed screen, and a card with the
/// code field ("OpenAnim/RedeemCodePanel/Bg"), the Claim button ("OpenAnim/ClaimBtn") and a close cross
/// ("OpenAnim/CloseBtn").
/// </summary>
internal static class GiftCodePanelBuilder
{
    /// <summary>Over the menus and popups, under the payment sheet, the boot overlay and the toasts.</summary>
    public const int SortingOrder = 20000;

    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    public static void Register() => Resources.RegisterTemplate(GiftCodePanel.TemplatePath, Build);

    public static SceneObject Build()
    {
        var root = SceneObject.CreateTemplate("TarnixSdkGiftCode", ui: true);
        root.Layer = UiLayer;
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = MainScene.ReferenceResolution;
        var rt = root.RectTransform!;

        // The dim is a sibling of "OpenAnim", so the PopOnEnable on the card does not act on it.
        // It takes touches, and its negative inset of 400 carries it past the canvas edges.
        var dim = Image(rt, "Dim", null, MenuPalette.Dim.WithAlpha(0.6f), touches: true);
        Stretch(dim.RectTransform, -400f);

        var anim = Place(Rect("OpenAnim", rt), Middle, new Vector2(0f, 120f), new Vector2(1000f, 1000f));
        anim.SceneObject.AddComponent<PopOnEnable>();
        Shadow(anim, spread: 34f, drop: 18f);
        var body = Image(anim, "Body", MenuArt.Fill, MenuPalette.Panel, sliced: true, touches: true);
        Stretch(body.RectTransform);
        PopupBuilder.Ribbon(anim, "Gift Code", MenuPalette.Pink);

        Icon(anim, "Gift", MenuArt.Star, Top, new Vector2(0f, -300f), 170f, MenuPalette.Gold);
        var hint = Label(anim, "Hint", "Type your code and claim the reward", 46f, MenuPalette.PanelTextSoft);
        Place(hint.RectTransform, Middle, new Vector2(0f, 20f), new Vector2(860f, 70f));
        ShrinkToFit(hint, 46f, 0f);

        // Positions run to a rect's centre: this field spans -185 to -35 from the card's middle,
        // 20 units under the hint, which ends at -15.
        var field = Place(Rect("RedeemCodePanel", anim), Middle, new Vector2(0f, -110f), new Vector2(820f, 150f));
        var bg = Image(field, "Bg", MenuArt.Fill, Color.FromHex("#F1EAF8"), sliced: true, touches: true);
        Stretch(bg.RectTransform);
        var text = Label(bg.RectTransform, "Text", "", 64f, MenuPalette.PanelText);
        Stretch(text.RectTransform, 24f);
        var placeholder = Label(bg.RectTransform, "Placeholder", "Enter code", 60f, MenuPalette.PanelTextSoft.WithAlpha(0.7f));
        Stretch(placeholder.RectTransform, 24f);
        // The InputField sits on "Bg" itself, the graphic that takes the touches, and text and
        // placeholder share one 24-unit inset so both start at the same place.
        var input = bg.SceneObject.AddComponent<InputField>();
        input.TargetGraphic = bg;
        input.TextComponent = text;
        input.Placeholder = placeholder;
        input.CaretColor = MenuPalette.Secondary;
        input.CharacterLimit = GiftCodePanel.MaxInput;

        Button(anim, "ClaimBtn", "Claim", MenuPalette.Primary, Bottom, new Vector2(0f, 150f), new Vector2(600f, 180f), null, null, 88f);
        // Centred 30 units in from the corner and 140 wide, the cross sticks out 40 units past the
        // card on both sides.
        Button(anim, "CloseBtn", "", Color.FromHex("#E0566E"), new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(140f, 140f), null, MenuArt.Cross);
        return root;
    }
}
