using Zentrel.Engine;
using Zentrel.Engine.Audio;

namespace Zentrel.Game.Runtime.Audio;

/// <summary>Plays the music of the game on one source; for now the clips the board's endings use.</summary>
public sealed class BackgroundMusicManager : Behaviour
{
    private static BackgroundMusicManager? instance;

    public AudioSource? musicSource;
    public AudioClip? winMusic;
    public AudioClip? loseMusic;

    public static BackgroundMusicManager? Instance => SingleInstance.Get(instance);

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref instance, this))
        {
            Enabled = false;
            return;
        }
        if (!musicSource.Alive())
        {
            musicSource = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        }
    }

    protected override void OnDestroy() => SingleInstance.Release(ref instance, this);

    public void PlayClip(AudioClip? clip, bool loop)
    {
        if (!clip.Alive() || !musicSource.Alive())
        {
            return;
        }
        musicSource.Stop();
        musicSource.Clip = clip;
        musicSource.Loop = loop;
        musicSource.Play();
    }
}
