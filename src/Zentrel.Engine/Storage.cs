using System.Text;

namespace Zentrel.Engine;

/// <summary>
/// The writable persistent data folder: where it is, and whole-file reads, writes, renames and replaces inside
/// it. All file access goes through <see cref="FileSystem"/>, which tests may swap. Failures surface as
/// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>; callers decide what a failure means.
/// </summary>
public static class Storage
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Folder name under the user's data directory.</summary>
    public const string FolderName = "zentrel";

    /// <summary>The file system all operations go through.</summary>
    public static IFileSystem FileSystem { get; set; } = PhysicalFileSystem.Instance;

    /// <summary>
    /// A folder that replaces the default persistent data folder (the app's --data-dir); null or empty for the
    /// default. A relative path is taken from the working directory at the time it is set.
    /// </summary>
    public static string? DataDirectorySetting
    {
        get => dataDirectorySetting;
        set => dataDirectorySetting = string.IsNullOrWhiteSpace(value) ? null : Path.GetFullPath(value);
    }

    private static string? dataDirectorySetting;

    /// <summary>The user's data directory joined with <see cref="FolderName"/>.</summary>
    public static string DefaultPersistentDataPath
    {
        get
        {
            string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            // Without a home directory (bare containers) keep the data beside the binaries rather than in the working directory.
            if (string.IsNullOrEmpty(root))
            {
                root = AppContext.BaseDirectory;
            }
            return Path.Combine(root, FolderName);
        }
    }

    /// <summary>The persistent data folder in use: the setting when given, otherwise the default. It may not exist yet.</summary>
    public static string PersistentDataPath => dataDirectorySetting ?? DefaultPersistentDataPath;

    /// <summary>Full path of a file in the persistent data folder.</summary>
    public static string PathOf(string fileName) => Path.Combine(PersistentDataPath, fileName);

    /// <summary>Whether the file exists.</summary>
    public static bool Exists(string path) => FileSystem.FileExists(path);

    /// <summary>What is at the path; see <see cref="IFileSystem.KindOf"/>.</summary>
    public static FileKind KindOf(string path) => FileSystem.KindOf(path);

    /// <summary>The size of the regular file at the path, without reading it.</summary>
    public static long LengthOf(string path) => FileSystem.LengthOf(path);

    /// <summary>The whole file as text.</summary>
    public static string ReadAllText(string path) => FileSystem.ReadAllText(path);

    /// <summary>The whole file's bytes.</summary>
    public static byte[] ReadAllBytes(string path) => FileSystem.ReadAllBytes(path);

    /// <summary>Writes the whole file as UTF-8 (no byte-order mark), creating its folder when needed.</summary>
    public static void WriteAllText(string path, string text, bool flushToDisk = false) =>
        WriteAllBytes(path, Utf8NoBom.GetBytes(text), flushToDisk);

    /// <summary>
    /// Writes the whole file, creating its folder when needed; see <see cref="IFileSystem.WriteAllBytes"/>. A pipe,
    /// device or socket in the file's place is removed first: opening a pipe to write waits for a reader for ever.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool flushToDisk = false)
    {
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            FileSystem.CreateDirectory(folder);
        }
        if (FileSystem.KindOf(path) == FileKind.Other)
        {
            FileSystem.Delete(path);
        }
        FileSystem.WriteAllBytes(path, bytes, flushToDisk);
    }

    /// <summary>Makes the renames and replaces done in the folder durable; see <see cref="IFileSystem.FlushFolder"/>.</summary>
    public static void FlushFolder(string folder) => FileSystem.FlushFolder(folder);

    /// <summary>Renames a file, replacing an existing destination.</summary>
    public static void Rename(string source, string destination) => FileSystem.Move(source, destination, overwrite: true);

    /// <summary>Puts <paramref name="source"/> in place of the existing <paramref name="destination"/>, keeping the old one as <paramref name="backup"/>.</summary>
    public static void Replace(string source, string destination, string? backup) => FileSystem.Replace(source, destination, backup);

    /// <summary>Deletes a file if it exists.</summary>
    public static void Delete(string path) => FileSystem.Delete(path);

    /// <summary>Back to the real file system and the default folder.</summary>
    internal static void ResetForTests()
    {
        FileSystem = PhysicalFileSystem.Instance;
        dataDirectorySetting = null;
    }
}
