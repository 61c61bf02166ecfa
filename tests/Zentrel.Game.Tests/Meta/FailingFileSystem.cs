using Zentrel.Engine;

namespace Zentrel.Game.Tests.Meta;

/// <summary>The real file system, except that reading one chosen file fails.</summary>
internal sealed class FailingFileSystem : IFileSystem
{
    private readonly IFileSystem real = PhysicalFileSystem.Instance;

    public string? FailReadsOf { get; init; }

    public bool FileExists(string path) => real.FileExists(path);

    public string ReadAllText(string path) => path == FailReadsOf ? throw new IOException("disk on fire") : real.ReadAllText(path);

    public byte[] ReadAllBytes(string path) => path == FailReadsOf ? throw new IOException("disk on fire") : real.ReadAllBytes(path);

    public void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool flushToDisk) => real.WriteAllBytes(path, bytes, flushToDisk);

    public void Move(string source, string destination, bool overwrite) => real.Move(source, destination, overwrite);

    public void Replace(string source, string destination, string? backup) => real.Replace(source, destination, backup);

    public void Delete(string path) => real.Delete(path);

    public void CreateDirectory(string path) => real.CreateDirectory(path);
}
