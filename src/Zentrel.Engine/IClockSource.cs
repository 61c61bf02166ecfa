namespace Zentrel.Engine;

/// <summary>
/// The one source of real time. The loop reads the monotonic seconds to measure frames in a window;
/// saved records read the wall time. Tests substitute <see cref="ManualClockSource"/>.
/// </summary>
public interface IClockSource
{
    /// <summary>Monotonic seconds since an arbitrary origin.</summary>
    double MonotonicSeconds { get; }

    /// <summary>UTC wall time in milliseconds since the Unix epoch.</summary>
    long UtcNowMs { get; }
}
