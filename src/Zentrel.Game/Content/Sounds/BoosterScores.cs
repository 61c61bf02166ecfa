using Zentrel.Engine.Audio;

namespace Zentrel.Game.Content.Sounds;

/// <summary>The drill's two sounds: a bright swoosh as the drill appears and a grinding loop while it digs.</summary>
internal static class BoosterScores
{
    public const int SampleRate = SoundScores.SampleRate;

    /// <summary>Length of the dig loop: whole cycles of the motor, its wobble and its grit fit in it exactly.</summary>
    public const float DigLoopSeconds = 0.5f;

    /// <summary>An airy rise with a small sparkle on top.</summary>
    public static PcmBuffer DrillAppear()
    {
        var buf = new PcmBuffer(SampleRate, 0.42f);
        uint seed = 3131;
        int n = buf.IndexOf(0.32f);
        float low = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float u = t / 0.32f;
            float white = Synth.WhiteNoise(ref seed);
            // The filter opens as the swoosh rises.
            low += (white - low) * (0.04f + 0.3f * u);
            float env = MathF.Sin(MathF.PI * MathF.Min(1f, u)) * (1f - 0.4f * u);
            buf.Add(i, low * env * 0.9f, false);
        }
        Synth.Glide(buf, 0.02f, 420f, 980f, 0.3f, 7f, 0.28f);
        Synth.Mallet(buf, 0.24f, Synth.NoteFrequency(88), 0.18f, 0.2f);
        buf.FadeEdges(0.003f);
        buf.Normalize(0.6f);
        return buf;
    }

    /// <summary>A low motor with a fast wobble and crunchy grit, seamless when looped.</summary>
    public static PcmBuffer DrillDigLoop()
    {
        var buf = new PcmBuffer(SampleRate, (int)(DigLoopSeconds * SampleRate));
        int n = buf.Samples.Length;
        const float motorHz = 96f;    // 48 cycles per loop
        const float wobbleHz = 18f;   // 9 cycles per loop
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float ph = motorHz * t;
            float saw = 2f * (ph - MathF.Floor(ph + 0.5f));
            float wobble = 0.65f + 0.35f * MathF.Sin(2f * MathF.PI * wobbleHz * t);
            float s = 0.55f * saw + 0.45f * MathF.Sin(2f * MathF.PI * motorHz * 2f * t);
            buf.Add(i, s * wobble * 0.35f, true);
        }
        // Grit: a short crunch on every sixteenth of the loop.
        uint seed = 808;
        for (int k = 0; k < 16; k++)
        {
            float at = k * DigLoopSeconds / 16f;
            Synth.Noise(buf, at, 0.028f, 90f, 0.55f, k % 4 == 0 ? 0.5f : 0.3f, ref seed, wrap: true);
        }
        buf.Normalize(0.55f);
        return buf;
    }
}
