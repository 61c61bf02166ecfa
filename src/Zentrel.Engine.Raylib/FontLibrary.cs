using Zentrel.Engine.Ui;

namespace Zentrel.Engine.Raylib;

/// <summary>
/// The window's font faces: the system's bold sans-serif for fonts without a file of their own (and for files
/// that cannot be read), each other file once. Faces live as long as the window.
/// </summary>
internal sealed class FontLibrary : IDisposable
{
    private readonly Dictionary<string, FontFace> byPath = new(StringComparer.Ordinal);
    private readonly Dictionary<Font, FontFace> byFont = new(ReferenceEqualityComparer.Instance);
    // Asking fontconfig starts a process and the file is read and parsed: done once per process, and started
    // on a worker thread before the window opens so the first text does not wait for it.
    private static readonly Lazy<FontFile> DefaultFile = new(() => FontFile.Read(SystemFonts.FindBoldSans()));
    private FontFace? fallback;

    /// <summary>The face of the default font.</summary>
    public FontFace Default => fallback ??= LoadDefault();

    /// <summary>Starts finding and reading the default font on a worker thread.</summary>
    public static void FindDefaultAhead() => ThreadPool.UnsafeQueueUserWorkItem(static _ => _ = DefaultFile.Value, (object?)null);

    private static FontFace LoadDefault()
    {
        var file = DefaultFile.Value;
        if (file.Path is null)
        {
            Log.Warning("[Font] No bold sans-serif font found on this system; text uses the built-in font.");
        }
        return FontFace.Create(file);
    }

    public FontFace FaceOf(Font font)
    {
        if (byFont.TryGetValue(font, out var face))
        {
            return face;
        }
        face = Default;
        var path = font.Path;
        if (!string.IsNullOrEmpty(path))
        {
            if (!byPath.TryGetValue(path, out var own))
            {
                if (File.Exists(path))
                {
                    own = FontFace.Load(path);
                    if (own.IsBuiltin)
                    {
                        own.Dispose();
                        own = Default;
                    }
                }
                else
                {
                    Log.Warning($"[Font] Font file '{path}' of '{font.Name}' not found; using {Default.Path ?? "the built-in font"}.");
                    own = Default;
                }
                byPath[path] = own;
            }
            face = own;
        }
        byFont[font] = face;
        return face;
    }

    /// <summary>The face that draws a code point for a font: the font's own, else the first fallback that has it.</summary>
    public FontFace FaceFor(Font font, int codepoint)
    {
        var face = FaceOf(font);
        if (face.HasGlyph(codepoint) || font.Fallbacks.Count == 0)
        {
            return face;
        }
        foreach (var f in font.Fallbacks)
        {
            var fb = FaceOf(f);
            if (fb.HasGlyph(codepoint))
            {
                return fb;
            }
        }
        return face;
    }

    public void Dispose()
    {
        var all = new HashSet<FontFace>(ReferenceEqualityComparer.Instance);
        foreach (var f in byPath.Values)
        {
            all.Add(f);
        }
        if (fallback is not null)
        {
            all.Add(fallback);
        }
        foreach (var f in all)
        {
            f.Dispose();
        }
        byPath.Clear();
        byFont.Clear();
    }
}
