/*
 * Paints the menu textures pixel by pixel or from signed distance shapes. Shadow, Glow and
 * Gradient loop over their pixels, write each one and call Apply once at the end. The icons
 * instead stack shapes on an IconPainter in a unit square with y pointing up, so one set of
 * coordinates serves any pixel size; later layers cover earlier ones, and cuts remove what is
 * already painted. MenuArt calls these methods through lazy sprites, possibly from several worker
 * threads at once, so they should keep sharing nothing but read-only colours.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Rendering;

namespace Zentrel.Game.Content.Menus;

/// <summary>The pictures of the menus, drawn in code: the rounded fill, soft shadow, gradient and icons.</summary>
internal static class MenuTextures
{
    private static readonly Color White = Color.White;

    /// <summary>A blurred rounded square for drop shadows (nine-sliced like the fill).</summary>
    public static Texture2D Shadow(int s, float r, float blur)
    {
        // Needs s of at least 2 * (r + blur), or Math.Clamp throws because its minimum exceeds its
        // maximum; 96, 24 and 14 need 76.
        var tex = new Texture2D(s, s) { Name = "SoftShadow" };
        float inset = blur;
        for (int y = 0; y < s; y++)
        {
            for (int x = 0; x < s; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // The offset from the nearest point of an inner square, 38 to 58 for a size of 96,
                // is zero inside it, so only the rim and corners gain distance.
                float dx = px - Math.Clamp(px, r + inset, s - r - inset);
                float dy = py - Math.Clamp(py, r + inset, s - r - inset);
                float d = MathF.Sqrt(dx * dx + dy * dy) - r;
                // Alpha is 1 at blur inside the outline, 0.5 on it and 0 at blur outside. With
                // blur 14, d = -14, 0 and 14 give 1, 0.5 and 0. An r below blur would leave the
                // middle short of full alpha.
                float a = Math.Clamp(1f - (d + blur) / (2f * blur), 0f, 1f);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, a * a * (3f - 2f * a)));
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>A white disc whose alpha falls smoothly from the centre to nothing at the edge.</summary>
    public static Texture2D Glow(int s)
    {
        var tex = new Texture2D(s, s) { Name = "Glow" };
        float c = s * 0.5f;
        for (int y = 0; y < s; y++)
        {
            for (int x = 0; x < s; x++)
            {
                // Distance is divided by the radius, so 1 is the edge of the inscribed circle;
                // corners reach about 1.41 and the clamp below makes them fully transparent.
                float d = MathF.Sqrt((x + 0.5f - c) * (x + 0.5f - c) + (y + 0.5f - c) * (y + 0.5f - c)) / c;
                float a = Math.Clamp(1f - d, 0f, 1f);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, a * a * (3f - 2f * a)));
            }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>A vertical gradient, bottom colour in row 0.</summary>
    public static Texture2D Gradient(Color top, Color bottom, int height = 256)
    {
        var tex = new Texture2D(2, height) { Name = "Gradient" };
        for (int y = 0; y < height; y++)
        {
            // Dividing by height - 1 puts the exact end colours in the first and last rows; height
            // must be at least 2, since 1 would divide zero by zero.
            float t = y / (float)(height - 1);
            // Mixes 35% of an eased curve with 65% of a straight one, so the ends still land on 0
            // and 1; t = 0.25 gives about 0.217.
            var c = Color.Lerp(bottom, top, t * t * (3f - 2f * t) * 0.35f + t * 0.65f);
            tex.SetPixel(0, y, c);
            tex.SetPixel(1, y, c);
        }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// Plain white lets the image colour tint it, as the lose popup does for its holes. The radius
    /// of 0.48 leaves a margin of 0.02 inside the texture.
    /// </summary>
    public static Texture2D Circle(int s) =>
        new IconPainter(s).Layer(p => Sdf.Circle(p, new Vector2(0.5f), 0.48f), White).ToTexture("Circle");

    public static Texture2D Coin(int s)
    {
        var c = new Vector2(0.5f);
        // The dark disc reaches down to y = 0.015 and the gold one only to 0.07, while gold covers
        // it at the top, which leaves a thicker rim below.
        return new IconPainter(s)
            .Layer(p => Sdf.Circle(p, c + new Vector2(0f, -0.025f), 0.46f), Color.FromHex("#D98A00"))
            .Layer(p => Sdf.Circle(p, c + new Vector2(0f, 0.01f), 0.44f), MenuPalette.Gold)
            .Layer(p => Sdf.Circle(p, c, 0.33f), MenuPalette.Yellow)
            .Layer(p => Sdf.Ring(p, c, 0.33f, 0.028f), Color.FromHex("#E49B0F"))
            .Layer(p => Sdf.Box(p, c, new Vector2(0.055f, 0.16f), 0.05f), Color.FromHex("#E49B0F"))
            .Layer(p => Sdf.Circle(p, new Vector2(0.33f, 0.68f), 0.06f), new Color(1f, 1f, 1f, 0.6f))
            .ToTexture("Coin");
    }

    public static Texture2D Gear(int s)
    {
        var c = new Vector2(0.5f);
        return new IconPainter(s)
            .Layer(p =>
            {
                float d = Sdf.Circle(p, c, 0.3f);
                for (int i = 0; i < 8; i++)
                {
                    // Tooth and offset turn by the same angle, so each tooth points outwards. It
                    // spans 0.27 to 0.45 from the centre, overlapping the disc of radius 0.3
                    // without a seam.
                    var dir = Sdf.Rotate(new Vector2(0f, 0.36f), i * 45f);
                    d = Sdf.Union(d, Sdf.Box(p, c + dir, new Vector2(0.075f, 0.09f), 0.03f, i * 45f));
                }
                return Sdf.Subtract(d, Sdf.Circle(p, c, 0.13f));
            }, White)
            .ToTexture("Gear");
    }

    public static Texture2D Home(int s)
    {
        Vector2[] roof = { new(0.1f, 0.5f), new(0.5f, 0.88f), new(0.9f, 0.5f) };
        // Subtracting 0.02 from the distance grows the roof and rounds its corners. The walls
        // reach y = 0.52, past the roof's base at 0.5, and the door is cut from 0.10, below the
        // walls' foot at 0.12, so it stays open at the bottom.
        return new IconPainter(s)
            .Layer(p => Sdf.Union(Sdf.Polygon(p, roof) - 0.02f, Sdf.Box(p, new Vector2(0.5f, 0.32f), new Vector2(0.27f, 0.2f), 0.04f)), White)
            .Cut(p => Sdf.Box(p, new Vector2(0.5f, 0.22f), new Vector2(0.075f, 0.12f), 0.03f))
            .ToTexture("Home");
    }

    /// <summary>
    /// The body's top at 0.61 hides the lower half of the handle ring, centred at 0.62; the two
    /// holes sit under the handle's ends.
    /// </summary>
    public static Texture2D Bag(int s) =>
        new IconPainter(s)
            .Layer(p => Sdf.Ring(p, new Vector2(0.5f, 0.62f), 0.15f, 0.045f), White)
            .Layer(p => Sdf.Box(p, new Vector2(0.5f, 0.36f), new Vector2(0.31f, 0.25f), 0.07f), White)
            .Cut(p => Sdf.Circle(p, new Vector2(0.36f, 0.5f), 0.04f))
            .Cut(p => Sdf.Circle(p, new Vector2(0.64f, 0.5f), 0.04f))
            .ToTexture("Bag");

    /// <summary>
    /// The star is cut last, so it goes through both cards where they overlap and shows the
    /// background.
    /// </summary>
    public static Texture2D Cards(int s) =>
        new IconPainter(s)
            .Layer(p => Sdf.Box(p, new Vector2(0.6f, 0.52f), new Vector2(0.2f, 0.29f), 0.06f, -14f), new Color(1f, 1f, 1f, 0.65f))
            .Layer(p => Sdf.Box(p, new Vector2(0.42f, 0.48f), new Vector2(0.21f, 0.3f), 0.06f, 8f), White)
            .Cut(p => Sdf.Star(p, new Vector2(0.42f, 0.48f), 0.13f, 0.055f))
            .ToTexture("Cards");

    /// <summary>
    /// Head, stem and flag are joined into one shape before painting, so no inner edges show where
    /// they meet.
    /// </summary>
    public static Texture2D Note(int s) =>
        new IconPainter(s)
            .Layer(p => Sdf.Union(
                Sdf.Union(Sdf.Circle(p, new Vector2(0.36f, 0.26f), 0.14f), Sdf.Capsule(p, new Vector2(0.47f, 0.27f), new Vector2(0.47f, 0.82f), 0.045f)),
                Sdf.Capsule(p, new Vector2(0.47f, 0.82f), new Vector2(0.72f, 0.66f), 0.055f)), White)
            .ToTexture("Note");

    /// <summary>
    /// The same stroke is painted twice, dark at 0.085 and red at 0.055, leaving a 0.03 outline
    /// that keeps it readable over the icon it crosses.
    /// </summary>
    public static Texture2D Slash(int s) =>
        new IconPainter(s)
            .Layer(p => Sdf.Capsule(p, new Vector2(0.16f, 0.84f), new Vector2(0.84f, 0.16f), 0.085f), MenuPalette.Deep)
            .Layer(p => Sdf.Capsule(p, new Vector2(0.16f, 0.84f), new Vector2(0.84f, 0.16f), 0.055f), MenuPalette.Danger)
            .ToTexture("Slash");

    /// <summary>
    /// The box removes the ring below y = 0.56, leaving an arch; the body's top at 0.57 covers the
    /// arch's cut ends.
    /// </summary>
    public static Texture2D Lock(int s) =>
        new IconPainter(s)
            .Layer(p => Sdf.Subtract(Sdf.Ring(p, new Vector2(0.5f, 0.56f), 0.17f, 0.055f), Sdf.Box(p, new Vector2(0.5f, 0.38f), new Vector2(0.3f, 0.18f))), White)
            .Layer(p => Sdf.Box(p, new Vector2(0.5f, 0.36f), new Vector2(0.28f, 0.21f), 0.07f), White)
            .Cut(p => Sdf.Union(Sdf.Circle(p, new Vector2(0.5f, 0.4f), 0.055f), Sdf.Box(p, new Vector2(0.5f, 0.31f), new Vector2(0.025f, 0.07f))))
            .ToTexture("Lock");

    /// <summary>
    /// The yellow star sits 0.02 higher and is smaller, so more of the amber one shows along the
    /// bottom.
    /// </summary>
    public static Texture2D Star(int s) =>
        new IconPainter(s)
            .Layer(p => Sdf.Star(p, new Vector2(0.5f, 0.47f), 0.48f, 0.21f) - 0.015f, Color.FromHex("#E49B0F"))
            .Layer(p => Sdf.Star(p, new Vector2(0.5f, 0.49f), 0.42f, 0.19f), MenuPalette.Yellow)
            .ToTexture("Star");

    public static Texture2D Cross(int s) =>
        new IconPainter(s)
            .Layer(p => Sdf.Union(
                Sdf.Capsule(p, new Vector2(0.25f, 0.25f), new Vector2(0.75f, 0.75f), 0.075f),
                Sdf.Capsule(p, new Vector2(0.25f, 0.75f), new Vector2(0.75f, 0.25f), 0.075f)), White)
            .ToTexture("Cross");

    public static Texture2D Restart(int s)
    {
        var c = new Vector2(0.5f, 0.48f);
        Vector2[] head = { new(0.52f, 0.92f), new(0.74f, 0.79f), new(0.52f, 0.64f) };
        return new IconPainter(s)
            .Layer(p =>
            {
                float ring = Sdf.Ring(p, c, 0.3f, 0.075f);
                // Leave a gap at the top right where the arrow head sits.
                float gap = Sdf.Box(p, new Vector2(0.62f, 0.78f), new Vector2(0.11f, 0.14f));
                // The head is joined after the gap is taken out; the other way round the gap would
                // erase most of it too.
                return Sdf.Union(Sdf.Subtract(ring, gap), Sdf.Polygon(p, head));
            }, White)
            .ToTexture("Restart");
    }

    public static Texture2D Play(int s)
    {
        Vector2[] tri = { new(0.3f, 0.18f), new(0.3f, 0.82f), new(0.84f, 0.5f) };
        return new IconPainter(s).Layer(p => Sdf.Polygon(p, tri) - 0.03f, White).ToTexture("Play");
    }

    /// <summary>A pointing hand (finger up) with a dark outline, for the first level's hint.</summary>
    public static Texture2D Hand(int s)
    {
        // The grow amount is added to every finger's radius, so one outline definition serves both
        // the dark backing and the white hand.
        static float Shape(Vector2 p, float grow) =>
            Sdf.Union(
                Sdf.Union(
                    Sdf.Capsule(p, new Vector2(0.46f, 0.46f), new Vector2(0.46f, 0.86f), 0.085f + grow),
                    Sdf.Box(p, new Vector2(0.55f, 0.3f), new Vector2(0.2f, 0.19f), 0.1f + grow)),
                Sdf.Union(
                    Sdf.Union(
                        Sdf.Capsule(p, new Vector2(0.62f, 0.42f), new Vector2(0.62f, 0.55f), 0.07f + grow),
                        Sdf.Capsule(p, new Vector2(0.72f, 0.38f), new Vector2(0.72f, 0.5f), 0.065f + grow)),
                    Sdf.Capsule(p, new Vector2(0.36f, 0.3f), new Vector2(0.26f, 0.47f), 0.07f + grow)));
        // The wider dark shape goes first and the white one over it, leaving a 0.035 border round
        // the fingers; the upper fingertip then ends at 0.98, just inside the texture.
        return new IconPainter(s)
            .Layer(p => Shape(p, 0.035f), MenuPalette.Deep)
            .Layer(p => Shape(p, 0f), White)
            .Layer(p => Sdf.Capsule(p, new Vector2(0.46f, 0.78f), new Vector2(0.46f, 0.84f), 0.04f), Color.FromHex("#FFE3D6"))
            .ToTexture("Hand");
    }
}
