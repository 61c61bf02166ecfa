/*
 * Checks the synthesiser through its static methods: note names turned into frequencies, a bass
 * voice written into a sample buffer, the conversion of samples to a clip, and seeded noise. The
 * tests build their own input and share no state, so their order does not matter. Pitch is counted
 * from the samples themselves.
 */
using Zentrel.Engine.Audio;

namespace Zentrel.Engine.Tests.Audio;

public class SynthTests
{
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("C4", 261.626f)]
    [InlineData("F#3", 184.997f)]
    [InlineData("Bb2", 116.541f)]
    public void Note_names_give_equal_tempered_frequencies(string note, float hz)
    {
        Assert.Equal(hz, Synth.NoteFrequency(note), 2);
    }

    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C#x")]
    [InlineData("")]
    public void Bad_note_names_are_refused(string note)
    {
        Assert.Throws<FormatException>(() => Synth.NoteFrequency(note));
    }

    [Fact]
    public void A_voice_has_its_pitch_and_the_clip_of_an_overdriven_buffer_is_clamped()
    {
        var buf = new PcmBuffer(Synth.SampleRate, 0.5f);
        // Four loud basses on top of one another: well past full scale.
        for (int i = 0; i < 4; i++)
        {
            Synth.Bass(buf, 0f, 110f, 0.4f, 1f);
        }
        // At 110 Hz, 0.2 s holds 22 cycles, and a cycle crosses zero upwards once; one more or
        // less is allowed for the ends of the window.
        int rises = 0;
        for (int i = 1; i < buf.IndexOf(0.2f); i++)
        {
            if (buf.Samples[i - 1] < 0f && buf.Samples[i] >= 0f)
            {
                rises++;
            }
        }
        Assert.InRange(rises, 21, 23);
        Assert.True(buf.Samples.Max() > 1f, "fixture should overdrive");

        var clip = Synth.ToClip("loud", buf.Samples);
        Assert.Equal(1f, clip.Samples.ToArray().Max());
        Assert.All(clip.Samples.ToArray(), v => Assert.InRange(v, -1f, 1f));
        Assert.Equal(Synth.SampleRate, clip.SampleRate);
    }

    [Fact]
    public void White_noise_is_the_same_for_a_seed_centred_and_within_full_scale()
    {
        // WhiteNoise advances the state passed by reference, so two variables starting at 77
        // replay one sequence while 78 gives another.
        uint a = 77, b = 77, c = 78;
        var first = Enumerable.Range(0, 20000).Select(_ => Synth.WhiteNoise(ref a)).ToArray();
        var again = Enumerable.Range(0, 20000).Select(_ => Synth.WhiteNoise(ref b)).ToArray();
        var other = Enumerable.Range(0, 20000).Select(_ => Synth.WhiteNoise(ref c)).ToArray();

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        Assert.All(first, v => Assert.InRange(v, -1f, 1f));
        // Averaged over 20000 samples, noise spread evenly around zero stays well inside 0.02.
        Assert.InRange(first.Average(), -0.02f, 0.02f);
        Assert.True(first.Min() < -0.99f && first.Max() > 0.99f, "the noise does not span full scale");
    }
}
