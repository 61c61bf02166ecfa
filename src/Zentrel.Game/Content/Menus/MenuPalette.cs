/*
 * Gives the menu builders one set of named colours to read while they create images, labels and
 * buttons. The values are fixed when the class is first used, and a builder that wants
 * translucency or a darker tone derives it at the point of use.
 */
using Zentrel.Engine;

namespace Zentrel.Game.Content.Menus;

/// <summary>The menus' colours: the boot overlay's purple gradient, the pin accents, panel and button tones.</summary>
internal static class MenuPalette
{
    public static readonly Color BackdropTop = Color.FromHex("#3E2A55");
    public static readonly Color BackdropBottom = Color.FromHex("#B79CF2");
    public static readonly Color Orange = Color.FromHex("#FF9A3C");
    public static readonly Color Pink = Color.FromHex("#FF6FA8");
    public static readonly Color Yellow = Color.FromHex("#FFD84A");
    public static readonly Color Cyan = Color.FromHex("#5FD3F5");
    public static readonly Color Green = Color.FromHex("#7ED957");
    public static readonly Color Violet = Color.FromHex("#B07CFF");
    // Opaque: nothing of the board or of a screen beneath may show through a panel.
    public static readonly Color Panel = Color.White;
    public static readonly Color PanelText = Color.FromHex("#2B1A3D");
    public static readonly Color PanelTextSoft = Color.FromHex("#6B5A80");
    public static readonly Color Primary = Color.FromHex("#FF8A2B");
    public static readonly Color Secondary = Color.FromHex("#7C5CC4");
    public static readonly Color Deep = Color.FromHex("#2A1B3D");
    public static readonly Color Bar = new(0.16f, 0.1f, 0.24f, 0.55f);
    public static readonly Color Shadow = new(0.1f, 0.04f, 0.18f, 0.35f);
    /// <summary>
    /// FullDimmer replaces this alpha through WithAlpha, so the strength of a popup's dim is set by
    /// its argument, not by the 1 here.
    /// </summary>
    public static readonly Color Dim = new(0.08f, 0.04f, 0.14f, 1f);
    public static readonly Color Gold = Color.FromHex("#FFC83A");
    public static readonly Color Danger = Color.FromHex("#FF5A6E");

    /// <summary>
    /// Static initialisers run from top to bottom, so this array has to stay below the six colours
    /// it collects; placed above them it would hold unset values.
    /// </summary>
    public static readonly Color[] Accents = { Orange, Pink, Yellow, Cyan, Green, Violet };
}
