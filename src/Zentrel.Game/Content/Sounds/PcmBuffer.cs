namespace Zentrel.Game.Content.Sounds;

/// <summary>A mono float sample buffer the game's sounds are mixed into before they become clips.</summary>
internal sealed class PcmBuffer
{
    public PcmBuffer(int sampleRate, float seconds)
        : this(sampleRate, Math.Max(1, (int)MathF.Ceiling(seconds * sampleRate)))
    {
    }

    public PcmBuffer(int sampleRate, int sampleCount)
    {
        SampleRate = sampleRate;
        Samples = new float[sampleCount];
    }

    public int SampleRate { get; }

    public float[] Samples { get; }

    public float Seconds => Samples.Length / (float)SampleRate;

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
    public void Normalize(float peak)
    {
        float max = 0f;
        foreach (var s in Samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        if (max < 1e-9f)
        {
            return;
        }
        float k = peak / max;
        for (int i = 0; i < Samples.Length; i++)
        {
            Samples[i] *= k;
        }
    }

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
