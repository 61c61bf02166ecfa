namespace Zentrel.Engine.Audio;

/// <summary>
/// Plays clips from a scene object: its own clip (looping or not, with a play position) and any number of
/// fire-and-forget one-shots. Playback runs on the unscaled clock, so pausing the game does not stretch sounds.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float volume = 1f;
    private bool loop;
    private bool mute;
    private bool playing;
    private float time;
    private int voice;

    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Starts over at the end instead of stopping.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (voice != 0)
            {
                Audio.Backend?.SetLoop(voice, value);
            }
        }
    }

    /// <summary>Volume of the source, 0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = MathUtil.Clamp01(float.IsFinite(value) ? value : 0f);
            ApplyVolume();
        }
    }

    /// <summary>Silences the source (it keeps playing and keeps its place).</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            ApplyVolume();
        }
    }

    /// <summary>Plays its clip when it enters the scene.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>True while the source's own clip is playing.</summary>
    public bool IsPlaying => playing;

    /// <summary>Seconds into the clip; setting it while playing restarts the sound from there.</summary>
    public float Time
    {
        get => time;
        set
        {
            float length = Clip?.Length ?? 0f;
            time = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, length);
            if (playing)
            {
                Restart();
            }
        }
    }

    /// <summary>Plays <see cref="Clip"/> from the start (from <see cref="Time"/> only when set while stopped).</summary>
    public void Play()
    {
        var clip = Clip;
        if (clip is null || clip.IsDestroyed)
        {
            return;
        }
        StopVoice();
        if (time >= clip.Length)
        {
            time = 0f;
        }
        playing = true;
        Audio.Record(clip, PlayKind.Play, EffectiveVolume(1f), loop, SafeName(), owner is null ? null : Transform.Position);
        voice = Audio.Backend?.Play(clip, EffectiveVolume(1f), loop, time) ?? 0;
    }

    /// <summary>Stops the source's clip and rewinds it. One-shots already playing finish.</summary>
    public void Stop()
    {
        StopVoice();
        playing = false;
        time = 0f;
    }

    /// <summary>Plays a clip once over whatever the source plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || clip.IsDestroyed)
        {
            return;
        }
        float v = EffectiveVolume(MathUtil.Clamp01(volumeScale));
        Audio.Record(clip, PlayKind.OneShot, v, loop: false, SafeName(), owner is null ? null : Transform.Position);
        Audio.Backend?.Play(clip, v, loop: false, startTime: 0f);
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        if (PlayOnAwake && !playing)
        {
            Play();
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => Stop();

    /// <inheritdoc />
    protected internal override void OnDestroy() => Stop();

    /// <inheritdoc />
    protected internal override void Update()
    {
        if (!playing)
        {
            return;
        }
        var clip = Clip;
        if (clip is null || clip.IsDestroyed)
        {
            Stop();
            return;
        }
        time += World.Time.UnscaledDeltaTime;
        float length = clip.Length;
        if (time < length)
        {
            return;
        }
        if (loop && length > 0f)
        {
            time %= length;
        }
        else
        {
            StopVoice();
            playing = false;
            time = 0f;
        }
    }

    private float EffectiveVolume(float scale) => mute ? 0f : volume * scale;

    private void ApplyVolume()
    {
        if (voice != 0)
        {
            Audio.Backend?.SetVolume(voice, EffectiveVolume(1f));
        }
    }

    private void Restart()
    {
        var clip = Clip;
        StopVoice();
        if (clip is not null)
        {
            voice = Audio.Backend?.Play(clip, EffectiveVolume(1f), loop, time) ?? 0;
        }
    }

    private void StopVoice()
    {
        if (voice != 0)
        {
            Audio.Backend?.Stop(voice);
            voice = 0;
        }
    }

    private string? SafeName() => owner?.Name;

    internal override void ResetEngineStateForClone()
    {
        base.ResetEngineStateForClone();
        playing = false;
        time = 0f;
        voice = 0;
    }
}
