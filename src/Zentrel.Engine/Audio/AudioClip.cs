namespace Zentrel.Engine.Audio;

/// <summary>A sound as PCM float samples in −1 to 1, interleaved by channel.</summary>
public sealed class AudioClip : Asset
{
    private readonly float[] samples;

    /// <summary>
    /// A clip of <paramref name="samples"/> (copied). Throws <see cref="ArgumentException"/> for an unusable
    /// channel count, sample rate, a length that is not whole frames, or samples that are not finite numbers.
    /// </summary>
    public AudioClip(string name, ReadOnlySpan<float> samples, int channels = 1, int sampleRate = 44100)
    {
        if (channels is < 1 or > 2)
        {
            throw new ArgumentException($"Clip '{name}': {channels} channels (1 or 2 are supported).", nameof(channels));
        }
        if (sampleRate is < 8000 or > 192000)
        {
            throw new ArgumentException($"Clip '{name}': sample rate {sampleRate} is outside 8000–192000.", nameof(sampleRate));
        }
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"Clip '{name}': {samples.Length} samples is not a whole number of {channels}-channel frames.", nameof(samples));
        }
        for (int i = 0; i < samples.Length; i++)
        {
            if (!float.IsFinite(samples[i]))
            {
                throw new ArgumentException($"Clip '{name}': sample {i} is not a finite number.", nameof(samples));
            }
        }
        Name = name;
        this.samples = samples.ToArray();
        Channels = channels;
        SampleRate = sampleRate;
    }

    /// <summary>The samples, interleaved by channel.</summary>
    public ReadOnlySpan<float> Samples => samples;

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }

    /// <summary>Samples per second per channel.</summary>
    public int SampleRate { get; }

    /// <summary>Samples per channel.</summary>
    public int Frames => samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => Frames / (float)SampleRate;
}
