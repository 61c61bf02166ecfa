using Raylib_cs;
using Zentrel.Engine.Audio;

namespace Zentrel.Engine.Raylib;

/// <summary>
/// Plays PCM clips on the audio device. Each voice is its own alias of the clip's sound, so one-shots of the
/// same clip overlap; looping voices are restarted as they end. Without a device the game stays silent.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> ended = new();
    private int nextVoice = 1;

    private RaylibAudio()
    {
    }

    /// <summary>
    /// Starts opening the audio device on a thread of its own, so the window and the first scene need not wait
    /// for the sound system to answer; <see cref="EndOpen"/> takes the result.
    /// </summary>
    public static Task<RaylibAudio?> BeginOpen() =>
        Task.Factory.StartNew(TryOpen, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>Waits for an open started by <see cref="BeginOpen"/>; null (after one warning) when there is no device.</summary>
    public static RaylibAudio? EndOpen(Task<RaylibAudio?> opening)
    {
        try
        {
            return opening.GetAwaiter().GetResult();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or InvalidOperationException)
        {
            Log.Warning($"[Audio] The audio device could not be opened ({ex.Message}); the game runs silently.");
            return null;
        }
    }

    /// <summary>Opens the audio device; null (after one warning) when there is none.</summary>
    public static RaylibAudio? TryOpen()
    {
        QuietAlsa.Install();
        // raylib's own failure line would repeat the warning below. The level is raylib's only one, so while the
        // device opens beside the window's first steps their warnings are held back too; errors still show.
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib_cs.Raylib.InitAudioDevice();
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            Log.Warning("[Audio] No audio device found; the game runs silently.");
            return null;
        }
        return new RaylibAudio();
    }

    /// <inheritdoc />
    public int Play(AudioClip clip, float volume, bool loop, float startTime)
    {
        if (clip.Frames == 0)
        {
            return 0;
        }
        bool owned = false;
        Sound s;
        if (startTime > 0.01f && startTime < clip.Length)
        {
            s = LoadSound(clip, (int)(startTime * clip.SampleRate));
            owned = true;
        }
        else
        {
            s = Raylib_cs.Raylib.LoadSoundAlias(Base(clip));
        }
        Raylib_cs.Raylib.SetSoundVolume(s, volume);
        Raylib_cs.Raylib.PlaySound(s);
        int id = nextVoice++;
        voices[id] = new Voice(s, clip, loop, volume, owned);
        return id;
    }

    /// <inheritdoc />
    public void Stop(int voice)
    {
        if (voices.Remove(voice, out var v))
        {
            Release(v);
        }
    }

    /// <inheritdoc />
    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            v.Volume = volume;
            Raylib_cs.Raylib.SetSoundVolume(v.Sound, volume);
        }
    }

    /// <inheritdoc />
    public void SetLoop(int voice, bool loop)
    {
        if (voices.TryGetValue(voice, out var v))
        {
            v.Loop = loop;
        }
    }

    /// <inheritdoc />
    public bool IsPlaying(int voice) => voices.ContainsKey(voice);

    /// <summary>Once a frame: restarts looping voices that ran out and frees finished ones.</summary>
    public void Update()
    {
        foreach (var (id, v) in voices)
        {
            if (Raylib_cs.Raylib.IsSoundPlaying(v.Sound))
            {
                continue;
            }
            if (v.Loop)
            {
                if (v.Owned)
                {
                    // A voice started part-way loops over the whole clip from then on.
                    Raylib_cs.Raylib.UnloadSound(v.Sound);
                    v.Sound = Raylib_cs.Raylib.LoadSoundAlias(Base(v.Clip));
                    v.Owned = false;
                    Raylib_cs.Raylib.SetSoundVolume(v.Sound, v.Volume);
                }
                Raylib_cs.Raylib.PlaySound(v.Sound);
            }
            else
            {
                ended.Add(id);
            }
        }
        foreach (var id in ended)
        {
            Stop(id);
        }
        ended.Clear();
    }

    private Sound Base(AudioClip clip)
    {
        if (!sounds.TryGetValue(clip, out var s))
        {
            s = LoadSound(clip, 0);
            sounds[clip] = s;
        }
        return s;
    }

    private static Sound LoadSound(AudioClip clip, int fromFrame)
    {
        var samples = clip.Samples[(fromFrame * clip.Channels)..];
        fixed (float* p = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = p,
            };
            // raylib converts and copies the samples into its own buffer.
            return Raylib_cs.Raylib.LoadSoundFromWave(wave);
        }
    }

    private static void Release(Voice v)
    {
        Raylib_cs.Raylib.StopSound(v.Sound);
        if (v.Owned)
        {
            Raylib_cs.Raylib.UnloadSound(v.Sound);
        }
        else
        {
            Raylib_cs.Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    /// <summary>Stops every voice, frees the sounds and closes the device.</summary>
    public void Dispose()
    {
        foreach (var v in voices.Values)
        {
            Release(v);
        }
        voices.Clear();
        foreach (var s in sounds.Values)
        {
            Raylib_cs.Raylib.UnloadSound(s);
        }
        sounds.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
    }

    private sealed class Voice(Sound sound, AudioClip clip, bool loop, float volume, bool owned)
    {
        public Sound Sound = sound;
        public AudioClip Clip = clip;
        public bool Loop = loop;
        public float Volume = volume;
        public bool Owned = owned;
    }
}
