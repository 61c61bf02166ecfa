namespace Zentrel.Engine;

/// <summary>A clock that moves only when told; the headless host advances it with each step.</summary>
public sealed class ManualClockSource : IClockSource
{
    /// <summary>Starts at the given wall time (default 2026-01-01T00:00:00Z).</summary>
    public ManualClockSource(long utcNowMs = 1_767_225_600_000)
    {
        UtcNowMs = utcNowMs;
    }

    /// <inheritdoc />
    public double MonotonicSeconds { get; private set; }

    /// <inheritdoc />
    public long UtcNowMs { get; set; }

    /// <summary>Moves both clocks forward.</summary>
    public void Advance(double seconds)
    {
        MonotonicSeconds += seconds;
        UtcNowMs += (long)System.Math.Round(seconds * 1000.0);
    }
}
