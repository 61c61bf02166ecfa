using System.Numerics;
using System.Runtime.InteropServices;
using RlFont = Raylib_cs.Font;

namespace Zentrel.Engine.Raylib;

/// <summary>
/// One font file in the window: exact metrics from its tables, and glyph atlases rendered per pixel size (so
/// text is crisp at every size). Each size's atlas holds the printable ASCII and the other glyphs drawn at that size
/// so far, and is rebuilt when new ones appear. Without a usable file it falls back to raylib's built-in font.
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    private const int MaxAtlases = 48;
    private static readonly int[] Ascii = Enumerable.Range(32, 95).ToArray();
    // Empty pixels around each glyph in the atlas, as raylib's text drawing expects.
    private const int Padding = 4;
    private readonly byte[]? data;
    private readonly TrueTypeInfo? info;
    private readonly Dictionary<int, Atlas> atlases = new();
    private readonly Dictionary<int, GlyphSet> wanted = new();
    private long useCounter;

    private FontFace(string? path, byte[]? data, TrueTypeInfo? info)
    {
        Path = path;
        this.data = data;
        this.info = info;
    }

    /// <summary>The file, or null for the built-in font.</summary>
    public string? Path { get; }

    public bool IsBuiltin => info is null;

    public bool IsBold => info?.IsBold ?? false;

    /// <summary>Loads a font file; the built-in font (with a warning) when the file cannot be used.</summary>
    public static FontFace Load(string? path) => Create(FontFile.Read(path));

    /// <summary>A face on a file already read; the built-in font (with a warning) when it could not be.</summary>
    public static FontFace Create(FontFile file)
    {
        if (file.Error is string error)
        {
            Log.Warning($"[Font] '{file.Path}' cannot be used ({error}); using the built-in font.");
        }
        return file.Data is { } data && file.Info is { } info ? new FontFace(file.Path, data, info) : new FontFace(null, null, null);
    }

    public float AscentEm => info is null ? 0.8f : info.Ascender / (float)info.UnitsPerEm;

    public float DescentEm => info is null ? 0.2f : -info.Descender / (float)info.UnitsPerEm;

    public float LineHeightEm => info is null ? 1.2f : (info.Ascender - info.Descender + info.LineGap) / (float)info.UnitsPerEm;

    public bool HasGlyph(int codepoint)
    {
        if (info is not null)
        {
            return info.HasGlyph(codepoint);
        }
        return codepoint is >= 32 and <= 126;
    }

    public float AdvanceEm(int codepoint)
    {
        if (info is not null)
        {
            return info.AdvanceEm(codepoint);
        }
        var font = Raylib_cs.Raylib.GetFontDefault();
        var g = Raylib_cs.Raylib.GetGlyphInfo(font, codepoint);
        float adv = g.AdvanceX != 0 ? g.AdvanceX : Raylib_cs.Raylib.GetGlyphAtlasRec(font, codepoint).Width;
        // The built-in font is spaced by one pixel at its base size of 10.
        return (adv + 1f) / 10f;
    }

    /// <summary>Makes sure a code point the face has will be in the atlas of an em size (see <see cref="DrawGlyph"/>).</summary>
    public void Want(int codepoint, float emSize)
    {
        if (info is null || !info.HasGlyph(codepoint))
        {
            return;
        }
        int size = SizeOf(emSize);
        if (SetOf(size).Codepoints.Add(codepoint))
        {
            wanted[size].Version++;
        }
    }

    private GlyphSet SetOf(int size)
    {
        if (!wanted.TryGetValue(size, out var set))
        {
            set = new GlyphSet();
            Add(set, Ascii);
            wanted[size] = set;
        }
        return set;
    }

    private void Add(GlyphSet set, int[] codepoints)
    {
        foreach (int c in codepoints)
        {
            if (info!.HasGlyph(c))
            {
                set.Codepoints.Add(c);
            }
        }
        set.Version++;
    }

    // raylib sizes fonts by ascender-to-descender height, not by em.
    private int SizeOf(float emSize) => Math.Clamp((int)MathF.Round(emSize * (info!.Ascender - info.Descender) / info.UnitsPerEm), 4, 512);

    /// <summary>
    /// Draws one glyph with its pen at (x, baseline) in window pixels (y down), at an em size in pixels.
    /// </summary>
    public void DrawGlyph(int codepoint, float x, float baseline, float emSize, Raylib_cs.Color tint)
    {
        if (info is null)
        {
            var builtin = Raylib_cs.Raylib.GetFontDefault();
            float s = emSize;
            Raylib_cs.Raylib.DrawTextCodepoint(builtin, codepoint, new Vector2(x, baseline - AscentEm * s), s, tint);
            return;
        }
        float pixelHeight = emSize * (info.Ascender - info.Descender) / info.UnitsPerEm;
        var atlas = AtlasFor(SizeOf(emSize));
        float top = baseline - AscentEm * emSize;
        Raylib_cs.Raylib.DrawTextCodepoint(atlas, codepoint, new Vector2(x, top), pixelHeight, tint);
    }

    private RlFont AtlasFor(int size)
    {
        useCounter++;
        var set = SetOf(size);
        if (atlases.TryGetValue(size, out var a))
        {
            if (a.GlyphSet == set.Version)
            {
                a.LastUse = useCounter;
                return a.Font;
            }
            Raylib_cs.Raylib.UnloadFont(a.Font);
            atlases.Remove(size);
        }
        if (atlases.Count >= MaxAtlases)
        {
            var oldest = atlases.MinBy(kv => kv.Value.LastUse);
            Raylib_cs.Raylib.UnloadFont(oldest.Value.Font);
            atlases.Remove(oldest.Key);
        }
        var font = Load(size, set);
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Bilinear);
        atlases[size] = new Atlas(font, set.Version) { LastUse = useCounter };
        return font;
    }

    /// <summary>
    /// Renders the set's glyphs at a size and packs them into an atlas of our own sizing: raylib's packer guesses the
    /// area closely and drops the glyphs that do not fit, which happens with the few glyphs of a small set.
    /// </summary>
    private RlFont Load(int size, GlyphSet set)
    {
        var codepoints = set.Codepoints.ToArray();
        Raylib_cs.GlyphInfo* glyphs;
        fixed (byte* p = data)
        fixed (int* cps = codepoints)
        {
            glyphs = Raylib_cs.Raylib.LoadFontData(p, data!.Length, size, cps, codepoints.Length, Raylib_cs.FontType.Default);
        }
        int count = codepoints.Length;
        if (glyphs == null)
        {
            return Raylib_cs.Raylib.GetFontDefault();
        }
        // Rows of glyphs, each cell the glyph and its padding, in the narrowest power-of-two width that is about square.
        int tallest = size;
        for (int i = 0; i < count; i++)
        {
            tallest = Math.Max(tallest, glyphs[i].Image.Height);
        }
        int rowHeight = tallest + 2 * Padding;
        long area = 0;
        int widest = 0;
        for (int i = 0; i < count; i++)
        {
            area += (long)(glyphs[i].Image.Width + 2 * Padding) * rowHeight;
            widest = Math.Max(widest, glyphs[i].Image.Width + 2 * Padding);
        }
        int width = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(widest, (int)MathF.Ceiling(MathF.Sqrt(area))));
        var recs = (Raylib_cs.Rectangle*)Raylib_cs.Raylib.MemAlloc((uint)(count * sizeof(Raylib_cs.Rectangle)));
        int x = 0, y = 0;
        for (int i = 0; i < count; i++)
        {
            int cell = glyphs[i].Image.Width + 2 * Padding;
            if (x + cell > width)
            {
                x = 0;
                y += rowHeight;
            }
            recs[i] = new Raylib_cs.Rectangle(x + Padding, y + Padding, glyphs[i].Image.Width, glyphs[i].Image.Height);
            x += cell;
        }
        int height = (int)BitOperations.RoundUpToPowerOf2((uint)(y + rowHeight));
        // White with the glyph's coverage as alpha, as raylib makes its atlases.
        var pixels = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(width * height * 2));
        new Span<byte>(pixels, width * height * 2).Clear();
        for (int i = 0; i < count; i++)
        {
            var img = glyphs[i].Image;
            var src = (byte*)img.Data;
            if (src == null)
            {
                continue;
            }
            int ox = (int)recs[i].X, oy = (int)recs[i].Y;
            for (int gy = 0; gy < img.Height; gy++)
            {
                byte* row = pixels + ((oy + gy) * width + ox) * 2;
                for (int gx = 0; gx < img.Width; gx++)
                {
                    row[gx * 2] = 255;
                    row[gx * 2 + 1] = src[gy * img.Width + gx];
                }
            }
            // Only the atlas and the glyph boxes are drawn from; the glyph's own bitmap is done with.
            Raylib_cs.Raylib.UnloadImage(img);
            glyphs[i].Image = default;
        }
        var atlas = new Raylib_cs.Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedGrayAlpha };
        var texture = Raylib_cs.Raylib.LoadTextureFromImage(atlas);
        Raylib_cs.Raylib.UnloadImage(atlas);
        return new RlFont { BaseSize = size, GlyphCount = count, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
    }

    public void Dispose()
    {
        foreach (var a in atlases.Values)
        {
            Raylib_cs.Raylib.UnloadFont(a.Font);
        }
        atlases.Clear();
    }

    private sealed class Atlas(RlFont font, int glyphSet)
    {
        public RlFont Font { get; } = font;

        public int GlyphSet { get; } = glyphSet;

        public long LastUse { get; set; }
    }

    /// <summary>The code points one size's atlas is to hold.</summary>
    private sealed class GlyphSet
    {
        public HashSet<int> Codepoints { get; } = new();

        public int Version { get; set; }

    }
}
