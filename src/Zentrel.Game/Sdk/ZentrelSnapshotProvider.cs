using TarnixSDK;

namespace Zentrel.Game.Sdk;

/// <summary>The cloud save's snapshot provider handed to the SDK: every call goes to <see cref="CloudSave"/>.</summary>
public sealed class ZentrelSnapshotProvider : TarnixSdkSnapshotProvider
{
    public override string BuildSnapshot() => CloudSave.BuildSnapshot();

    public override void ApplySnapshot(string dataJson) => CloudSave.ApplySnapshot(dataJson);

    public override string MigrateSnapshot(string dataJson) => CloudSave.MigrateSnapshot(dataJson);

    public override bool HasPersistableData(string dataJson) => CloudSave.HasPersistableData(dataJson);
}
