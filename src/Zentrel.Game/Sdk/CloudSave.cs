using System.Text;
using Zentrel.Engine;
using Zentrel.Game.Meta;
using TarnixSDK;
using Zentrel.Game.UI.Toast;

namespace Zentrel.Game.Sdk;

/// <summary>
/// The game's side of the cloud copy of the save. After every local save it tells the SDK the cloud copy is out of
/// date (at once after grants, lazily otherwise); and it reads and applies snapshots: the save file's JSON in an
/// envelope with a schema version. Applying a snapshot keeps the local purchase and gift-code receipts the snapshot
/// lacks, so no pending grant is lost to an older cloud copy. Main thread only.
/// </summary>
public static class CloudSave
{
    /// <summary>The only envelope version written and accepted.</summary>
    public const int SchemaVersion = 1;

    /// <summary>Save reasons that ask for an immediate upload (exact, case-sensitive).</summary>
    public static readonly IReadOnlySet<string> ImmediateReasons = new HashSet<string>(StringComparer.Ordinal) { "purchase", "redeem" };

    /// <summary>
    /// Save reasons that only say whose record is in use (<see cref="AccountSaves"/>): nothing the cloud copy lacks,
    /// so they ask for no upload.
    /// </summary>
    public static readonly IReadOnlySet<string> LocalReasons = new HashSet<string>(StringComparer.Ordinal) { "account_claim", "account_switch" };

    public const string TextCloudNewer = "Your cloud save is from a newer game version and is kept. Playing on this device's save.";
    public const string TextCloudUnreadable = "Your cloud save could not be read. Playing on this device's save.";

    private static bool applying;
    private static string? pendingReason;
    private static bool unusableTold;

    /// <summary>A snapshot replaced the save since the current scene was loaded; cleared by every scene reload of the bootstrap.</summary>
    public static bool AppliedSinceSceneLoad { get; set; }

    /// <summary>The save reason remembered while the SDK starts, or null.</summary>
    public static string? PendingReason => pendingReason;

    /// <summary>Follows every save (subscribed once, however often this is called).</summary>
    public static void Install()
    {
        SaveManager.Saved -= OnSaved;
        SaveManager.Saved += OnSaved;
    }

    public static void OnSaved(string reason)
    {
        if (applying || LocalReasons.Contains(reason))
        {
            return;
        }
        Request(reason, ImmediateReasons.Contains(reason));
    }

    /// <summary>
    /// Tells a ready SDK (upload now or mark dirty); while the SDK starts, remembers the reason (an immediate one
    /// replaces a remembered one, a lazy one never does); otherwise drops it.
    /// </summary>
    public static void Request(string reason, bool immediate)
    {
        if (SdkAccount.IsReady)
        {
            if (immediate)
            {
                TarnixSdkMirex.SaveCloudNow(reason);
            }
            else
            {
                TarnixSdkMirex.MarkCloudDirty(reason);
            }
            return;
        }
        if (SdkBootstrap.IsStarting && (immediate || pendingReason is null))
        {
            pendingReason = reason;
        }
    }

    /// <summary>Sends a remembered reason as an immediate upload (the SDK became ready).</summary>
    public static void FlushPending()
    {
        if (pendingReason is string reason)
        {
            pendingReason = null;
            Request(reason, immediate: true);
        }
    }

    /// <summary>Forgets a remembered reason (log-out).</summary>
    public static void Reset() => pendingReason = null;

    /// <summary>The current save as a snapshot; the same text for an unchanged record.</summary>
    public static string BuildSnapshot() => Wrap(SaveManager.ToJson());

    /// <summary>The envelope around a save file's text.</summary>
    public static string Wrap(string saveJson) => "{\"schemaVersion\":" + SchemaVersion + ",\"save\":" + saveJson + "}";

    /// <summary>The snapshot's top level; raises <see cref="FormatException"/> for text that is not a JSON object.</summary>
    public static Dictionary<string, object?> ParseRoot(string json) =>
        MiniJson.Parse(json) as Dictionary<string, object?> ?? throw new FormatException("cloud snapshot is not a JSON object");

    /// <summary>Validates and reads a snapshot, migrating its save; raises <see cref="FormatException"/> naming the fault.</summary>
    public static Envelope Read(string json, Dictionary<string, object?> root)
    {
        if (!root.TryGetValue("schemaVersion", out var version) || version is not long v)
        {
            throw new FormatException("cloud snapshot has no schemaVersion");
        }
        string unsupported = "unsupported cloud schemaVersion " + v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (v > SchemaVersion)
        {
            // Written by a newer version of the game: not damage, and the SDK keeps such a copy for it.
            throw new NotSupportedException(unsupported);
        }
        if (v < 1)
        {
            throw new FormatException(unsupported);
        }
        if (!root.TryGetValue("save", out var save) || save is not Dictionary<string, object?>)
        {
            throw new FormatException("cloud snapshot has no save object");
        }
        Envelope? envelope;
        try
        {
            envelope = RecordSerializer.Deserialize(json, CloudJson.Default.Envelope);
        }
        catch (FormatException)
        {
            envelope = null;
        }
        if (envelope?.save is null)
        {
            throw new FormatException("cloud snapshot could not be read");
        }
        SaveManager.Migrate(envelope.save);
        return envelope;
    }

    /// <summary>A valid snapshot unchanged; the empty object becomes the snapshot of a fresh game.</summary>
    public static string MigrateSnapshot(string json)
    {
        var root = ParseRoot(json);
        if (root.Count > 0)
        {
            Read(json, root);
            return json;
        }
        return Wrap(RecordSerializer.Serialize(new SaveData(), SaveJson.Default.SaveData));
    }

    /// <summary>Whether the snapshot holds progress a player would miss (the empty object holds none).</summary>
    public static bool HasPersistableData(string json)
    {
        var root = ParseRoot(json);
        return root.Count > 0 && Read(json, root).save.HasProgress;
    }

    /// <summary>
    /// Replaces the local save with the snapshot's, keeping the local pending purchases and receipts it lacks. A
    /// snapshot that does not read raises and leaves the save untouched; the replacing save is not reported back.
    /// </summary>
    public static void ApplySnapshot(string json)
    {
        var incoming = Read(json, ParseRoot(json)).save;
        var local = SaveManager.Data;
        // The cloud copy is the signed-in account's, and the local record already is (the provider claims it first).
        incoming.accountId = local.accountId;
        foreach (var p in local.pendingPurchases)
        {
            if (!incoming.pendingPurchases.Exists(q => string.Equals(q.clientPurchaseId, p.clientPurchaseId, StringComparison.Ordinal)))
            {
                incoming.pendingPurchases.Add(p);
            }
        }
        foreach (var r in local.pendingRedeems)
        {
            if (!incoming.pendingRedeems.Exists(q => string.Equals(q.transactionKey, r.transactionKey, StringComparison.Ordinal)))
            {
                incoming.pendingRedeems.Add(r);
            }
        }
        applying = true;
        try
        {
            SaveManager.ReplaceAll(incoming, "cloud_apply", write: true);
            if (SaveManager.LastSaveFailed)
            {
                // Not on disk, not applied: the SDK must not count this copy as synced, or the next start would
                // keep the older file as if it were the cloud's.
                SaveManager.ReplaceAll(local, "cloud_apply_undone", write: false);
                throw new IOException("cloud snapshot could not be saved");
            }
        }
        finally
        {
            applying = false;
        }
        AppliedSinceSceneLoad = true;
        Log.Info("[Cloud] snapshot applied, bytes=" + Encoding.UTF8.GetByteCount(json));
    }

    /// <summary>
    /// The SDK found a cloud copy this game cannot use and goes on with the local save: the player hears of it once
    /// a run, since every start finds the same copy.
    /// </summary>
    public static void OnRemoteUnusable(string reason, string message)
    {
        Log.Warning("[Cloud] cloud copy not used (" + reason + "): " + message);
        if (unusableTold)
        {
            return;
        }
        unusableTold = true;
        Toast.Show(reason == "NEWER_VERSION" ? TextCloudNewer : TextCloudUnreadable, new ToastOptions
        {
            anchor = ToastAnchor.Top,
            mergeKey = "cloud_unusable",
            holdSeconds = 5f,
            maxLines = 4,
            // Shown while the boot overlay still covers the first scene.
            persistAcrossScenes = true,
        });
    }

    /// <summary>Nothing remembered, nothing applied: a fresh process.</summary>
    internal static void ResetForTests()
    {
        unusableTold = false;
        applying = false;
        pendingReason = null;
        AppliedSinceSceneLoad = false;
    }

    /// <summary>The snapshot's envelope: the schema version and the save record.</summary>
    public sealed class Envelope
    {
        public int schemaVersion;
        public SaveData save = null!;
    }
}
