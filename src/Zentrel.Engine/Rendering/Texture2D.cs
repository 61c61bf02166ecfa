namespace Zentrel.Engine.Rendering;

/// <summary>
/// A picture of 8-bit RGBA pixels made at run time. Rows run bottom to top (row 0 is the bottom), as pixel
/// coordinates do everywhere in the engine. Change pixels, then <see cref="Apply"/> so the backend uploads again.
/// </summary>
public sealed class Texture2D : Asset
{
    private readonly byte[] pixels;

    /// <summary>A transparent texture of the given size.</summary>
    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0 || (long)width * height > 16_777_216)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width}x{height} is not between 1x1 and 16 megapixels.");
        }
        Width = width;
        Height = height;
        Name = name;
        pixels = new byte[width * height * 4];
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Edge behaviour; clamped by default.</summary>
    public TextureWrap Wrap { get; set; } = TextureWrap.Clamp;

    /// <summary>Smooth (bilinear) sampling; off gives hard pixels.</summary>
    public bool Filtered { get; set; } = true;

    /// <summary>Bumped by <see cref="Apply"/>; the backend re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>The raw pixels, RGBA, row 0 at the bottom.</summary>
    public ReadOnlySpan<byte> Pixels => pixels;

    /// <summary>The pixel at a column and row (row 0 at the bottom).</summary>
    public Color GetPixel(int x, int y)
    {
        int i = Offset(x, y);
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Sets one pixel (components clamped to 0–1).</summary>
    public void SetPixel(int x, int y, Color c)
    {
        int i = Offset(x, y);
        pixels[i] = ToByte(c.R);
        pixels[i + 1] = ToByte(c.G);
        pixels[i + 2] = ToByte(c.B);
        pixels[i + 3] = ToByte(c.A);
    }

    /// <summary>Sets every pixel, row by row from the bottom; the span must hold Width × Height colours.</summary>
    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != Width * Height)
        {
            throw new ArgumentException($"Texture '{Name}' needs {Width * Height} colours, got {colors.Length}.", nameof(colors));
        }
        for (int i = 0; i < colors.Length; i++)
        {
            var c = colors[i];
            pixels[i * 4] = ToByte(c.R);
            pixels[i * 4 + 1] = ToByte(c.G);
            pixels[i * 4 + 2] = ToByte(c.B);
            pixels[i * 4 + 3] = ToByte(c.A);
        }
    }

    /// <summary>Replaces the raw RGBA bytes (Width × Height × 4, row 0 at the bottom).</summary>
    public void SetRawData(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != pixels.Length)
        {
            throw new ArgumentException($"Texture '{Name}' needs {pixels.Length} bytes, got {rgba.Length}.", nameof(rgba));
        }
        rgba.CopyTo(pixels);
    }

    /// <summary>Marks the pixels as changed so the backend uploads them.</summary>
    public void Apply() => Version++;

    private int Offset(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width}x{Height} texture '{Name}'.");
        }
        return (y * Width + x) * 4;
    }

    private static byte ToByte(float f) => (byte)MathF.Round(MathUtil.Clamp01(f) * 255f);
}
