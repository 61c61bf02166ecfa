using Zentrel.Engine;

namespace Zentrel.PlatformSdk.Local;

/// <summary>How the local SDK is wired into this process.</summary>
public sealed class LocalSdkOptions
{
    /// <summary>Folder a relative server folder of the configuration is taken from; the persistent data folder when null.</summary>
    public string? DataFolder { get; init; }

    /// <summary>UTC wall time in milliseconds (gift-code expiry, order times); the engine's wall clock by default.</summary>
    public Func<long> NowUnixMs { get; init; } = static () => Time.WallClockMs;

    /// <summary>False publishes no current activity, as a host that has not started would.</summary>
    public bool HasActivity { get; init; } = true;
}
