namespace Zentrel.PlatformSdk.Local;

/// <summary>What this device remembers of its cloud sync for one account.</summary>
internal sealed class DeviceSyncState
{
    /// <summary>The cloud revision this device last uploaded or applied; -1 when it holds none.</summary>
    public long LastSyncedRevision { get; set; } = -1;

    /// <summary>The game's data changed since the last sync.</summary>
    public bool Dirty { get; set; }

    /// <summary>The account signed out on this device (its data was handed back).</summary>
    public bool SignedOut { get; set; }

    /// <summary>
    /// The cloud revision this device's game could not use because a newer version of the game wrote it (-1: none).
    /// This device uploads nothing over it; a newer cloud revision or a game that reads it ends the hold.
    /// </summary>
    public long HeldRevision { get; set; } = -1;
}
