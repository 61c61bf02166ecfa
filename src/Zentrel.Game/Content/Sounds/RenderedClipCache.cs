using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Zentrel.Engine.Audio;

namespace Zentrel.Game.Content.Sounds;

/// <summary>
/// Keeps a long synthesised clip's samples in the user's cache folder, so a start after the first reads them instead
/// of rendering them again (see <see cref="BuildCacheFile"/>: one build's files, anything else rendered over).
/// </summary>
internal static class RenderedClipCache
{
    private const uint Magic = 0x5a50434d; // "ZPCM"
    private const int HeaderBytes = BuildCacheFile.PrefixBytes + 4 + 4;
    private const int MaxSamples = 48_000 * 600;

    /// <summary>
    /// The samples of the named clip: from the folder when it holds this build's copy, else rendered and stored there
    /// (a null folder only renders).
    /// </summary>
    public static PcmBuffer Load(string? folder, string name, Func<PcmBuffer> render) =>
        BuildCacheFile.Load(folder, name + ".pcm", Magic, HeaderBytes + (long)MaxSamples * 4, Read, render, Write,
            pcm => BitConverter.IsLittleEndian && pcm.Samples.Length <= MaxSamples);

    /// <summary>The named clip's samples in the game's own cache folder.</summary>
    public static PcmBuffer Load(string name, Func<PcmBuffer> render) => Load(BuildCacheFile.UserFolder, name, render);

    private static PcmBuffer? Read(FileStream file, long rest)
    {
        if (rest < 8 || (rest - 8) % 4 != 0 || !BitConverter.IsLittleEndian)
        {
            return null;
        }
        Span<byte> header = stackalloc byte[8];
        file.ReadExactly(header);
        int rate = BinaryPrimitives.ReadInt32LittleEndian(header);
        int count = BinaryPrimitives.ReadInt32LittleEndian(header[4..]);
        if (rate <= 0 || count <= 0 || count > MaxSamples || (long)count * 4 != rest - 8)
        {
            return null;
        }
        // Straight into the clip's own samples: the tune is megabytes, and a copy of it would be garbage at once.
        var pcm = new PcmBuffer(rate, count);
        file.ReadExactly(MemoryMarshal.AsBytes(pcm.Samples.AsSpan()));
        return AllFinite(pcm.Samples) ? pcm : null;
    }

    private static void Write(FileStream file, PcmBuffer pcm)
    {
        Span<byte> header = stackalloc byte[8];
        BinaryPrimitives.WriteInt32LittleEndian(header, pcm.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], pcm.Samples.Length);
        file.Write(header);
        file.Write(MemoryMarshal.AsBytes(pcm.Samples.AsSpan()));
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
}
