using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Zentrel.Engine;
using Zentrel.Engine.Audio;

namespace Zentrel.Game.Content.Sounds;

/// <summary>
/// Keeps a long synthesised clip's samples in the user's cache folder, so a start after the first reads them instead
/// of rendering them again. A file belongs to one build of the game (its module id is in the header); a missing,
/// short, damaged or foreign file is rendered over. The cache is never needed: every failure falls back to rendering.
/// </summary>
internal static class RenderedClipCache
{
    private const uint Magic = 0x5a50434d; // "ZPCM"
    private const int HeaderBytes = 4 + 16 + 4 + 4;
    private const int MaxSamples = 48_000 * 600;

    /// <summary>The user's cache folder for the game, or null where there is none.</summary>
    public static readonly string? UserFolder = DefaultFolder();

    /// <summary>
    /// The samples of the named clip: from the folder when it holds this build's copy, else rendered and stored there
    /// (a null folder only renders).
    /// </summary>
    public static PcmBuffer Load(string? folder, string name, Func<PcmBuffer> render)
    {
        string? path = folder is not null ? Path.Combine(folder, name + ".pcm") : null;
        if (path is not null && TryRead(path) is PcmBuffer cached)
        {
            return cached;
        }
        var pcm = render();
        if (path is not null)
        {
            TryWrite(path, pcm);
        }
        return pcm;
    }

    private static Guid BuildId => typeof(RenderedClipCache).Assembly.ManifestModule.ModuleVersionId;

    private static PcmBuffer? TryRead(string path)
    {
        // Only a regular file is opened: a pipe put in its place would hang the read.
        if (!FileProbe.CanRead(path, HeaderBytes + (long)MaxSamples * 4, out _))
        {
            return null;
        }
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            long length = file.Length;
            if (length < HeaderBytes || length > HeaderBytes + (long)MaxSamples * 4 || (length - HeaderBytes) % 4 != 0)
            {
                return null;
            }
            Span<byte> header = stackalloc byte[HeaderBytes];
            file.ReadExactly(header);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic || new Guid(header.Slice(4, 16)) != BuildId)
            {
                return null;
            }
            int rate = BinaryPrimitives.ReadInt32LittleEndian(header[20..]);
            int count = BinaryPrimitives.ReadInt32LittleEndian(header[24..]);
            if (rate <= 0 || count <= 0 || (long)count * 4 != length - HeaderBytes || !BitConverter.IsLittleEndian)
            {
                return null;
            }
            // Straight into the clip's own samples: the tune is megabytes, and a copy of it would be garbage at once.
            var pcm = new PcmBuffer(rate, count);
            file.ReadExactly(MemoryMarshal.AsBytes(pcm.Samples.AsSpan()));
            return AllFinite(pcm.Samples) ? pcm : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            // Missing, unreadable or cut short while being read (EndOfStreamException is an IOException).
            return null;
        }
    }

    private static bool AllFinite(float[] samples)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            if (!float.IsFinite(samples[i]))
            {
                return false;
            }
        }
        return true;
    }

    private static void TryWrite(string path, PcmBuffer pcm)
    {
        if (!BitConverter.IsLittleEndian || pcm.Samples.Length > MaxSamples)
        {
            return;
        }
        // Written beside and moved over in one step, so a reader (another copy of the game) never sees half a file.
        string temp = path + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            Span<byte> header = stackalloc byte[HeaderBytes];
            BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
            BuildId.TryWriteBytes(header.Slice(4, 16));
            BinaryPrimitives.WriteInt32LittleEndian(header[20..], pcm.SampleRate);
            BinaryPrimitives.WriteInt32LittleEndian(header[24..], pcm.Samples.Length);
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                file.Write(header);
                file.Write(MemoryMarshal.AsBytes(pcm.Samples.AsSpan()));
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    private static string? DefaultFolder()
    {
        try
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            if (OperatingSystem.IsLinux())
            {
                string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                string? root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : home.Length > 0 ? Path.Combine(home, ".cache") : null;
                return root is null ? null : Path.Combine(root, "zentrel");
            }
            string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return local.Length > 0 ? Path.Combine(local, "zentrel", "cache") : null;
        }
        catch (Exception ex) when (ex is ArgumentException or PlatformNotSupportedException)
        {
            return null;
        }
    }
}
