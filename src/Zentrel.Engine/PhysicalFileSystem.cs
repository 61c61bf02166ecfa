/*
 * Passes file operations straight to System.IO through one shared, stateless instance, so
 * exceptions from File, Directory and FileStream reach the caller unchanged; only WriteAllBytes
 * adds steps of its own.
 */
namespace Zentrel.Engine;

/// <summary>The machine's file system.</summary>
public sealed class PhysicalFileSystem : IFileSystem
{
    /// <summary>The one instance.</summary>
    public static readonly PhysicalFileSystem Instance = new();

    private PhysicalFileSystem()
    {
    }

    /// <inheritdoc />
    public bool FileExists(string path) => File.Exists(path);

    /// <inheritdoc />
    public string ReadAllText(string path) => File.ReadAllText(path);

    /// <inheritdoc />
    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    /// <inheritdoc />
    public void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool flushToDisk)
    {
        // Create truncates an existing file, None bars other opens until the stream is disposed,
        // and a buffer size of 1 turns off FileStream's own buffering.
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1);
        stream.Write(bytes);
        if (flushToDisk)
        {
            // Disposing only hands the bytes to the operating system; this call also makes it push
            // its cached data to the device before returning.
            stream.Flush(flushToDisk: true);
        }
    }

    /// <inheritdoc />
    public void Move(string source, string destination, bool overwrite) => File.Move(source, destination, overwrite);

    /// <inheritdoc />
    public void Replace(string source, string destination, string? backup) =>
        File.Replace(source, destination, backup, ignoreMetadataErrors: true);

    /// <inheritdoc />
    public void Delete(string path) => File.Delete(path);

    /// <inheritdoc />
    public void CreateDirectory(string path) => Directory.CreateDirectory(path);
}
