namespace Zentrel.PlatformSdk.Local;

/// <summary>An account that has signed in on this device.</summary>
public sealed class LocalAccount
{
    public string UserId { get; set; } = "";

    public string DisplayName { get; set; } = "";

    /// <summary>UTC milliseconds of its last sign-in here.</summary>
    public long LastSignedInUnixMs { get; set; }
}
