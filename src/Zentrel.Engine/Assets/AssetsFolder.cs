namespace Zentrel.Engine.Assets;

/// <summary>
/// The read-only assets folder: content/ next to the binaries by default. Files in it are read through an
/// <see cref="AssetRequest"/>. Paths are relative to the folder with "/" separators ("config/app.json"), or full
/// paths inside it; anything that would leave the folder is refused.
/// </summary>
public static class AssetsFolder
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, string> Redirects = new(StringComparer.Ordinal);
    private static string rootPath = DefaultRootPath;

    /// <summary>Default folder: "content" beside the binaries.</summary>
    public static string DefaultRootPath => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The folder in use (a relative setting is taken from the working directory).</summary>
    public static string RootPath
    {
        get => rootPath;
        set => rootPath = string.IsNullOrWhiteSpace(value) ? DefaultRootPath : Path.GetFullPath(value);
    }

    /// <summary>What reads the files; tests swap it to make reads slow or fail.</summary>
    public static IAssetReader Reader { get; set; } = FileAssetReader.Instance;

    /// <summary>
    /// Serves the asset at <paramref name="relativePath"/> from <paramref name="filePath"/> instead (the app's command
    /// line can point one shipped file elsewhere). A null or empty file path removes the redirect.
    /// </summary>
    public static void Redirect(string relativePath, string? filePath)
    {
        string key = Normalize(relativePath) ?? throw new ArgumentException("Not a path inside the assets folder: " + relativePath, nameof(relativePath));
        lock (Gate)
        {
            if (string.IsNullOrWhiteSpace(filePath))
            {
                Redirects.Remove(key);
            }
            else
            {
                Redirects[key] = Path.GetFullPath(filePath);
            }
        }
    }

    /// <summary>Back to the default folder and reader, without redirects.</summary>
    internal static void ResetForTests()
    {
        lock (Gate)
        {
            Redirects.Clear();
        }
        rootPath = DefaultRootPath;
        Reader = FileAssetReader.Instance;
    }

    /// <summary>The file a path of the folder is read from, or null when the path leaves the folder.</summary>
    internal static string? Resolve(string path)
    {
        string? relative = Normalize(path);
        if (relative is null)
        {
            return null;
        }
        lock (Gate)
        {
            if (Redirects.TryGetValue(relative, out var redirected))
            {
                return redirected;
            }
        }
        return Path.GetFullPath(Path.Combine(Root(), relative));
    }

    // The path relative to the folder with "/" separators, or null when it is empty or outside the folder.
    private static string? Normalize(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return null;
        }
        string root = Root();
        string full;
        try
        {
            full = Path.GetFullPath(Path.IsPathRooted(path) ? path : Path.Combine(root, path.Replace('\\', '/')));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
        string rootWithSlash = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSlash, StringComparison.Ordinal) || full.Length == rootWithSlash.Length)
        {
            return null;
        }
        return full.Substring(rootWithSlash.Length).Replace(Path.DirectorySeparatorChar, '/');
    }

    private static string Root() => Path.GetFullPath(rootPath);
}
