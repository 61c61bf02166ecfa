/*
 * Passes calls on to the physical file system, but throws an IOException for a chosen path, so
 * that tests can meet a disk error at one exact step. Paths are compared as plain strings, so
 * another spelling of the same path goes through.
 */
using Zentrel.Engine;

namespace Zentrel.Game.Tests.Meta;

/// <summary>The real file system, except that reading or moving one chosen file fails; every read is recorded.</summary>
internal sealed class FailingFileSystem : IFileSystem
{
    private readonly IFileSystem real = PhysicalFileSystem.Instance;

    public string? FailReadsOf { get; init; }

    /// <summary>
    /// Settable after creation, unlike FailReadsOf, so a test can start or end the failure midway.
    /// </summary>
    public string? FailMovesOf { get; set; }

    /// <summary>Every file whose contents were read, in order.</summary>
    public List<string> Reads { get; } = new();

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

    public void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool flushToDisk) => real.WriteAllBytes(path, bytes, flushToDisk);

    public void Move(string source, string destination, bool overwrite)
    {
        // Matches the source, not the destination, and throws before anything is moved.
        if (source == FailMovesOf)
        {
            throw new IOException("read-only medium");
        }
        real.Move(source, destination, overwrite);
    }

    public void Replace(string source, string destination, string? backup) => real.Replace(source, destination, backup);

    public void Delete(string path) => real.Delete(path);

    public void CreateDirectory(string path) => real.CreateDirectory(path);
}
