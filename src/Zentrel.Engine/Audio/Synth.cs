namespace Zentrel.Engine.Audio;

/// <summary>
/// Makes the game's sounds in code: voices (mallet, pad, bass, kick, noise, glide) written into a
/// <see cref="PcmBuffer"/> at a time, note frequencies, one seeded white-noise source, and the conversion to a mono
/// <see cref="AudioClip"/>.
/// </summary>
public static class Synth
{
    /// <summary>Sample rate of every buffer the synth makes.</summary>
    public const int SampleRate = 44100;

    /// <summary>Scales the buffer so its loudest sample reaches <paramref name="peak"/> (silence stays silent).</summary>
    public static void Normalize(float[] samples, float peak = 0.9f)
    {
        float max = 0f;
        foreach (var s in samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        if (max < 1e-9f)
        {
            return;
        }
        float k = peak / max;
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= k;
        }
    }

    /// <summary>Frequency in Hz of a MIDI note number (69 = A4 = 440 Hz); fractions bend between notes.</summary>
    public static float NoteFrequency(float midiNote) => 440f * MathF.Pow(2f, (midiNote - 69f) / 12f);

    /// <summary>
    /// Frequency of a note name such as "C4", "F#5" or "Bb3" (octave 4 holds A 440). Throws
    /// <see cref="FormatException"/> for other text.
    /// </summary>
    public static float NoteFrequency(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            throw new FormatException("Empty note name.");
        }
        var s = name.Trim();
        int semis = char.ToUpperInvariant(s[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"Bad note name '{name}'."),
        };
        int i = 1;
        if (i < s.Length && s[i] == '#')
        {
            semis++;
            i++;
        }
        else if (i < s.Length && s[i] == 'b')
        {
            semis--;
            i++;
        }
        if (!int.TryParse(s.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave) || octave is < -1 or > 9)
        {
            throw new FormatException($"Bad note name '{name}'.");
        }
        return NoteFrequency((octave + 1) * 12 + semis);
    }

    /// <summary>Wraps a mono buffer as a clip (samples clamped to −1…1).</summary>
    public static AudioClip ToClip(string name, float[] samples)
    {
        var copy = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            copy[i] = Math.Clamp(float.IsFinite(samples[i]) ? samples[i] : 0f, -1f, 1f);
        }
        return new AudioClip(name, copy, 1, SampleRate);
    }

    // ---------------------------------------------------------------- voices written into a buffer at a time
    // A voice adds into the buffer from a start time; with wrap set, what runs past the end folds back to the
    // start (a loop).

    /// <summary>A struck bell/mallet: a few inharmonic partials decaying at different rates.</summary>
    public static void Mallet(PcmBuffer buf, float start, float hz, float length, float gain, bool wrap = false)
    {
        int sr = buf.SampleRate;
        int i0 = buf.IndexOf(start);
        int n = (int)(length * sr);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)sr;
            float attack = MathF.Min(1f, t / 0.004f);
            float body = MathF.Exp(-t * 3.2f / length * 2f);
            float s = MathF.Sin(2f * MathF.PI * hz * t) * body
                + 0.32f * MathF.Sin(2f * MathF.PI * hz * 3.98f * t) * MathF.Exp(-t * 18f)
                + 0.12f * MathF.Sin(2f * MathF.PI * hz * 2f * t) * MathF.Exp(-t * 7f);
            buf.Add(i0 + i, s * attack * gain, wrap);
        }
    }

    /// <summary>A soft sustained pad tone (triangle with a slow swell), for chords under the tune.</summary>
    public static void Pad(PcmBuffer buf, float start, float hz, float length, float gain, bool wrap = false)
    {
        int sr = buf.SampleRate;
        int i0 = buf.IndexOf(start);
        float release = 0.35f;
        int n = (int)((length + release) * sr);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)sr;
            float env = t < 0.25f ? t / 0.25f : t < length ? 1f : MathF.Max(0f, 1f - (t - length) / release);
            float vib = 1f + 0.003f * MathF.Sin(2f * MathF.PI * 4.5f * t);
            float ph = hz * vib * t;
            float tri = 2f * MathF.Abs(2f * (ph - MathF.Floor(ph + 0.5f))) - 1f;
            float s = 0.7f * tri + 0.3f * MathF.Sin(2f * MathF.PI * hz * 0.5f * t);
            buf.Add(i0 + i, s * env * gain, wrap);
        }
    }

    /// <summary>A round plucked bass note.</summary>
    public static void Bass(PcmBuffer buf, float start, float hz, float length, float gain, bool wrap = false)
    {
        int sr = buf.SampleRate;
        int i0 = buf.IndexOf(start);
        int n = (int)((length + 0.08f) * sr);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)sr;
            float env = MathF.Min(1f, t / 0.01f) * MathF.Exp(-t * 2.2f) * (t < length ? 1f : MathF.Max(0f, 1f - (t - length) / 0.08f));
            float s = MathF.Sin(2f * MathF.PI * hz * t) + 0.25f * MathF.Sin(4f * MathF.PI * hz * t);
            buf.Add(i0 + i, s * env * gain, wrap);
        }
    }

    /// <summary>A soft kick: a sine that drops in pitch.</summary>
    public static void Kick(PcmBuffer buf, float start, float gain, bool wrap = false)
    {
        int sr = buf.SampleRate;
        int i0 = buf.IndexOf(start);
        int n = (int)(0.25f * sr);
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)sr;
            float hz = 45f + 70f * MathF.Exp(-t * 30f);
            phase += hz / sr;
            float env = MathF.Exp(-t * 14f);
            buf.Add(i0 + i, MathF.Sin(2f * MathF.PI * phase) * env * gain, wrap);
        }
    }

    /// <summary>Filtered noise with a fast decay: shakers, clicks and the grain of knocks.</summary>
    public static void Noise(PcmBuffer buf, float start, float length, float decay, float brightness, float gain, ref uint seed, bool wrap = false)
    {
        int sr = buf.SampleRate;
        int i0 = buf.IndexOf(start);
        int n = (int)(length * sr);
        float low = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)sr;
            float white = WhiteNoise(ref seed);
            // One-pole low-pass; the high part (white - low) is what brightness keeps.
            low += (white - low) * 0.25f;
            float s = brightness * (white - low) + (1f - brightness) * low;
            buf.Add(i0 + i, s * MathF.Exp(-t * decay) * gain, wrap);
        }
    }

    /// <summary>
    /// The next sample (−1 to 1) of the seeded white noise every sound draws on: the same seed gives the same sound.
    /// </summary>
    public static float WhiteNoise(ref uint seed)
    {
        seed = seed * 1664525u + 1013904223u;
        return (seed >> 8) / 8388608f - 1f;
    }

    /// <summary>A sine whose pitch glides from one frequency to another, with a pluck envelope.</summary>
    public static void Glide(PcmBuffer buf, float start, float fromHz, float toHz, float length, float decay, float gain)
    {
        int sr = buf.SampleRate;
        int i0 = buf.IndexOf(start);
        int n = (int)(length * sr);
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)sr;
            float u = t / length;
            float hz = fromHz + (toHz - fromHz) * (1f - (1f - u) * (1f - u));
            phase += hz / sr;
            float env = MathF.Min(1f, t / 0.003f) * MathF.Exp(-t * decay);
            float s = MathF.Sin(2f * MathF.PI * phase) + 0.2f * MathF.Sin(4f * MathF.PI * phase);
            buf.Add(i0 + i, s * env * gain, false);
        }
    }
}
