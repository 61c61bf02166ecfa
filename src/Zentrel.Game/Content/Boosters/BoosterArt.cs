using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Rendering;
using Zentrel.Game.Content.Menus;

namespace Zentrel.Game.Content.Boosters;

/// <summary>The booster pictures, drawn in code once per process: the drill.</summary>
internal static class BoosterArt
{
    private static readonly Lazy<Sprite> drill = new(() => Sprite.Create(Drill(256)));

    /// <summary>A power drill standing on its bit, ready to dig.</summary>
    public static Sprite DrillSprite => drill.Value;

    public static Texture2D Drill(int s)
    {
        var steel = Color.FromHex("#C9D2DC");
        var steelDark = Color.FromHex("#7D8896");
        var body = MenuPalette.Primary;
        var bodyDark = MenuKit.Darker(MenuPalette.Primary, 0.78f);
        var grip = MenuPalette.Secondary;
        var gripDark = MenuKit.Darker(MenuPalette.Secondary, 0.7f);
        var painter = new IconPainter(s)
            // The bit with its spiral flutes.
            .Layer(p => Sdf.Capsule(p, new Vector2(0.42f, 0.36f), new Vector2(0.42f, 0.07f), 0.045f), steelDark)
            .Layer(p => Sdf.Capsule(p, new Vector2(0.42f, 0.36f), new Vector2(0.42f, 0.08f), 0.033f), steel);
        for (int i = 0; i < 4; i++)
        {
            float y = 0.13f + i * 0.06f;
            painter.Layer(p => Sdf.Capsule(p, new Vector2(0.39f, y - 0.02f), new Vector2(0.45f, y + 0.02f), 0.008f), steelDark);
        }
        return painter
            // Chuck.
            .Layer(p => Sdf.Box(p, new Vector2(0.42f, 0.41f), new Vector2(0.085f, 0.06f), 0.025f), steelDark)
            .Layer(p => Sdf.Box(p, new Vector2(0.42f, 0.42f), new Vector2(0.07f, 0.045f), 0.02f), Color.FromHex("#9AA5B2"))
            // Handle and battery to the right.
            .Layer(p => Sdf.Box(p, new Vector2(0.66f, 0.7f), new Vector2(0.18f, 0.075f), 0.06f, -8f), gripDark)
            .Layer(p => Sdf.Box(p, new Vector2(0.66f, 0.715f), new Vector2(0.17f, 0.06f), 0.05f, -8f), grip)
            .Layer(p => Sdf.Box(p, new Vector2(0.86f, 0.66f), new Vector2(0.07f, 0.13f), 0.04f), gripDark)
            .Layer(p => Sdf.Box(p, new Vector2(0.86f, 0.67f), new Vector2(0.055f, 0.115f), 0.035f), grip)
            // Body.
            .Layer(p => Sdf.Box(p, new Vector2(0.42f, 0.64f), new Vector2(0.15f, 0.2f), 0.11f), bodyDark)
            .Layer(p => Sdf.Box(p, new Vector2(0.42f, 0.655f), new Vector2(0.135f, 0.185f), 0.1f), body)
            .Layer(p => Sdf.Capsule(p, new Vector2(0.35f, 0.57f), new Vector2(0.35f, 0.76f), 0.025f), new Color(1f, 1f, 1f, 0.45f))
            .Layer(p => Sdf.Circle(p, new Vector2(0.46f, 0.72f), 0.045f), Color.White)
            .Layer(p => Sdf.Circle(p, new Vector2(0.46f, 0.72f), 0.025f), bodyDark)
            .ToTexture("Drill");
    }
}
