using System.Numerics;
using System.Runtime.InteropServices;
using RlFont = Raylib_cs.Font;

namespace Zentrel.Engine.Raylib;

/// <summary>
/// One font file in the window: exact metrics from its tables, and glyph atlases rendered per pixel size (so
/// text is crisp at every size). Atlases hold the glyphs asked for so far and are rebuilt when new ones appear.
/// Without a usable file it falls back to raylib's built-in font.
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    private const int MaxAtlases = 48;
    private static readonly int[] Basic = BuildBasic();
    private readonly byte[]? data;
    private readonly TrueTypeInfo? info;
    private readonly HashSet<int> wanted = new(Basic);
    private readonly Dictionary<int, Atlas> atlases = new();
    private int glyphSetVersion;
    private long useCounter;
    private int[] wantedArray = Basic;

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

    /// <summary>Makes sure a code point the face has will be in its atlases.</summary>
    public void Want(int codepoint)
    {
        if (info is not null && info.HasGlyph(codepoint) && wanted.Add(codepoint))
        {
            glyphSetVersion++;
            wantedArray = [.. wanted];
        }
    }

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
        // raylib sizes fonts by ascender-to-descender height, not by em.
        float pixelHeight = emSize * (info.Ascender - info.Descender) / info.UnitsPerEm;
        var atlas = AtlasFor(pixelHeight);
        float top = baseline - AscentEm * emSize;
        Raylib_cs.Raylib.DrawTextCodepoint(atlas, codepoint, new Vector2(x, top), pixelHeight, tint);
    }

    private RlFont AtlasFor(float pixelHeight)
    {
        int size = Math.Clamp((int)MathF.Round(pixelHeight), 4, 512);
        useCounter++;
        if (atlases.TryGetValue(size, out var a))
        {
            if (a.GlyphSet == glyphSetVersion)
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
        RlFont font;
        fixed (byte* p = data)
        fixed (int* cps = wantedArray)
        {
            sbyte* ext = stackalloc sbyte[] { (sbyte)'.', (sbyte)'t', (sbyte)'t', (sbyte)'f', 0 };
            font = Raylib_cs.Raylib.LoadFontFromMemory(ext, p, data!.Length, size, cps, wantedArray.Length);
        }
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Bilinear);
        atlases[size] = new Atlas(font, glyphSetVersion) { LastUse = useCounter };
        return font;
    }

    private static int[] BuildBasic()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }
        for (int c = 160; c < 256; c++)
        {
            list.Add(c);
        }
        // Punctuation and symbols the game's texts use.
        foreach (char c in "–—‘’“”•…€×÷←→↑↓✓✔✕✖★☆♥")
        {
            list.Add(c);
        }
        return list.ToArray();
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
}
