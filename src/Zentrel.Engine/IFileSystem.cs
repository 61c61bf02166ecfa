namespace Zentrel.Engine;

/// <summary>
/// The file operations the persistent data folder needs. <see cref="Storage"/> goes through one of these so
/// tests can put a failing or read-only file system in place of the real one. Every member raises an
/// <see cref="IOException"/> (or <see cref="UnauthorizedAccessException"/>) when the operation fails.
/// </summary>
public interface IFileSystem
{
    /// <summary>Whether a file (not a folder) exists at the path.</summary>
    bool FileExists(string path);

    /// <summary>What is at the path (links followed), found without opening it: a pipe or a device is never opened.</summary>
    FileKind KindOf(string path) => FileProbe.KindOf(path);

    /// <summary>The size in bytes of the regular file at the path, found without reading it.</summary>
    long LengthOf(string path) => FileProbe.LengthOf(path);

    /// <summary>The whole file as UTF-8 text.</summary>
    string ReadAllText(string path);

    /// <summary>The whole file's bytes.</summary>
    byte[] ReadAllBytes(string path);

    /// <summary>
    /// Creates or truncates the file and writes the bytes; with <paramref name="flushToDisk"/> the data is on the
    /// storage device (not only in the operating system's cache) before the call returns.
    /// </summary>
    void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool flushToDisk);

    /// <summary>Renames a file; an existing destination is replaced when <paramref name="overwrite"/> is set.</summary>
    void Move(string source, string destination, bool overwrite);

    /// <summary>
    /// Puts <paramref name="source"/> in place of <paramref name="destination"/> in one step; the old destination
    /// becomes <paramref name="backup"/> (an older backup is overwritten) when a backup path is given. The
    /// source is gone afterwards. The destination must exist.
    /// </summary>
    void Replace(string source, string destination, string? backup);

    /// <summary>Deletes a file; a missing file is not an error.</summary>
    void Delete(string path);

    /// <summary>Creates a folder and its parents; an existing folder is not an error.</summary>
    void CreateDirectory(string path);

    /// <summary>
    /// Makes the folder's entries (the names a rename or replace changed) durable on the storage device; see
    /// <see cref="FolderSync"/>.
    /// </summary>
    void FlushFolder(string path) => FolderSync.Flush(path);
}
