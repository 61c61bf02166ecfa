namespace Zentrel.Engine;

/// <summary>A clock that moves only when told; the headless host advances it with each step.</summary>
public sealed class ManualClockSource : IClockSource
{
    /// <summary>Starts at the given wall time (default 2026-01-01T00:00:00Z).</summary>
    public ManualClockSource(long utcNowMs = 1_767_225_600_000)
    {
        UtcNowMs = utcNowMs;
    }

    /// <summary>
    /// Frames still move only when told, but the wall time is read from <paramref name="wall"/>: a headless run of
    /// the app stamps its saves with the real date while its frames are simulated. Setting
    /// <see cref="UtcNowMs"/> makes the wall time manual again.
    /// </summary>
    public ManualClockSource(IClockSource wall)
    {
        this.wall = wall;
    }

    // The wall time is a base plus the seconds advanced since it was set, so frames of 1/60 s do not each
    // round to a whole millisecond and drift.
    private long wallBaseMs;
    private double secondsSinceBase;
    private IClockSource? wall;

    /// <inheritdoc />
    public double MonotonicSeconds { get; private set; }

    /// <inheritdoc />
    public long UtcNowMs
    {
        get => wall?.UtcNowMs ?? wallBaseMs + (long)System.Math.Floor(secondsSinceBase * 1000.0 + 1e-3);
        set
        {
            wall = null;
            wallBaseMs = value;
            secondsSinceBase = 0;
        }
    }

    /// <summary>Moves both clocks forward.</summary>
    public void Advance(double seconds)
    {
        MonotonicSeconds += seconds;
        secondsSinceBase += seconds;
    }
}
