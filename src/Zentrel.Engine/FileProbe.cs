using System.Buffers;
using System.Runtime.InteropServices;
using System.Text;

namespace Zentrel.Engine;

/// <summary>
/// Looks at a path before anything opens it: what kind of thing it is and how large, without reading it. A named
/// pipe opened for reading waits for a writer for ever, and a file of gigabytes read whole takes the memory
/// with it, so every reader of outside files asks here first and reads only regular files of a sane size.
/// </summary>
public static class FileProbe
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const uint StatxSize = 0x200;
    private const int ModeOffset = 28;
    private const int SizeOffset = 40;
    private const int TypeMask = 0xF000;
    private const int TypeRegular = 0x8000;
    private const int TypeDirectory = 0x4000;
    private const int ErrNoEntry = 2;
    private const int ErrNotDirectory = 20;

    private static readonly bool HasStatx = OperatingSystem.IsLinux();

    /// <summary>What is at the path, links followed.</summary>
    public static FileKind KindOf(string path) => Probe(path).Kind;

    /// <summary>The size of the file at the path in bytes (0 when it is not a regular file).</summary>
    public static long LengthOf(string path)
    {
        var (kind, length) = Probe(path);
        return kind == FileKind.Regular ? length : 0;
    }

    /// <summary>
    /// Reads a regular file of at most <paramref name="maxBytes"/> as UTF-8 text; anything else gives false with
    /// the reason in one short phrase ("it is a folder", "it is 1.2 GB, more than the 8 MB allowed", the system's
    /// message). Never opens a pipe or a device, and never reads more than the limit.
    /// </summary>
    public static bool TryReadText(string path, long maxBytes, out string text, out string why)
    {
        text = "";
        if (!CanRead(path, maxBytes, out why))
        {
            return false;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            // Read in pieces up to the limit: some files report no size (those of /proc), and a file may have
            // grown since it was looked at.
            using var whole = new MemoryStream((int)Math.Min(Math.Max(stream.Length, 0), maxBytes));
            // A borrowed piece: a catalogue of levels reads hundreds of files at start-up.
            var piece = ArrayPool<byte>.Shared.Rent(81920);
            try
            {
                int n;
                while ((n = stream.Read(piece, 0, piece.Length)) > 0)
                {
                    if (whole.Length + n > maxBytes)
                    {
                        why = $"it is larger than the {Size(maxBytes)} allowed";
                        return false;
                    }
                    whole.Write(piece, 0, n);
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(piece);
            }
            var bytes = whole.GetBuffer().AsSpan(0, (int)whole.Length);
            if (bytes.StartsWith(Utf8.Preamble))
            {
                bytes = bytes[Utf8.Preamble.Length..];
            }
            text = Utf8.GetString(bytes);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            why = ex.Message;
            return false;
        }
    }

    /// <summary>Whether the path is a regular file of at most <paramref name="maxBytes"/>; otherwise why not.</summary>
    public static bool CanRead(string path, long maxBytes, out string why)
    {
        var (kind, length) = Probe(path);
        why = kind switch
        {
            FileKind.Missing => "it does not exist (or is a link to nothing)",
            FileKind.Directory => "it is a folder, not a file",
            FileKind.Other => "it is not a regular file (a pipe, a device or a socket)",
            _ => length > maxBytes ? $"it is {Size(length)}, more than the {Size(maxBytes)} allowed" : "",
        };
        return why.Length == 0;
    }

    /// <summary>A byte count as people read it: "5000 bytes", "3.4 MB", "1.2 GB".</summary>
    public static string Size(long bytes) => bytes switch
    {
        < 1024 * 1024 => $"{bytes} bytes",
        < 1024L * 1024 * 1024 => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{bytes / (1024.0 * 1024):0.#} MB"),
        _ => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{bytes / (1024.0 * 1024 * 1024):0.#} GB"),
    };

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: true);

    private static (FileKind Kind, long Length) Probe(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return (FileKind.Missing, 0);
        }
        if (HasStatx)
        {
            var buffer = new byte[256];
            try
            {
                if (Statx(AtFdCwd, path, 0, StatxType | StatxSize, buffer) == 0)
                {
                    int mode = BitConverter.ToUInt16(buffer, ModeOffset) & TypeMask;
                    long size = BitConverter.ToInt64(buffer, SizeOffset);
                    return mode switch
                    {
                        TypeRegular => (FileKind.Regular, size),
                        TypeDirectory => (FileKind.Directory, 0),
                        _ => (FileKind.Other, 0),
                    };
                }
                int errno = Marshal.GetLastPInvokeError();
                if (errno is ErrNoEntry or ErrNotDirectory)
                {
                    return (FileKind.Missing, 0);
                }
            }
            catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException)
            {
                // A C library too old for statx: the framework's view below is what there is.
            }
        }
        return ProbeManaged(path);
    }

    // Without statx the framework's view is all there is: folders and files are told apart, and devices where
    // the platform marks them.
    private static (FileKind Kind, long Length) ProbeManaged(string path)
    {
        if (Directory.Exists(path))
        {
            return (FileKind.Directory, 0);
        }
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            return (FileKind.Missing, 0);
        }
        return (info.Attributes & FileAttributes.Device) != 0 ? (FileKind.Other, 0) : (FileKind.Regular, info.Length);
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [In, Out] byte[] buffer);
}
