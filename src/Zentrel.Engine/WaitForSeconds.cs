namespace Zentrel.Engine;

/// <summary>Yield from a routine to wait some seconds of game (scaled) time.</summary>
public sealed class WaitForSeconds
{
    /// <summary>Waits the given game seconds.</summary>
    public WaitForSeconds(float seconds) => Seconds = seconds;

    /// <summary>Length of the wait.</summary>
    public float Seconds { get; set; }
}
