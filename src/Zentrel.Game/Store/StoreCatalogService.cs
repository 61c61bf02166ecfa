using Zentrel.Engine;

namespace Zentrel.Game.Store;

/// <summary>
/// Holds the catalog the shop shows and where it came from. At start-up the cached server catalog wins over the
/// packed fallback; later server catalogs replace it only under the revision rules, so an older or conflicting
/// answer never undoes a newer one. Main thread only.
/// </summary>
public static class StoreCatalogService
{
    public const string CacheFile = "store_cache.json";
    public const string FallbackResource = "Store/store_fallback";

    public static StoreCatalog Current { get; private set; } = StoreCatalog.Empty;

    /// <summary>"empty", "fallback", "cache" or "remote".</summary>
    public static string Source { get; private set; } = "empty";

    /// <summary>Raised whenever <see cref="Current"/> is set.</summary>
    public static event Action? Changed;

    public static string CachePath => Storage.PathOf(CacheFile);

    /// <summary>
    /// Largest cache read (and written). A catalog of a few dozen packs is a few kilobytes; a file near this size is
    /// damage, and reading it whole could take the memory.
    /// </summary>
    public const long MaxCacheBytes = 1024 * 1024;

    public static void LoadLocal()
    {
        string? cached = SafeRead(CachePath);
        if (cached is not null && StoreCatalog.TryParse(cached, StoreCatalog.Revision.Required, out var fromCache, out _))
        {
            // A cache that fails is passed over and left on disk; the next accepted server catalog overwrites it.
            Set(fromCache!, "cache");
            return;
        }
        string? fallback = Resources.LoadText(FallbackResource);
        if (fallback is not null)
        {
            if (StoreCatalog.TryParse(fallback, StoreCatalog.Revision.Forbidden, out var packed, out string? error))
            {
                Set(packed!, "fallback");
                return;
            }
            Log.Error("[Store] bundled fallback rejected: " + error);
        }
        Set(StoreCatalog.Empty, "empty");
    }

    /// <summary>Takes a catalog text from the server when the revision rules allow it.</summary>
    public static bool ApplyRemoteData(string? dataJson)
    {
        if (!StoreCatalog.TryParse(dataJson, StoreCatalog.Revision.Required, out var next, out string? error))
        {
            Log.Warning("[Store] remote config rejected, keeping " + Source + ": " + error);
            return false;
        }
        var current = Current;
        bool fromServer = Source is "cache" or "remote";
        if (fromServer && next!.revision < current.revision)
        {
            Log.Warning("[Store] ignored older revision " + next.revision + " < " + current.revision);
            return false;
        }
        if (next!.revision == current.revision && string.Equals(next.SourceJson, current.SourceJson, StringComparison.Ordinal))
        {
            Source = "remote";
            return true;
        }
        if (fromServer && next.revision == current.revision)
        {
            Log.Warning("[Store] same revision " + next.revision + " with different content, ignored");
            return false;
        }
        try
        {
            if (System.Text.Encoding.UTF8.GetByteCount(dataJson!) > MaxCacheBytes)
            {
                throw new IOException("the catalog is larger than the " + FileProbe.Size(MaxCacheBytes) + " a cache can be");
            }
            WriteCache(dataJson!);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning("[Store] cache write failed: " + e.Message);
        }
        Set(next, "remote");
        return true;
    }

    public static void Set(StoreCatalog catalog, string source)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        Current = catalog;
        Source = source;
        Changed?.Invoke();
    }

    /// <summary>
    /// The file's text, or null when it is missing or cannot be read. Only a regular file of at most
    /// <see cref="MaxCacheBytes"/> is opened: a pipe would wait for a writer for ever, a huge file take the memory.
    /// </summary>
    public static string? SafeRead(string path)
    {
        try
        {
            switch (Storage.KindOf(path))
            {
                case FileKind.Missing:
                    return null;
                case FileKind.Regular:
                    break;
                default:
                    Log.Warning("[Store] cache not read: " + path + " is not a regular file");
                    return null;
            }
            long length = Storage.LengthOf(path);
            if (length > MaxCacheBytes)
            {
                Log.Warning("[Store] cache not read: " + path + " is " + FileProbe.Size(length) + ", more than the "
                    + FileProbe.Size(MaxCacheBytes) + " a catalog can be");
                return null;
            }
            return Storage.ReadAllText(path);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    // Written beside the cache and swapped in, so a crash mid-write leaves the previous cache whole.
    private static void WriteCache(string text)
    {
        string path = CachePath;
        string temp = path + ".tmp";
        Storage.WriteAllText(temp, text, flushToDisk: true);
        Storage.Rename(temp, path);
    }

    internal static void ResetForTests()
    {
        Current = StoreCatalog.Empty;
        Source = "empty";
        Changed = null;
    }
}
