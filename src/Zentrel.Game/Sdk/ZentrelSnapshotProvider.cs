using TarnixSDK;
using Zentrel.Game.Meta;

namespace Zentrel.Game.Sdk;

/// <summary>
/// The cloud save's snapshot provider handed to the SDK: every call goes to <see cref="CloudSave"/>. Before the SDK
/// reads or replaces the local record, the record is made the signed-in account's (<see cref="AccountSaves"/>), so
/// the SDK never sees another account's data; when that cannot be done the call fails and nothing changes.
/// </summary>
public sealed class ZentrelSnapshotProvider : TarnixSdkSnapshotProvider
{
    public override string BuildSnapshot()
    {
        ClaimForSignedIn();
        return CloudSave.BuildSnapshot();
    }

    public override void ApplySnapshot(string dataJson)
    {
        ClaimForSignedIn();
        CloudSave.ApplySnapshot(dataJson);
    }

    public override string MigrateSnapshot(string dataJson) => CloudSave.MigrateSnapshot(dataJson);

    public override bool HasPersistableData(string dataJson) => CloudSave.HasPersistableData(dataJson);

    private static void ClaimForSignedIn()
    {
        if (!AccountSaves.Claim(TarnixSdkMirex.GetUserId(), out bool switched))
        {
            throw new IOException("the record of the previous account could not be kept aside");
        }
        if (switched)
        {
            // The running scene shows the previous account's record: the ready step reloads it.
            CloudSave.AppliedSinceSceneLoad = true;
        }
    }
}
