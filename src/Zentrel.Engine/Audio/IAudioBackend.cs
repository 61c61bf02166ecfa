namespace Zentrel.Engine.Audio;

/// <summary>
/// Plays clips on a device. The window backend implements it; headless runs have none and playback is only
/// recorded (<see cref="Audio.Played"/>). Voices are numbered by the backend; 0 means "not playing".
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts a voice of the clip at a volume (0–1) from a time in seconds; returns its number, or 0.</summary>
    int Play(AudioClip clip, float volume, bool loop, float startTime);

    /// <summary>Stops a voice; unknown or finished voices are ignored.</summary>
    void Stop(int voice);

    /// <summary>Changes a playing voice's volume.</summary>
    void SetVolume(int voice, float volume);

    /// <summary>Changes whether a playing voice loops.</summary>
    void SetLoop(int voice, bool loop);

    /// <summary>True while the voice is audible or pending on the device.</summary>
    bool IsPlaying(int voice);
}
