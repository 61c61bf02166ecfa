/*
 * Checks that the background music survives level starts, scene reloads and app restarts. Each
 * test loads a registered scene whose builder creates a Music object, steps the host so the
 * manager starts, and then reads the engine's log of played clips. The mute setting is followed
 * through the save file into a second host that stands for a new run of the app.
 */
using Zentrel.Engine;
using Zentrel.Engine.Audio;
using Zentrel.Game.Meta;
using Zentrel.Game.Runtime.Audio;
using Zentrel.Game.Tests.Meta;
using AudioOut = Zentrel.Engine.Audio.Audio;

namespace Zentrel.Game.Tests.Flow;

public sealed class BackgroundMusicManagerTests : IDisposable
{
    /// <summary>
    /// The clips are short silence; the tests tell them apart by name in the play log.
    /// </summary>
    private static readonly AudioClip Tune = new("tune", new float[441]);
    private static readonly AudioClip Win = new("win", new float[441]);
    private static readonly AudioClip Lose = new("lose", new float[441]);

    private readonly SaveSandbox sandbox = new();
    /// <summary>
    /// Not readonly, because the mute test replaces the host halfway and Dispose must then close
    /// the new one.
    /// </summary>
    private HeadlessHost host = new();

    public BackgroundMusicManagerTests()
    {
        // The builder runs on each load of scene 0, so loading it again brings in a second Music
        // object.
        host.World.RegisterScene(0, "Main", _ => BuildScene());
    }

    public void Dispose()
    {
        host.Dispose();
        sandbox.Dispose();
    }

    private static BackgroundMusicManager BuildScene()
    {
        var o = new SceneObject("Music");
        // The object stays inactive while it is put together, so the manager wakes with its source
        // and clips already set.
        o.SetActive(false);
        var source = o.AddComponent<AudioSource>();
        var music = o.AddComponent<BackgroundMusicManager>();
        music.audioSource = source;
        music.backgroundMusic = Tune;
        music.winMusic = Win;
        music.loseMusic = Lose;
        o.SetActive(true);
        return music;
    }

    /// <summary>
    /// Only entries of kind Play count, in the order they were started, so a restart of the same
    /// tune would show up as a second name.
    /// </summary>
    private static string[] Starts() => AudioOut.Played.Where(p => p.Kind == PlayKind.Play).Select(p => p.ClipName).ToArray();

    [Fact]
    public void The_tune_is_not_restarted_by_a_level_start_and_comes_back_after_a_jingle()
    {
        host.World.LoadScene(0);
        host.Step();
        var music = BackgroundMusicManager.Instance!;
        // The tune is already running from the scene start, so this call must add nothing to the
        // log. The jingle and the return to the tune then give the other two entries.
        music.PlayClip(music.backgroundMusic, true);
        music.PlayClip(music.winMusic, false);
        music.PlayClip(music.backgroundMusic, true);

        Assert.Equal(new[] { "tune", "win", "tune" }, Starts());
        // The jingle was played without looping, so this shows that going back to the tune turns
        // looping on again.
        Assert.True(music.audioSource!.Loop);
        Assert.Equal(0.6f, music.audioSource.Volume, 3);
    }

    [Fact]
    public void A_reloaded_scene_keeps_the_first_manager_and_the_music_goes_on()
    {
        host.World.LoadScene(0);
        host.Step();
        var first = BackgroundMusicManager.Instance!;
        host.World.LoadScene(0);
        // The steps give the duplicate manager from the second load time to remove itself before
        // the roots are counted.
        host.Steps(2);

        Assert.Same(first, BackgroundMusicManager.Instance);
        Assert.Single(host.World.Roots, r => r.Name == "Music");
        Assert.True(first.audioSource!.IsPlaying);
        // A single start across both loads shows that the tune ran on and was not stopped and
        // played again.
        Assert.Equal(new[] { "tune" }, Starts());
    }

    [Fact]
    public void Muting_is_saved_silences_without_stopping_and_is_applied_at_the_next_start()
    {
        host.World.LoadScene(0);
        host.Step();
        var music = BackgroundMusicManager.Instance!;
        music.ToggleMusic();

        Assert.True(music.audioSource!.Mute);
        // Muted music keeps running, so unmuting can go on from where the tune is.
        Assert.True(music.audioSource.IsPlaying);
        // Reading the file back shows that the setting reached the disk and is not just held in
        // memory.
        Assert.True(SaveManager.TryRead(SaveManager.PathMain)!.musicMuted);

        // A new run of the app: fresh process state, the same data folder.
        host.Dispose();
        // Clears the static state that a real restart would lose. The sandbox stays, so the save
        // file is the only thing carried over.
        GameProcessState.Reset();
        host = new HeadlessHost();
        // Scenes are registered per world, so the new host needs the registration from the
        // constructor repeated.
        host.World.RegisterScene(0, "Main", _ => BuildScene());
        host.World.LoadScene(0);
        host.Step();

        Assert.True(BackgroundMusicManager.Instance!.IsMuted);
        Assert.True(BackgroundMusicManager.Instance.audioSource!.Mute);
    }
}
