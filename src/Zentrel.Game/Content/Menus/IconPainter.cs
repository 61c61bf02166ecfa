using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Rendering;

namespace Zentrel.Game.Content.Menus;

/// <summary>
/// Rasterises layered shapes into a texture. Coordinates are in a unit square from (0, 0) at the bottom left
/// to (1, 1); each layer is a distance field and a colour, painted over the layers below with anti-aliased edges.
/// </summary>
internal sealed class IconPainter
{
    private readonly int size;
    private readonly Color[] pixels;

    public IconPainter(int size)
    {
        this.size = size;
        pixels = new Color[size * size];
    }

    public IconPainter Layer(Func<Vector2, float> distance, Color color)
    {
        float px = 1f / size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * px, (y + 0.5f) * px);
                float cover = Math.Clamp(0.5f - distance(p) / px, 0f, 1f);
                if (cover <= 0f)
                {
                    continue;
                }
                float a = color.A * cover;
                ref var dst = ref pixels[y * size + x];
                float outA = a + dst.A * (1f - a);
                if (outA <= 0f)
                {
                    continue;
                }
                dst = new Color(
                    (color.R * a + dst.R * dst.A * (1f - a)) / outA,
                    (color.G * a + dst.G * dst.A * (1f - a)) / outA,
                    (color.B * a + dst.B * dst.A * (1f - a)) / outA,
                    outA);
            }
        }
        return this;
    }

    /// <summary>Clears pixels inside the shape (for holes cut through everything painted so far).</summary>
    public IconPainter Cut(Func<Vector2, float> distance)
    {
        float px = 1f / size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * px, (y + 0.5f) * px);
                float cover = Math.Clamp(0.5f - distance(p) / px, 0f, 1f);
                ref var dst = ref pixels[y * size + x];
                dst = dst with { A = dst.A * (1f - cover) };
            }
        }
        return this;
    }

    public Texture2D ToTexture(string name)
    {
        var tex = new Texture2D(size, size) { Name = name };
        tex.SetPixels(pixels);
        tex.Apply();
        return tex;
    }
}
