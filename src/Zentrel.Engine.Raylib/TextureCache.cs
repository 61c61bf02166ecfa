/*
 * Keeps one GPU texture for each engine texture and remembers the version, filter and wrap it was
 * uploaded with. Get compares these and uploads through Flip when one differs; IsOpaque keeps its
 * own answers per version and needs no GPU copy. Collect must be called from time to time to drop
 * destroyed textures, as SceneRenderer does in its sweep.
 */
using RlTexture = Raylib_cs.Texture2D;
using Texture2D = Zentrel.Engine.Rendering.Texture2D;

namespace Zentrel.Engine.Raylib;

/// <summary>GPU copies of run-time textures, uploaded again when a texture's version moves.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<Texture2D, Entry> entries = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch list for Collect, empty between calls.
    /// </summary>
    private readonly List<Texture2D> doomed = new();
    private readonly Dictionary<Texture2D, (int Version, bool Opaque)> opacity = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Shared by all uploads and grown when needed, so its contents last only until the next Flip.
    /// </summary>
    private byte[] scratch = [];

    /// <summary>The GPU texture (rows uploaded top first, as the 2D drawing functions expect).</summary>
    public unsafe RlTexture Get(Texture2D texture)
    {
        if (entries.TryGetValue(texture, out var e) && e.Version == texture.Version && e.Filter == texture.FilterMode && e.Wrap == texture.WrapMode)
        {
            return e.Gpu;
        }
        var flipped = Flip(texture);
        RlTexture gpu;
        // At an unchanged size the pixels are replaced in place and the GPU id stays the same. A
        // new size unloads the old texture and gets a new id, so callers should ask again rather
        // than keep the result.
        if (e is not null && e.Gpu.Width == texture.Width && e.Gpu.Height == texture.Height)
        {
            gpu = e.Gpu;
            fixed (byte* p = flipped)
            {
                Raylib_cs.Raylib.UpdateTexture(gpu, p);
            }
        }
        else
        {
            if (e is not null)
            {
                Raylib_cs.Raylib.UnloadTexture(e.Gpu);
            }
            fixed (byte* p = flipped)
            {
                uint id = Raylib_cs.Rlgl.LoadTexture(p, texture.Width, texture.Height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, 1);
                gpu = new RlTexture { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
            }
        }
        // Set after both paths, since a change of filter or wrap alone also leads here.
        Raylib_cs.Raylib.SetTextureFilter(gpu, texture.FilterMode == Rendering.FilterMode.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(gpu, texture.WrapMode == Rendering.TextureWrapMode.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
        entries[texture] = new Entry(gpu, texture.Version, texture.FilterMode, texture.WrapMode);
        return gpu;
    }

    /// <summary>True when every pixel of the texture is fully opaque (looked at once per version).</summary>
    public bool IsOpaque(Texture2D texture)
    {
        if (opacity.TryGetValue(texture, out var known) && known.Version == texture.Version)
        {
            return known.Opaque;
        }
        var pixels = texture.Pixels;
        // A texture with no pixels counts as not opaque.
        bool opaque = pixels.Length > 0;
        // Alpha is the fourth byte of each pixel, at 3, 7, 11 and so on; the loop stops at the
        // first one below 255.
        for (int i = 3; i < pixels.Length && opaque; i += 4)
        {
            opaque = pixels[i] == 255;
        }
        opacity[texture] = (texture.Version, opaque);
        return opaque;
    }

    /// <summary>Frees the GPU copies of textures that were destroyed.</summary>
    public void Collect()
    {
        foreach (var t in opacity.Keys)
        {
            if (t.IsDestroyed)
            {
                doomed.Add(t);
            }
        }
        foreach (var t in doomed)
        {
            opacity.Remove(t);
        }
        // The list must be emptied before its second use: a texture known only to IsOpaque has no
        // entry, and looking it up below would throw.
        doomed.Clear();
        foreach (var t in entries.Keys)
        {
            if (t.IsDestroyed)
            {
                doomed.Add(t);
            }
        }
        foreach (var t in doomed)
        {
            Raylib_cs.Raylib.UnloadTexture(entries[t].Gpu);
            entries.Remove(t);
        }
        doomed.Clear();
    }

    /// <summary>
    /// Copies the rows in reverse order. For 4 by 2 pixels a row is 16 bytes, so row 0 lands at
    /// offset 16 and row 1 at 0. The array returned may be longer than the texture needs.
    /// </summary>
    private byte[] Flip(Texture2D texture)
    {
        int row = texture.Width * 4;
        int size = row * texture.Height;
        if (scratch.Length < size)
        {
            scratch = new byte[size];
        }
        var src = texture.Pixels;
        for (int y = 0; y < texture.Height; y++)
        {
            src.Slice(y * row, row).CopyTo(scratch.AsSpan((texture.Height - 1 - y) * row, row));
        }
        return scratch;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values)
        {
            Raylib_cs.Raylib.UnloadTexture(e.Gpu);
        }
        entries.Clear();
    }

    private sealed record Entry(RlTexture Gpu, int Version, Rendering.FilterMode Filter, Rendering.TextureWrapMode Wrap);
}
