using System.Runtime.InteropServices;

namespace Zentrel.Engine;

/// <summary>
/// Makes a folder's entries durable. A rename is a change to the folder, not to the file: after a power cut the
/// folder may still name the old file (or none) even though the new file's bytes were flushed, unless the folder
/// itself is flushed after the rename. Linux only; elsewhere the rename is left to the platform.
/// </summary>
public static class FolderSync
{
    private const int ReadOnly = 0;
    private const int DirectoryOnly = 0x10000;
    private const int CloseOnExec = 0x80000;
    private const int ErrInvalid = 22;
    private const int ErrInterrupted = 4;

    private static readonly bool Supported = OperatingSystem.IsLinux();

    /// <summary>Flushes the folder's entries to the device; raises <see cref="IOException"/> when that fails.</summary>
    public static void Flush(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        if (!Supported)
        {
            return;
        }
        int fd;
        try
        {
            fd = Open(folder, ReadOnly | DirectoryOnly | CloseOnExec);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return;
        }
        if (fd < 0)
        {
            throw new IOException("the folder " + folder + " could not be opened to flush it (errno " + Marshal.GetLastPInvokeError() + ")");
        }
        try
        {
            int result;
            int errno;
            do
            {
                result = Fsync(fd);
                errno = result == 0 ? 0 : Marshal.GetLastPInvokeError();
            }
            while (result != 0 && errno == ErrInterrupted);
            // A file system that cannot flush folders (EINVAL) keeps its entries its own way.
            if (result != 0 && errno != ErrInvalid)
            {
                throw new IOException("the folder " + folder + " could not be flushed to the disk (errno " + errno + ")");
            }
        }
        finally
        {
            _ = Close(fd);
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);
}
