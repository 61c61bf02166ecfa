using System.Numerics;

namespace Zentrel.Engine.Audio;

/// <summary>
/// The audio output: the backend that plays (none headless) and the record of every sound started, which
/// tests read to see what played.
/// </summary>
public static class Audio
{
    private static readonly List<PlayedSound> played = new(64);

    /// <summary>The device backend, or null (silent, record only).</summary>
    public static IAudioBackend? Backend { get; set; }

    /// <summary>Most recent starts kept in <see cref="Played"/>; older ones are dropped.</summary>
    public static int RecordLimit { get; set; } = 1024;

    /// <summary>Sounds started so far, oldest first (at most <see cref="RecordLimit"/>).</summary>
    public static IReadOnlyList<PlayedSound> Played => played;

    /// <summary>Forgets the record.</summary>
    public static void ClearPlayed() => played.Clear();

    /// <summary>Plays a clip once at a world position at a volume (0–1), with no source to control it.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null || clip.IsDestroyed)
        {
            return;
        }
        float v = MathUtil.Clamp01(volume);
        Record(clip, PlayKind.AtPoint, v, loop: false, source: null, position);
        Backend?.Play(clip, v, loop: false, startTime: 0f);
    }

    internal static void Record(AudioClip clip, PlayKind kind, float volume, bool loop, string? source, Vector3? position)
    {
        var time = World.Current?.Time;
        if (played.Count >= Math.Max(1, RecordLimit))
        {
            played.RemoveAt(0);
        }
        played.Add(new PlayedSound(clip, kind, volume, loop, time?.TimeSinceStart ?? 0f, time?.FrameCount ?? 0, source, position));
    }

    /// <summary>Drops the backend and the record (between tests and at shutdown).</summary>
    public static void Reset()
    {
        Backend = null;
        RecordLimit = 1024;
        played.Clear();
    }
}
