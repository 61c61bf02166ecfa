/*
 * Checks the generated sounds as raw samples, without playing them: finite, within -1 to 1, loud
 * enough to hear, and of the right length for the tune. The one-shot theory gets names from
 * OneShots and turns them into buffers through Render, so a new sound needs an entry in both.
 */
using Zentrel.Engine.Audio;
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
        // A sound that began or ended away from zero would be heard as a click.
        Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 1e-3f);
    }

    [Fact]
    public void The_tune_is_exactly_eight_bars_at_100_bpm_so_it_loops_on_the_beat()
    {
        var s = SoundScores.BackgroundTune().Samples;
        // 8 bars of 4 beats at 100 a minute last 19.2 s. Multiplying before dividing keeps the 0.2
        // s that whole seconds would lose.
        Assert.Equal(8 * 4 * 60 * SoundScores.SampleRate / 100, s.Length);
        Assert.All(s, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
        Assert.True(s.Max(MathF.Abs) > 0.5f);
    }
}
