using System.Buffers.Binary;
using Zentrel.Engine;

namespace Zentrel.Game.Content;

/// <summary>
/// A file the game makes for itself in the user's cache folder so that a start after the first can skip some work.
/// Every file begins with its kind's magic number and the id of the build that wrote it; a missing, short, damaged
/// or foreign file is made again and written over. The cache is never needed: every failure falls back to making.
/// </summary>
internal static class BuildCacheFile
{
    /// <summary>Bytes of the magic number and build id every file starts with.</summary>
    public const int PrefixBytes = 4 + 16;

    /// <summary>The user's cache folder for the game, or null where there is none.</summary>
    public static readonly string? UserFolder = DefaultFolder();

    // Once per process, before the first use of the user's folder.
    private static readonly Lazy<int> OrphansRemoved = new(() => CleanOrphans(UserFolder));

    private static Guid BuildId => typeof(BuildCacheFile).Assembly.ManifestModule.ModuleVersionId;

    /// <summary>
    /// Removes the temp files a copy of the game that was killed mid-write left in <paramref name="folder"/>: every
    /// "*.tmp" but those of a process that still runs (this one, or another copy writing now). Gives how many went.
    /// </summary>
    internal static int CleanOrphans(string? folder)
    {
        int removed = 0;
        try
        {
            if (folder is null || !Directory.Exists(folder))
            {
                return 0;
            }
            foreach (var path in Directory.EnumerateFiles(folder, "*.tmp"))
            {
                if (WriterRuns(Path.GetFileName(path)))
                {
                    continue;
                }
                try
                {
                    File.Delete(path);
                    removed++;
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // Left for a later start.
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
        }
        return removed;
    }

    // A temp file is named "<file>.<process id>.<thread id>.tmp" by the process writing it.
    private static bool WriterRuns(string name)
    {
        var parts = name.Split('.');
        if (parts.Length < 4 || !int.TryParse(parts[^3], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid))
        {
            return false;
        }
        if (pid == Environment.ProcessId)
        {
            return true;
        }
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            return false;
        }
    }

    /// <summary>
    /// The value kept in <paramref name="fileName"/> under the folder when the file is this build's, else made and
    /// stored there (a null folder only makes). <paramref name="read"/> gets the file after the prefix and the
    /// number of bytes that follow it, and answers null for anything it does not accept; <paramref name="write"/>
    /// writes what follows the prefix; <paramref name="storable"/>, when given, keeps a value it refuses out of the cache.
    /// </summary>
    public static T Load<T>(string? folder, string fileName, uint magic, long maxBytes, Func<FileStream, long, T?> read, Func<T> make,
        Action<FileStream, T> write, Func<T, bool>? storable = null)
        where T : class
    {
        if (folder is not null && folder == UserFolder)
        {
            _ = OrphansRemoved.Value;
        }
        string? path = folder is not null ? Path.Combine(folder, fileName) : null;
        if (path is not null && TryRead(path, magic, maxBytes, read) is T cached)
        {
            return cached;
        }
        var made = make();
        if (path is not null && (storable is null || storable(made)))
        {
            TryWrite(path, magic, made, write);
        }
        return made;
    }

    private static T? TryRead<T>(string path, uint magic, long maxBytes, Func<FileStream, long, T?> read)
        where T : class
    {
        // Only a regular file is opened: a pipe put in its place would hang the read.
        if (!FileProbe.CanRead(path, maxBytes, out _))
        {
            return null;
        }
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            long length = file.Length;
            if (length < PrefixBytes || length > maxBytes)
            {
                return null;
            }
            Span<byte> prefix = stackalloc byte[PrefixBytes];
            file.ReadExactly(prefix);
            if (BinaryPrimitives.ReadUInt32LittleEndian(prefix) != magic || new Guid(prefix.Slice(4, 16)) != BuildId)
            {
                return null;
            }
            return read(file, length - PrefixBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException or ArgumentException)
        {
            // Missing, unreadable, cut short while being read (EndOfStreamException is an IOException), or not text where text belongs.
            return null;
        }
    }

    private static void TryWrite<T>(string path, uint magic, T value, Action<FileStream, T> write)
    {
        // Written beside and moved over in one step, so a reader (another copy of the game) never sees half a file.
        string temp = path + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            Span<byte> prefix = stackalloc byte[PrefixBytes];
            BinaryPrimitives.WriteUInt32LittleEndian(prefix, magic);
            BuildId.TryWriteBytes(prefix.Slice(4, 16));
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                file.Write(prefix);
                write(file, value);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    private static string? DefaultFolder()
    {
        try
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            if (OperatingSystem.IsLinux())
            {
                string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                string? root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : home.Length > 0 ? Path.Combine(home, ".cache") : null;
                return root is null ? null : Path.Combine(root, "zentrel");
            }
            string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return local.Length > 0 ? Path.Combine(local, "zentrel", "cache") : null;
        }
        catch (Exception ex) when (ex is ArgumentException or PlatformNotSupportedException)
        {
            return null;
        }
    }
}
