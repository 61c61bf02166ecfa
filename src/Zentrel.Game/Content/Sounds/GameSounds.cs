using Zentrel.Engine.Audio;

namespace Zentrel.Game.Content.Sounds;

/// <summary>The game's clips, rendered once per process on first use and shared by every scene.</summary>
public static class GameSounds
{
    // Rendering the tune keeps a core busy while the window opens; after the first start it is read back instead.
    private static readonly Lazy<AudioClip> tune = Make("BackgroundTune", () => RenderedClipCache.Load("BackgroundTune", SoundScores.BackgroundTune));
    private static readonly Lazy<AudioClip> win = Make("WinJingle", SoundScores.WinJingle);
    private static readonly Lazy<AudioClip> lose = Make("LoseSting", SoundScores.LoseSting);
    private static readonly Lazy<AudioClip> click = Make("ButtonClick", SoundScores.Click);
    private static readonly Lazy<AudioClip> pinStart = Make("PinStart", SoundScores.PinStart);
    private static readonly Lazy<AudioClip> pinInsert = Make("PinInsert", SoundScores.PinInsert);
    private static readonly Lazy<AudioClip> blocked = Make("PinBlocked", SoundScores.Blocked);
    private static readonly Lazy<AudioClip> coin = Make("Coin", SoundScores.Coin);

    public static AudioClip BackgroundTune => tune.Value;

    public static AudioClip WinJingle => win.Value;

    public static AudioClip LoseSting => lose.Value;

    public static AudioClip ButtonClick => click.Value;

    public static AudioClip PinStart => pinStart.Value;

    public static AudioClip PinInsert => pinInsert.Value;

    public static AudioClip PinBlocked => blocked.Value;

    public static AudioClip Coin => coin.Value;

    /// <summary>Starts rendering every clip on worker threads; first uses then take the result or wait for it.</summary>
    internal static void RenderAhead()
    {
        // The tune is by far the longest, so it gets a thread of its own.
        WarmUp.Ahead(() => _ = tune.Value);
        WarmUp.Ahead(() =>
        {
            _ = win.Value;
            _ = lose.Value;
            _ = click.Value;
            _ = pinStart.Value;
            _ = pinInsert.Value;
            _ = blocked.Value;
            _ = coin.Value;
        });
    }

    private static Lazy<AudioClip> Make(string name, Func<PcmBuffer> render) =>
        new(() =>
        {
            var pcm = render();
            return new AudioClip(name, pcm.Samples, 1, pcm.SampleRate);
        });
}
