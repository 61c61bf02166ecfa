using System.Diagnostics;

namespace Zentrel.Engine;

/// <summary>The machine's clocks. The only place in the product that reads them.</summary>
public sealed class SystemClockSource : IClockSource
{
#pragma warning disable RS0030 // This is the clock source every other place goes through.
    private readonly long origin = Stopwatch.GetTimestamp();

    /// <inheritdoc />
    public double MonotonicSeconds => (Stopwatch.GetTimestamp() - origin) / (double)Stopwatch.Frequency;

    /// <inheritdoc />
    public long UtcNowMs => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
#pragma warning restore RS0030
}
