using Zentrel.Engine;
using Zentrel.Game.Runtime.Data;

namespace Zentrel.Game.Content.Board;

/// <summary>
/// How pin colours are shown: the display tone of each colour (the authoring marker colours are far too
/// harsh for play), its symbol, and the tone the symbol is drawn in so it stands out on that colour.
/// </summary>
public static class PinPalette
{
    private static readonly Color[] Tones =
    [
        Color.FromHex("#E53935"), // Red
        Color.FromHex("#FDD835"), // Yellow
        Color.FromHex("#1E88E5"), // Blue
        Color.FromHex("#FB8C00"), // Orange
        Color.FromHex("#8D6E63"), // Brown
        Color.FromHex("#43A047"), // Green
        Color.FromHex("#26C6DA"), // Turquoise
        Color.FromHex("#8E24AA"), // Violet
        Color.FromHex("#F06292"), // Pink
        Color.FromHex("#F5F5F5"), // White
        Color.FromHex("#9E9E9E"), // Gray
        Color.FromHex("#37474F"), // Black
    ];

    /// <summary>Light symbol tone, for dark pins.</summary>
    public static readonly Color LightMark = Color.FromHex("#FFFFFF");

    /// <summary>Dark symbol tone, for light pins (the panel text colour).</summary>
    public static readonly Color DarkMark = Color.FromHex("#2B1A3D");

    /// <summary>The colour pins and boxes of this colour are drawn in.</summary>
    public static Color Tone(PinColor color) => (uint)color < (uint)Tones.Length ? Tones[(int)color] : Color.White;

    /// <summary>The symbol of a colour: one per colour, in colour order.</summary>
    public static PinSymbol Symbol(PinColor color) => (uint)color < 12u ? (PinSymbol)(int)color : PinSymbol.Circle;

    /// <summary>Whichever of the light and dark mark contrasts more with the colour.</summary>
    public static Color MarkTone(PinColor color)
    {
        float l = RelativeLuminance(Tone(color));
        float onLight = (RelativeLuminance(LightMark) + 0.05f) / (l + 0.05f);
        float onDark = (l + 0.05f) / (RelativeLuminance(DarkMark) + 0.05f);
        return onLight >= onDark ? LightMark : DarkMark;
    }

    /// <summary>Perceived brightness of an sRGB colour, 0 (black) to 1 (white).</summary>
    public static float RelativeLuminance(Color c)
    {
        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);
    }
}
