using Zentrel.Engine.Audio;

namespace Zentrel.Game.Content.Sounds;

/// <summary>The drill's clips, rendered once per process on first use and shared by every scene.</summary>
public static class BoosterSounds
{
    private static readonly Lazy<AudioClip> appear = Make("DrillAppear", BoosterScores.DrillAppear);
    private static readonly Lazy<AudioClip> dig = Make("DrillDigLoop", BoosterScores.DrillDigLoop);

    public static AudioClip DrillAppear => appear.Value;

    public static AudioClip DrillDigLoop => dig.Value;

    /// <summary>Starts rendering the clips on a worker thread; first uses then take the result or wait for it.</summary>
    internal static void RenderAhead() => WarmUp.Ahead(() =>
    {
        _ = appear.Value;
        _ = dig.Value;
    });

    private static Lazy<AudioClip> Make(string name, Func<PcmBuffer> render) =>
        new(() =>
        {
            var pcm = render();
            return new AudioClip(name, pcm.Samples, 1, pcm.SampleRate);
        });
}
