using System.Runtime.InteropServices;

namespace Zentrel.Tests.CommonSupport;

/// <summary>Files a reader must never open or read whole: named pipes, and huge files that take no disk.</summary>
internal static class HostileFiles
{
    /// <summary>Makes a named pipe at the path.</summary>
    public static void Pipe(string path)
    {
        if (MakeFifo(path, 0x1B6) != 0)
        {
            throw new IOException("mkfifo failed: " + Marshal.GetLastPInvokeError());
        }
    }

    /// <summary>A file of that many bytes, all a hole: the size is real, the disk stays free.</summary>
    public static void Sparse(string path, long bytes)
    {
        using var f = new FileStream(path, FileMode.Create, FileAccess.Write);
        f.SetLength(bytes);
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
