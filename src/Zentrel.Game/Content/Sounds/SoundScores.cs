using Zentrel.Engine.Audio;

namespace Zentrel.Game.Content.Sounds;

/// <summary>
/// The game's music and effects, composed here and rendered to samples: a calm looping tune in C major at
/// 100 BPM, the win and lose jingles, and the short effects of buttons, pins and coins.
/// </summary>
internal static class SoundScores
{
    public const int SampleRate = 44100;
    private const float Bpm = 100f;
    private const float Beat = 60f / Bpm;
    private const float Eighth = Beat / 2f;

    // Eight bars: C  G/B  Am  F  C  F  Dm  G (the G leads back into the first bar).
    private static readonly int[][] Chords =
    {
        new[] { 60, 64, 67 }, new[] { 59, 62, 67 }, new[] { 57, 60, 64 }, new[] { 57, 60, 65 },
        new[] { 60, 64, 67 }, new[] { 57, 60, 65 }, new[] { 57, 62, 65 }, new[] { 59, 62, 67 },
    };

    private static readonly int[] BassRoots = { 36, 35, 33, 29, 36, 29, 38, 31 };

    // The tune, per bar, as (midi note, length in eighths); 0 is a rest. Every bar adds up to 8 eighths.
    private static readonly (int Note, int Eighths)[][] Melody =
    {
        new[] { (64, 2), (67, 2), (72, 2), (67, 1), (64, 1) },
        new[] { (62, 2), (67, 2), (71, 2), (69, 1), (67, 1) },
        new[] { (60, 2), (64, 2), (69, 2), (67, 1), (64, 1) },
        new[] { (65, 2), (69, 2), (72, 3), (0, 1) },
        new[] { (67, 1), (64, 1), (67, 1), (72, 1), (71, 2), (67, 2) },
        new[] { (69, 1), (65, 1), (69, 1), (72, 1), (69, 2), (65, 2) },
        new[] { (65, 2), (64, 2), (62, 2), (65, 2) },
        new[] { (67, 4), (62, 2), (59, 2) },
    };

    /// <summary>Length of the loop in samples (8 bars of 4 beats), exact so the loop stays on the beat.</summary>
    public static int LoopSamples => Chords.Length * 4 * 60 * SampleRate / (int)Bpm;

    public static PcmBuffer BackgroundTune()
    {
        var buf = new PcmBuffer(SampleRate, LoopSamples);
        uint seed = 12345;
        for (int bar = 0; bar < Chords.Length; bar++)
        {
            float barStart = bar * 4 * Beat;
            foreach (var note in Chords[bar])
            {
                Synth.Pad(buf, barStart, Synth.NoteFrequency(note), 4 * Beat - 0.05f, 0.045f, wrap: true);
            }
            Synth.Bass(buf, barStart, Synth.NoteFrequency(BassRoots[bar]), 2 * Beat - 0.05f, 0.16f, wrap: true);
            Synth.Bass(buf, barStart + 2 * Beat, Synth.NoteFrequency(BassRoots[bar] + (bar % 2 == 0 ? 7 : 0)), 2 * Beat - 0.05f, 0.12f, wrap: true);
            Synth.Kick(buf, barStart, 0.18f, wrap: true);
            Synth.Kick(buf, barStart + 2 * Beat, 0.11f, wrap: true);
            for (int e = 0; e < 8; e++)
            {
                float accent = e % 2 == 1 ? 0.035f : 0.018f;
                Synth.Noise(buf, barStart + e * Eighth, 0.06f, 70f, 0.95f, accent, ref seed, wrap: true);
            }
            float t = barStart;
            foreach (var (note, eighths) in Melody[bar])
            {
                if (note > 0)
                {
                    Synth.Mallet(buf, t, Synth.NoteFrequency(note), MathF.Max(0.45f, eighths * Eighth * 1.6f), 0.16f, wrap: true);
                }
                t += eighths * Eighth;
            }
        }
        buf.Normalize(0.8f);
        return buf;
    }

    /// <summary>Four rising notes, the last one held over the tonic chord.</summary>
    public static PcmBuffer WinJingle()
    {
        var buf = new PcmBuffer(SampleRate, 1.9f);
        int[] notes = { 72, 76, 79, 84 };
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            Synth.Mallet(buf, i * 0.13f, Synth.NoteFrequency(notes[i]), last ? 1.3f : 0.5f, last ? 0.32f : 0.26f);
        }
        foreach (var n in new[] { 60, 64, 67 })
        {
            Synth.Pad(buf, 0.39f, Synth.NoteFrequency(n), 0.9f, 0.06f);
        }
        Synth.Bass(buf, 0.39f, Synth.NoteFrequency(48), 0.9f, 0.2f);
        buf.FadeEdges(0.004f);
        buf.Normalize(0.85f);
        return buf;
    }

    /// <summary>A falling two-note sting: the second note sags at its end.</summary>
    public static PcmBuffer LoseSting()
    {
        var buf = new PcmBuffer(SampleRate, 1.3f);
        Synth.Pad(buf, 0f, Synth.NoteFrequency(67), 0.28f, 0.22f);
        Synth.Glide(buf, 0.32f, Synth.NoteFrequency(63), Synth.NoteFrequency(61.5f), 0.9f, 2.8f, 0.3f);
        Synth.Pad(buf, 0.32f, Synth.NoteFrequency(51), 0.6f, 0.12f);
        buf.FadeEdges(0.004f);
        buf.Normalize(0.8f);
        return buf;
    }

    /// <summary>A soft, short tick for buttons.</summary>
    public static PcmBuffer Click()
    {
        var buf = new PcmBuffer(SampleRate, 0.06f);
        uint seed = 77;
        Synth.Noise(buf, 0f, 0.03f, 160f, 0.8f, 0.35f, ref seed);
        Synth.Glide(buf, 0f, 1900f, 1500f, 0.05f, 90f, 0.45f);
        buf.FadeEdges(0.002f);
        buf.Normalize(0.7f);
        return buf;
    }

    /// <summary>A rising pluck as a pin comes out.</summary>
    public static PcmBuffer PinStart()
    {
        var buf = new PcmBuffer(SampleRate, 0.22f);
        Synth.Glide(buf, 0f, 520f, 1180f, 0.22f, 16f, 0.6f);
        Synth.Mallet(buf, 0f, 1040f, 0.2f, 0.12f);
        buf.FadeEdges(0.003f);
        buf.Normalize(0.7f);
        return buf;
    }

    /// <summary>A click and a low thunk as a pin seats.</summary>
    public static PcmBuffer PinInsert()
    {
        var buf = new PcmBuffer(SampleRate, 0.2f);
        uint seed = 4242;
        Synth.Noise(buf, 0f, 0.02f, 220f, 0.9f, 0.5f, ref seed);
        Synth.Glide(buf, 0.018f, 210f, 120f, 0.16f, 24f, 0.8f);
        buf.FadeEdges(0.002f);
        buf.Normalize(0.75f);
        return buf;
    }

    /// <summary>A muted double knock when a pin cannot come out.</summary>
    public static PcmBuffer Blocked()
    {
        var buf = new PcmBuffer(SampleRate, 0.26f);
        uint seed = 999;
        for (int k = 0; k < 2; k++)
        {
            float at = k * 0.1f;
            Synth.Glide(buf, at, 240f, 170f, 0.09f, 45f, 0.7f);
            Synth.Noise(buf, at, 0.03f, 120f, 0.15f, 0.35f, ref seed);
        }
        buf.FadeEdges(0.002f);
        buf.Normalize(0.65f);
        return buf;
    }

    /// <summary>A bright chime for one coin.</summary>
    public static PcmBuffer Coin()
    {
        var buf = new PcmBuffer(SampleRate, 0.32f);
        Synth.Mallet(buf, 0f, Synth.NoteFrequency(91), 0.28f, 0.45f);
        Synth.Mallet(buf, 0.045f, Synth.NoteFrequency(96), 0.27f, 0.4f);
        buf.FadeEdges(0.002f);
        buf.Normalize(0.6f);
        return buf;
    }
}
