using Zentrel.Engine;

namespace Zentrel.Game.Tests.Meta;

/// <summary>
/// The real file system, except that reading or moving one chosen file fails (or flushing folders); every read is
/// recorded, and every change in <see cref="Changes"/> with its file's name.
/// </summary>
internal sealed class FailingFileSystem : IFileSystem
{
    private readonly IFileSystem real = PhysicalFileSystem.Instance;

    public string? FailReadsOf { get; init; }

    /// <summary>
    /// Settable after creation, unlike FailReadsOf, so a test can start or end the failure midway.
    /// </summary>
    public string? FailMovesOf { get; set; }

    public bool FailFolderFlushes { get; set; }

    /// <summary>Every file whose contents were read, in order.</summary>
    public List<string> Reads { get; } = new();

    /// <summary>Every write, rename, replace and folder flush, in order ("write x.tmp flushed", "replace x.tmp x", "flush folder").</summary>
    public List<string> Changes { get; } = new();

    public bool FileExists(string path) => real.FileExists(path);

    public string ReadAllText(string path)
    {
        // Recorded before the failure check, so a read that throws is listed too.
        Reads.Add(path);
        return path == FailReadsOf ? throw new IOException("disk on fire") : real.ReadAllText(path);
    }

    public byte[] ReadAllBytes(string path)
    {
        Reads.Add(path);
        return path == FailReadsOf ? throw new IOException("disk on fire") : real.ReadAllBytes(path);
    }

    public void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool flushToDisk)
    {
        Changes.Add("write " + Path.GetFileName(path) + (flushToDisk ? " flushed" : ""));
        real.WriteAllBytes(path, bytes, flushToDisk);
    }

    public void Move(string source, string destination, bool overwrite)
    {
        if (source == FailMovesOf)
        {
            throw new IOException("read-only medium");
        }
        Changes.Add("move " + Path.GetFileName(source) + " " + Path.GetFileName(destination));
        real.Move(source, destination, overwrite);
    }

    public void Replace(string source, string destination, string? backup)
    {
        Changes.Add("replace " + Path.GetFileName(source) + " " + Path.GetFileName(destination));
        real.Replace(source, destination, backup);
    }

    public void FlushFolder(string path)
    {
        if (FailFolderFlushes)
        {
            throw new IOException("the folder could not be flushed to the disk");
        }
        Changes.Add("flush folder");
        real.FlushFolder(path);
    }

    public void Delete(string path) => real.Delete(path);

    public void CreateDirectory(string path) => real.CreateDirectory(path);
}
