namespace Zentrel.Engine.Rendering;

/// <summary>
/// A texture made at run time: 8-bit RGBA pixels, row 0 at the bottom (y up, like the screen). Change the
/// pixels, then call <see cref="Apply"/>; the backend re-uploads when <see cref="Version"/> moves.
/// </summary>
public sealed class Texture2D : Asset
{
    private readonly byte[] pixels;

    /// <summary>Creates a transparent black texture of the given size.</summary>
    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size must be positive, got {width}x{height}.");
        }
        Width = width;
        Height = height;
        pixels = new byte[checked(width * height * 4)];
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Sampling between pixels.</summary>
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Sampling outside the texture.</summary>
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>Bumped by <see cref="Apply"/>; the backend uploads again when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>The pixels, 4 bytes (R, G, B, A) each, row by row from the bottom row up.</summary>
    public ReadOnlySpan<byte> Pixels => pixels;

    /// <summary>Writable pixels (call <see cref="Apply"/> after changing them).</summary>
    public Span<byte> PixelData => pixels;

    /// <summary>Sets one pixel (x from the left, y from the bottom); out-of-range coordinates are ignored.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }
        int i = (y * Width + x) * 4;
        pixels[i] = ToByte(color.R);
        pixels[i + 1] = ToByte(color.G);
        pixels[i + 2] = ToByte(color.B);
        pixels[i + 3] = ToByte(color.A);
    }

    /// <summary>Reads one pixel; coordinates are clamped to the texture.</summary>
    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>Sets every pixel from a row-by-row array of Width × Height colours.</summary>
    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        if (colors.Length != Width * Height)
        {
            throw new ArgumentException($"Expected {Width * Height} colours, got {colors.Length}.", nameof(colors));
        }
        for (int p = 0; p < colors.Length; p++)
        {
            var c = colors[p];
            int i = p * 4;
            pixels[i] = ToByte(c.R);
            pixels[i + 1] = ToByte(c.G);
            pixels[i + 2] = ToByte(c.B);
            pixels[i + 3] = ToByte(c.A);
        }
    }

    /// <summary>Marks the pixels as changed so the backend uploads them.</summary>
    public void Apply() => Version++;

    private static byte ToByte(float f) => (byte)MathF.Round(MathUtil.Clamp01(f) * 255f);
}
