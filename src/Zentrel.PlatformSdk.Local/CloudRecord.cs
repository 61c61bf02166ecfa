namespace Zentrel.PlatformSdk.Local;

/// <summary>The cloud copy of one account's snapshot on the local server.</summary>
internal sealed class CloudRecord
{
    public long Revision { get; set; }

    public long UploadedAtUnixMs { get; set; }

    public string Reason { get; set; } = "";

    public string Snapshot { get; set; } = "";
}
