namespace Zentrel.Engine;

/// <summary>
/// The read-only resource folder: texts shipped under content/resources next to the binaries, and object
/// templates that content code registers under a path. Paths use "/" and carry no extension
/// ("Store/store_fallback", "UI/TarnixSdkGiftCode").
/// </summary>
public static class Resources
{
    private static readonly string[] TextExtensions = { ".json", ".txt" };
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Func<SceneObject>> Builders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, SceneObject> Templates = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Asset> Assets = new(StringComparer.Ordinal);

    /// <summary>Default folder of the resource texts.</summary>
    public static string DefaultRootPath => Path.Combine(AppContext.BaseDirectory, "content", "resources");

    /// <summary>Folder the texts are read from.</summary>
    public static string RootPath { get; set; } = DefaultRootPath;

    /// <summary>
    /// The text of the resource at <paramref name="path"/> (tried with ".json", then ".txt", then as given), or
    /// null when there is none or it cannot be read (logged as a warning).
    /// </summary>
    public static string? LoadText(string path)
    {
        string? basePath = Resolve(path);
        if (basePath is null)
        {
            return null;
        }
        foreach (var candidate in Candidates(basePath))
        {
            if (!File.Exists(candidate))
            {
                continue;
            }
            try
            {
                return File.ReadAllText(candidate);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("[Resources] read failed " + candidate + ": " + e.Message);
                return null;
            }
        }
        return null;
    }

    /// <summary>Whether a text resource exists at the path.</summary>
    public static bool TextExists(string path)
    {
        string? basePath = Resolve(path);
        return basePath is not null && Candidates(basePath).Any(File.Exists);
    }

    /// <summary>Registers a template built by <paramref name="build"/> the first time it is asked for.</summary>
    public static void RegisterTemplate(string path, Func<SceneObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        lock (Gate)
        {
            Templates.Remove(path);
            Builders[path] = build;
        }
    }

    /// <summary>Registers a ready template.</summary>
    public static void RegisterTemplate(string path, SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        lock (Gate)
        {
            Builders.Remove(path);
            Templates[path] = template;
        }
    }

    /// <summary>The template registered at the path (built on first use), or null when none is.</summary>
    public static SceneObject? LoadTemplate(string path)
    {
        Func<SceneObject>? build;
        lock (Gate)
        {
            if (Templates.TryGetValue(path, out var ready))
            {
                return ready;
            }
            if (!Builders.TryGetValue(path, out build))
            {
                return null;
            }
        }
        var built = build();
        lock (Gate)
        {
            // A registration made while building wins over the stale builder.
            if (Builders.TryGetValue(path, out var current) && current == build)
            {
                Builders.Remove(path);
                Templates[path] = built;
            }
        }
        return built;
    }

    /// <summary>Registers a shared asset (a font, a texture) under a resource path; null removes it.</summary>
    public static void RegisterAsset(string path, Asset? asset)
    {
        lock (Gate)
        {
            if (asset is null)
            {
                Assets.Remove(path);
            }
            else
            {
                Assets[path] = asset;
            }
        }
    }

    /// <summary>The asset of that type registered at the path, or null when there is none (or it was released).</summary>
    public static T? LoadAsset<T>(string path) where T : Asset
    {
        lock (Gate)
        {
            return Assets.TryGetValue(path, out var a) && a is T typed && !typed.IsDestroyed ? typed : null;
        }
    }

    /// <summary>Forgets every template and asset and restores the default folder.</summary>
    internal static void ResetForTests()
    {
        lock (Gate)
        {
            Builders.Clear();
            Templates.Clear();
            Assets.Clear();
        }
        RootPath = DefaultRootPath;
    }

    private static IEnumerable<string> Candidates(string basePath)
    {
        foreach (var ext in TextExtensions)
        {
            yield return basePath + ext;
        }
        yield return basePath;
    }

    // Resource paths are relative to the folder; anything that would leave it is refused.
    private static string? Resolve(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path))
        {
            Log.Warning("[Resources] bad resource path: " + path);
            return null;
        }
        string root = Path.GetFullPath(RootPath);
        string full = Path.GetFullPath(Path.Combine(root, path.Replace('\\', '/')));
        string rootWithSlash = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSlash, StringComparison.Ordinal))
        {
            Log.Warning("[Resources] bad resource path: " + path);
            return null;
        }
        return full;
    }
}
