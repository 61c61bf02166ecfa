namespace Zentrel.Engine.Audio;

/// <summary>
/// A mono float sample buffer that <see cref="Synth"/>'s voices are written into at a time, before it becomes a clip
/// (<see cref="Synth.ToClip"/> of <see cref="Samples"/>).
/// </summary>
public sealed class PcmBuffer
{
    /// <summary>A silent buffer long enough for <paramref name="seconds"/> (at least one sample).</summary>
    public PcmBuffer(int sampleRate, float seconds)
        : this(sampleRate, Math.Max(1, (int)MathF.Ceiling(seconds * sampleRate)))
    {
    }

    /// <summary>A silent buffer of exactly <paramref name="sampleCount"/> samples.</summary>
    public PcmBuffer(int sampleRate, int sampleCount)
    {
        SampleRate = sampleRate;
        Samples = new float[sampleCount];
    }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>The samples, mixed in place.</summary>
    public float[] Samples { get; }

    /// <summary>Length in seconds.</summary>
    public float Seconds => Samples.Length / (float)SampleRate;

    /// <summary>The sample index of a time (rounded).</summary>
    public int IndexOf(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>Adds a sample, folding writes past the end back to the start when looping.</summary>
    public void Add(int index, float value, bool wrap)
    {
        if (index < 0)
        {
            return;
        }
        if (index >= Samples.Length)
        {
            if (!wrap)
            {
                return;
            }
            index %= Samples.Length;
        }
        Samples[index] += value;
    }

    /// <summary>Scales the buffer so its loudest sample sits at <paramref name="peak"/>.</summary>
    public void Normalize(float peak) => Synth.Normalize(Samples, peak);

    /// <summary>A short fade at both ends so one-shots start and stop without a click.</summary>
    public void FadeEdges(float seconds)
    {
        int n = Math.Min(Samples.Length / 2, (int)(seconds * SampleRate));
        for (int i = 0; i < n; i++)
        {
            float g = i / (float)n;
            Samples[i] *= g;
            Samples[^(i + 1)] *= g;
        }
    }
}
