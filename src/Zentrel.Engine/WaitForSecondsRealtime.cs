namespace Zentrel.Engine;

/// <summary>Yield from a routine to wait some seconds of real (unscaled) time.</summary>
public sealed class WaitForSecondsRealtime
{
    /// <summary>Waits the given real seconds.</summary>
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    /// <summary>Length of the wait.</summary>
    public float Seconds { get; set; }
}
