namespace TarnixSDK;

/// <summary>
/// What the SDK's cloud save asks of the game: its data as a snapshot, and replacing it with one. The bridge runs
/// every call on the main thread.
/// </summary>
public abstract class TarnixSdkSnapshotProvider
{
    protected TarnixSdkSnapshotProvider()
    {
    }

    /// <summary>The game's current save data as a snapshot.</summary>
    public abstract string BuildSnapshot();

    /// <summary>Replaces the game's data with the snapshot.</summary>
    public abstract void ApplySnapshot(string dataJson);

    /// <summary>The snapshot brought up to the current format.</summary>
    public virtual string MigrateSnapshot(string dataJson) => dataJson;

    /// <summary>Whether the snapshot holds data worth keeping.</summary>
    public virtual bool HasPersistableData(string dataJson) => false;
}
