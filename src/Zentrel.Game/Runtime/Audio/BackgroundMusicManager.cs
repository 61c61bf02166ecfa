using Zentrel.Engine;
using Zentrel.Engine.Audio;
using Zentrel.Game.Meta;

namespace Zentrel.Game.Runtime.Audio;

/// <summary>
/// Plays one music clip at a time: the looping tune, or a jingle when a level ends. The first manager survives
/// scene loads, so restarts and next levels do not restart the music; it keeps the mute switch in the save.
/// </summary>
public sealed class BackgroundMusicManager : Behaviour
{
    private static BackgroundMusicManager? instance;

    public AudioSource? audioSource;
    public AudioClip? backgroundMusic;
    public AudioClip? winMusic;
    public AudioClip? loseMusic;
    public float volume = 0.6f;
    public bool isMuted;

    public static BackgroundMusicManager? Instance => SingleInstance.Get(instance);

    public bool IsMuted => isMuted;

    public void PlayClip(AudioClip? clip, bool loop)
    {
        var source = audioSource;
        if (!source.Alive() || clip is null)
        {
            return;
        }
        if (source.Clip == clip && source.IsPlaying)
        {
            return;
        }
        source.Stop();
        source.Clip = clip;
        source.Loop = loop;
        source.Volume = volume;
        source.Mute = isMuted;
        source.Play();
    }

    public void PlayBackgroundMusic() => PlayClip(backgroundMusic, true);

    public void PlayWinMusic() => PlayClip(winMusic, false);

    public void PlayLoseMusic() => PlayClip(loseMusic, false);

    public void ToggleMusic() => SetMuted(!isMuted);

    public void SetMuted(bool muted)
    {
        isMuted = muted;
        SaveManager.Data.musicMuted = isMuted;
        SaveManager.Save("music");
        // Muted, the clip keeps playing silently so unmuting resumes where it is.
        if (audioSource.Alive())
        {
            audioSource.Mute = isMuted;
        }
    }

    public void StopMusic()
    {
        if (audioSource.Alive())
        {
            audioSource.Stop();
        }
    }

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref instance, this))
        {
            Enabled = false;
            return;
        }
        SceneObject.DontDestroyOnLoad(SceneObject);
        isMuted = SaveManager.Data.musicMuted;
    }

    protected override void Start() => PlayClip(backgroundMusic, true);

    protected override void OnDestroy()
    {
        SingleInstance.Release(ref instance, this);
    }

    internal static void ResetForTests() => instance = null;
}
