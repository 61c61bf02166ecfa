using Zentrel.Engine;

namespace Zentrel.GrantFuzz;

/// <summary>
/// The machine's file system with a switch that makes every write, rename and replace fail, as a full disk does.
/// Reads always work. Writes skip the flush to the device: a simulated end of the process keeps the operating
/// system's cache, and the real kills run the real file system.
/// </summary>
internal sealed class FlakyFileSystem : IFileSystem
{
    private readonly IFileSystem inner = PhysicalFileSystem.Instance;

    public bool Failing { get; set; }

    public int FailedWrites { get; private set; }

    public bool FileExists(string path) => inner.FileExists(path);

    public FileKind KindOf(string path) => inner.KindOf(path);

    public long LengthOf(string path) => inner.LengthOf(path);

    public string ReadAllText(string path) => inner.ReadAllText(path);

    public byte[] ReadAllBytes(string path) => inner.ReadAllBytes(path);

    public void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool flushToDisk)
    {
        Check();
        inner.WriteAllBytes(path, bytes, flushToDisk: false);
    }

    public void Move(string source, string destination, bool overwrite)
    {
        Check();
        inner.Move(source, destination, overwrite);
    }

    public void Replace(string source, string destination, string? backup)
    {
        Check();
        inner.Replace(source, destination, backup);
    }

    public void Delete(string path)
    {
        Check();
        inner.Delete(path);
    }

    public void CreateDirectory(string path) => inner.CreateDirectory(path);

    public void FlushFolder(string path)
    {
        Check();
    }

    private void Check()
    {
        if (Failing)
        {
            FailedWrites++;
            throw new IOException("No space left on device");
        }
    }
}
