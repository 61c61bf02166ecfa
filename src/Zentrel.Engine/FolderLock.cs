namespace Zentrel.Engine;

/// <summary>
/// An exclusive lock on a folder, held by one open file in it for as long as the owner keeps it: the operating system
/// lets one open hold it at a time across every process, and lets it go when the holder ends, a crash included. The
/// file's content means nothing; the file is left in place, so a stale one never blocks anyone.
/// </summary>
public sealed class FolderLock : IDisposable
{
    // How a lock held elsewhere is reported: the sharing violation on Windows, the lock's "would block" (EAGAIN)
    // elsewhere.
    private const int SharingViolation = 32;
    private const int WouldBlock = 11;

    private FileStream? stream;

    private FolderLock(string path, FileStream stream)
    {
        Path = path;
        this.stream = stream;
    }

    /// <summary>The lock file.</summary>
    public string Path { get; }

    /// <summary>
    /// Takes the lock on <paramref name="folder"/> through the file <paramref name="fileName"/> in it (the folder is
    /// made when missing). Null when it cannot be taken: <paramref name="inUse"/> tells that another holder has it,
    /// otherwise <paramref name="why"/> says what failed (no access, a bad path).
    /// </summary>
    public static FolderLock? TryTake(string folder, string fileName, out bool inUse, out string why)
    {
        inUse = false;
        why = "";
        string path = System.IO.Path.Combine(folder, fileName);
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None is an exclusive lock on the open file the system keeps for every process.
            var s = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1, FileOptions.None);
            return new FolderLock(path, s);
        }
        catch (IOException e) when ((OperatingSystem.IsWindows() ? e.HResult & 0xFFFF : e.HResult) is SharingViolation or WouldBlock)
        {
            inUse = true;
            why = "it is in use by another process";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            why = e.Message;
            return null;
        }
    }

    /// <summary>Lets the lock go (the file stays).</summary>
    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
