/*
 * Checks the sound synthesiser by the numbers it returns: note frequencies, the pitch and length
 * of tones, envelope gains and the mixing of parts into a clip. The functions under test are
 * static and work on plain sample arrays, so no host or audio backend is needed.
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

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    public void A_tone_has_its_pitch_and_length(Waveform wave)
    {
        // The flat envelope at full gain leaves the bare wave. At 44100 samples a second, 0.5 s
        // gives 22050 samples.
        var s = Synth.Tone(441f, 0.5f, wave, new Envelope(0, 0, 1, 0), gain: 1f);
        Assert.Equal(22050, s.Length);
        int rises = 0;
        for (int i = 1; i < s.Length; i++)
        {
            if (s[i - 1] < 0f && s[i] >= 0f)
            {
                rises++;
            }
        }
        // 441 Hz for 0.5 s is 220.5 cycles, and each has one upward zero crossing; the margin
        // allows for where the wave starts and ends.
        Assert.InRange(rises, 219, 221);
        Assert.All(s, v => Assert.InRange(v, -1f, 1f));
    }

    [Fact]
    public void Envelope_rises_holds_and_releases_to_silence()
    {
        var e = new Envelope(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0f, e.GainAt(0f, 1f));
        Assert.Equal(1f, e.GainAt(0.1f, 1f), 3);
        Assert.Equal(0.5f, e.GainAt(0.5f, 1f), 3);
        // The release takes the last 0.2 s of the 1 s note, so 0.9 s is halfway down from 0.5.
        Assert.Equal(0.25f, e.GainAt(0.9f, 1f), 3);
        Assert.Equal(0f, e.GainAt(1f, 1f), 3);
        Assert.Equal(0f, Envelope.Pluck.GainAt(0.5f, 1f));
    }

    [Fact]
    public void Arrange_lays_parts_on_a_timeline_and_the_clip_is_clamped()
    {
        var beep = Synth.Tone(1000f, 0.1f, gain: 0.8f);
        // The first two beeps overlap from 0.05 s to 0.1 s, where their sum can pass 1. The last
        // ends at 0.6 s, which sets the length, and 0.3 s falls in the silent gap.
        var mix = Synth.Arrange((0f, beep, 1f), (0.05f, beep, 1f), (0.5f, beep, 1f));
        Assert.Equal(Synth.SamplesFor(0.6f), mix.Length);
        Assert.Equal(0f, mix[Synth.SamplesFor(0.3f)]);
        var clip = Synth.ToClip("loud", mix);
        Assert.True(mix.Max() > 1f || mix.Min() < -1f, "fixture should overdrive");
        Assert.InRange(clip.Samples.ToArray().Max(), 0.5f, 1f);
        Assert.Equal(Synth.SampleRate, clip.SampleRate);
    }
}
