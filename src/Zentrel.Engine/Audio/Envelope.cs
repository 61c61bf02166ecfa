namespace Zentrel.Engine.Audio;

/// <summary>
/// Attack–decay–sustain–release loudness curve over a note: rise to full in <see cref="Attack"/> seconds, fall to
/// <see cref="Sustain"/> in <see cref="Decay"/>, hold, then fade to silence over the last <see cref="Release"/>.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Quick rise, steady, short fade: a plain note.</summary>
    public static Envelope Note => new(0.01f, 0.05f, 0.8f, 0.05f);

    /// <summary>Instant strike dying away: plucked strings, chimes, knocks.</summary>
    public static Envelope Pluck => new(0.003f, 0.25f, 0f, 0.02f);

    /// <summary>Slow swell and fade: pads.</summary>
    public static Envelope Pad => new(0.15f, 0.1f, 0.85f, 0.25f);

    /// <summary>Gain (0–1) at <paramref name="t"/> seconds into a note lasting <paramref name="duration"/> seconds.</summary>
    public float GainAt(float t, float duration)
    {
        if (t < 0f || t > duration)
        {
            return 0f;
        }
        float g;
        if (Attack > 0f && t < Attack)
        {
            g = t / Attack;
        }
        else if (Decay > 0f && t < Attack + Decay)
        {
            // Exponential-looking fall reads as natural for plucks.
            float k = (t - Attack) / Decay;
            g = Sustain + (1f - Sustain) * (1f - k) * (1f - k);
        }
        else
        {
            g = Sustain;
        }
        float untilEnd = duration - t;
        if (Release > 0f && untilEnd < Release)
        {
            g *= untilEnd / Release;
        }
        return g;
    }
}
