/*
 * Paints three square pictures from stacked distance-field shapes and hands them out as sprites. A
 * sprite property reads its Lazy, whose first read asks the picture cache for a named texture,
 * passing a drawing method at 256 pixels, and wraps the result. Shapes are placed in fractions of
 * the picture with y pointing up, and later layers cover earlier ones, so the order of the calls
 * is part of each drawing. DrawAhead can be called early to force the three values off the calling
 * thread.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Rendering;
using Zentrel.Game.Content.Menus;

namespace Zentrel.Game.Content.Boosters;

/// <summary>The booster pictures, drawn in code once per process: the drill, the hint's bulb and the undo arrow.</summary>
internal static class BoosterArt
{
    /// <summary>
    /// Lazy's default mode runs the factory under a lock, so a reader that arrives while the worker
    /// is drawing waits for that one result instead of drawing again. An exception from the factory
    /// is kept and thrown again at later reads.
    /// </summary>
    private static readonly Lazy<Sprite> drill = new(() => Sprite.Create(RenderedPictureCache.Load("Drill", () => Drill(256))));

    private static readonly Lazy<Sprite> bulb = new(() => Sprite.Create(RenderedPictureCache.Load("HintBulb", () => Bulb(256))));
    private static readonly Lazy<Sprite> undo = new(() => Sprite.Create(RenderedPictureCache.Load("UndoArrow", () => UndoArrow(256))));

    /// <summary>A power drill standing on its bit, ready to dig.</summary>
    public static Sprite DrillSprite => drill.Value;

    /// <summary>A lit bulb, for the hint.</summary>
    public static Sprite BulbSprite => bulb.Value;

    /// <summary>An arrow curling back, for undo.</summary>
    public static Sprite UndoSprite => undo.Value;

    /// <summary>
    /// The size only goes to the painter; the shapes are fractions, so another size gives the same
    /// picture at another resolution.
    /// </summary>
    public static Texture2D Bulb(int s)
    {
        var glass = MenuPalette.Yellow;
        var glassDark = MenuKit.Darker(MenuPalette.Yellow, 0.7f);
        var steel = Color.FromHex("#D3DAE3");
        var steelDark = Color.FromHex("#6F7A88");
        var painter = new IconPainter(s);
        // Rays around the glass.
        for (int i = 0; i < 5; i++)
        {
            // Five angles, 36 degrees apart: 18, 54, 90, 126 and 162, a fan over the upper half
            // that is symmetric about the vertical.
            float a = MathF.PI * (0.1f + 0.2f * i);
            // Declared inside the loop, so each layer's delegate captures its own direction rather
            // than one shared variable.
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var c = new Vector2(0.5f, 0.6f);
            painter.Layer(p => Sdf.Capsule(p, c + dir * 0.34f, c + dir * 0.43f, 0.025f), Color.White);
        }
        // The painter already holds the rays, so they lie beneath this chain. The light glass is
        // smaller and 0.01 higher than the dark one, which leaves a rim 0.035 thick below (0.35 to
        // 0.385) and 0.015 above (0.835 to 0.85).
        return painter
            .Layer(p => Sdf.Union(Sdf.Circle(p, new Vector2(0.5f, 0.6f), 0.25f), Sdf.Box(p, new Vector2(0.5f, 0.36f), new Vector2(0.12f, 0.1f), 0.04f)), glassDark)
            .Layer(p => Sdf.Union(Sdf.Circle(p, new Vector2(0.5f, 0.61f), 0.225f), Sdf.Box(p, new Vector2(0.5f, 0.37f), new Vector2(0.1f, 0.09f), 0.04f)), glass)
            .Layer(p => Sdf.Circle(p, new Vector2(0.42f, 0.68f), 0.06f), new Color(1f, 1f, 1f, 0.55f))
            .Layer(p => Sdf.Box(p, new Vector2(0.5f, 0.22f), new Vector2(0.12f, 0.07f), 0.035f), steelDark)
            .Layer(p => Sdf.Box(p, new Vector2(0.5f, 0.225f), new Vector2(0.105f, 0.055f), 0.03f), steel)
            .Layer(p => Sdf.Capsule(p, new Vector2(0.41f, 0.22f), new Vector2(0.59f, 0.22f), 0.012f), steelDark)
            .Layer(p => Sdf.Box(p, new Vector2(0.5f, 0.13f), new Vector2(0.06f, 0.03f), 0.02f), steelDark)
            .ToTexture("HintBulb");
    }

    public static Texture2D UndoArrow(int s)
    {
        var dark = MenuKit.Darker(MenuPalette.Cyan, 0.55f);
        // The box cut out in Arc ends at x 0.54 and y 0.45, almost exactly at this centre, so it
        // removes just the lower left quarter. Move the centre and the box together.
        var c = new Vector2(0.54f, 0.46f);
        // Three quarters of a ring, open at the lower left, ending in a head that points back at the opening.
        float Arc(Vector2 p, float half) => Sdf.Subtract(Sdf.Ring(p, c, 0.24f, half), Sdf.Box(p, new Vector2(0.3f, 0.25f), new Vector2(0.24f, 0.2f)));
        // The base sits at y 0.46, where the ring's left end is cut, and the tip points down.
        Vector2[] head = [new(0.1f, 0.46f), new(0.42f, 0.46f), new(0.26f, 0.24f)];
        // Inset from the dark head, but with its base 0.02 higher, so it runs into the white arc
        // with no dark line between.
        Vector2[] headIn = [new(0.15f, 0.48f), new(0.37f, 0.48f), new(0.26f, 0.32f)];
        // Both dark shapes come before both white ones; drawing the arrow part by part would lay
        // the dark head over the white arc.
        return new IconPainter(s)
            .Layer(p => Arc(p, 0.075f), dark)
            .Layer(p => Sdf.Polygon(p, head), dark)
            .Layer(p => Arc(p, 0.05f), Color.White)
            .Layer(p => Sdf.Polygon(p, headIn), Color.White)
            .ToTexture("UndoArrow");
    }

    /// <summary>Starts drawing the picture on a worker thread; the first use then takes it or waits for it.</summary>
    public static void DrawAhead() => WarmUp.Ahead(() =>
    {
        // The reads matter only for running the factories. A picture left out here would be drawn
        // at its first use.
        _ = drill.Value;
        _ = bulb.Value;
        _ = undo.Value;
    });

    /// <summary>Where the tip of the bit lies in the picture, as a fraction of its size.</summary>
    public static readonly Vector2 BitTip = new(0.38f, 0.03f);

    /// <summary>
    /// The bit, chuck and body share the axis x 0.38, which BitTip repeats; shifting them means
    /// changing BitTip too.
    /// </summary>
    public static Texture2D Drill(int s)
    {
        var steel = Color.FromHex("#D3DAE3");
        var steelDark = Color.FromHex("#6F7A88");
        var body = MenuPalette.Primary;
        var bodyDark = MenuKit.Darker(MenuPalette.Primary, 0.72f);
        var grip = MenuPalette.Secondary;
        var gripDark = MenuKit.Darker(MenuPalette.Secondary, 0.66f);
        var painter = new IconPainter(s)
            // The bit with its spiral flutes.
            .Layer(p => Sdf.Capsule(p, new Vector2(0.38f, 0.27f), new Vector2(0.38f, 0.045f), 0.058f), steelDark)
            .Layer(p => Sdf.Capsule(p, new Vector2(0.38f, 0.27f), new Vector2(0.38f, 0.055f), 0.042f), steel);
        for (int i = 0; i < 4; i++)
        {
            // Flutes centred at 0.09, 0.137, 0.184 and 0.231, each climbing 0.036 from left to
            // right within the bit's width.
            float y = 0.09f + i * 0.047f;
            painter.Layer(p => Sdf.Capsule(p, new Vector2(0.345f, y - 0.018f), new Vector2(0.415f, y + 0.018f), 0.009f), steelDark);
        }
        // The body is painted after the chuck and handle because it overlaps both: its lower edge
        // at 0.35 hides the chuck's top at 0.375, and its right edge at 0.58 hides the handle's
        // left end.
        return painter
            // Chuck.
            .Layer(p => Sdf.Box(p, new Vector2(0.38f, 0.3f), new Vector2(0.12f, 0.075f), 0.035f), steelDark)
            .Layer(p => Sdf.Box(p, new Vector2(0.38f, 0.31f), new Vector2(0.1f, 0.055f), 0.03f), Color.FromHex("#A4AEBB"))
            // Handle, trigger and battery to the right.
            .Layer(p => Sdf.Box(p, new Vector2(0.64f, 0.69f), new Vector2(0.2f, 0.11f), 0.08f, -12f), gripDark)
            .Layer(p => Sdf.Box(p, new Vector2(0.64f, 0.705f), new Vector2(0.19f, 0.095f), 0.07f, -12f), grip)
            .Layer(p => Sdf.Box(p, new Vector2(0.58f, 0.57f), new Vector2(0.035f, 0.05f), 0.02f, -12f), gripDark)
            .Layer(p => Sdf.Box(p, new Vector2(0.86f, 0.57f), new Vector2(0.1f, 0.17f), 0.06f), gripDark)
            .Layer(p => Sdf.Box(p, new Vector2(0.86f, 0.585f), new Vector2(0.085f, 0.155f), 0.05f), grip)
            .Layer(p => Sdf.Capsule(p, new Vector2(0.82f, 0.49f), new Vector2(0.82f, 0.67f), 0.018f), new Color(1f, 1f, 1f, 0.35f))
            // Body with its vents and a highlight.
            .Layer(p => Sdf.Box(p, new Vector2(0.38f, 0.6f), new Vector2(0.2f, 0.25f), 0.15f), bodyDark)
            .Layer(p => Sdf.Box(p, new Vector2(0.38f, 0.615f), new Vector2(0.185f, 0.235f), 0.14f), body)
            .Layer(p => Sdf.Capsule(p, new Vector2(0.28f, 0.5f), new Vector2(0.28f, 0.74f), 0.032f), new Color(1f, 1f, 1f, 0.42f))
            .Layer(p => Sdf.Capsule(p, new Vector2(0.4f, 0.75f), new Vector2(0.49f, 0.75f), 0.015f), bodyDark)
            .Layer(p => Sdf.Capsule(p, new Vector2(0.4f, 0.7f), new Vector2(0.49f, 0.7f), 0.015f), bodyDark)
            .Layer(p => Sdf.Capsule(p, new Vector2(0.4f, 0.65f), new Vector2(0.49f, 0.65f), 0.015f), bodyDark)
            .Layer(p => Sdf.Box(p, new Vector2(0.38f, 0.42f), new Vector2(0.14f, 0.035f), 0.03f), bodyDark)
            .ToTexture("Drill");
    }
}
