using Zentrel.Game.Content.Sounds;

namespace Zentrel.Game.Tests.Flow;

public sealed class SoundScoreTests
{
    public static TheoryData<string> OneShots => new() { "win", "lose", "click", "pinStart", "pinInsert", "blocked", "coin" };

    private static PcmBuffer Render(string name) => name switch
    {
        "win" => SoundScores.WinJingle(),
        "lose" => SoundScores.LoseSting(),
        "click" => SoundScores.Click(),
        "pinStart" => SoundScores.PinStart(),
        "pinInsert" => SoundScores.PinInsert(),
        "blocked" => SoundScores.Blocked(),
        "coin" => SoundScores.Coin(),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(OneShots))]
    public void One_shots_are_audible_never_clip_and_start_and_end_in_silence(string name)
    {
        var s = Render(name).Samples;
        Assert.All(s, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
        Assert.True(s.Max(MathF.Abs) > 0.3f);
        Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 1e-3f);
    }

    [Fact]
    public void The_tune_loops_eight_bars_at_100_bpm_and_joins_its_end_to_its_start()
    {
        var tune = SoundScores.BackgroundTune();
        Assert.Equal(19.2f, tune.Seconds, 2);
        var s = tune.Samples;
        Assert.All(s, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
        // Notes ringing over the loop point are folded into its start, so the jump there is no larger than
        // the tune's ordinary sample-to-sample steps around it.
        float meanStep = 0f;
        for (int i = s.Length - 2000; i < s.Length; i++)
        {
            meanStep += MathF.Abs(s[i] - s[i - 1]) / 2000f;
        }
        Assert.True(MathF.Abs(s[0] - s[^1]) <= 4f * meanStep);
    }
}
