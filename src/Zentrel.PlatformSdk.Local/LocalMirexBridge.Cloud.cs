using System.Text;
using Zentrel.Engine;
using Zentrel.Engine.Interop;

namespace Zentrel.PlatformSdk.Local;

/// <summary>The cloud copy: lazy and immediate uploads, the reconcile at bootstrap, and every exchange with the game's snapshot provider.</summary>
internal sealed partial class LocalMirexBridge
{
    private long lazyUploadJob;
    private string? lazyReason;

    // Counts the game's changes (every SetDirty). A sync remembers the count from before it read the game's data, so
    // a change the game saves while an upload or apply is on its way keeps the data marked as changed.
    private long changeCount;

    /// <summary>The game's data changed: a lazy upload follows after the configured delay (several marks make one upload).</summary>
    [JavaMethod("markCloudDirty")]
    public void MarkCloudDirty(string? reason)
    {
        if (Config is not { } cfg || !IsSignedIn())
        {
            return;
        }
        SetDirty(cfg);
        string why = reason ?? "";
        lock (gate)
        {
            if (lazyUploadJob != 0)
            {
                return;
            }
            lazyReason = why;
            // The job takes this lock first, so it cannot clear the id before it is stored.
            lazyUploadJob = worker.Post(
                () =>
                {
                    lock (gate)
                    {
                        lazyUploadJob = 0;
                        lazyReason = null;
                    }
                    UploadFromProvider(why, immediate: false);
                },
                cfg.LazyUploadDelayMs);
        }
    }

    /// <summary>Uploads at once (a lazy upload still waiting is folded into this one).</summary>
    [JavaMethod("saveCloudNow")]
    public void SaveCloudNow(string? reason)
    {
        if (Config is not { } cfg || !IsSignedIn())
        {
            return;
        }
        SetDirty(cfg);
        CancelLazyUpload();
        string why = reason ?? "";
        worker.Post(() => UploadFromProvider(why, immediate: true));
    }

    /// <summary>Keeps the game's current snapshot as this device's checkpoint; false without a provider.</summary>
    [JavaMethod("checkpointCloudLocal")]
    public bool CheckpointCloudLocal()
    {
        var p = Provider;
        var srv = server;
        if (p is null || srv is null || Config is not { } cfg)
        {
            return false;
        }
        string snapshot = (string)p.Invoke("buildSnapshot", null)!;
        using (srv.Lock())
        {
            Directory.CreateDirectory(srv.UserFolder(cfg.UserId));
            File.WriteAllText(Path.Combine(srv.UserFolder(cfg.UserId), "checkpoint.json"), snapshot);
        }
        return true;
    }

    [JavaMethod("getCachedRemoteSnapshot")]
    public string? GetCachedRemoteSnapshot()
    {
        lock (gate)
        {
            return cachedRemoteSnapshot;
        }
    }

    /// <summary>
    /// Chooses between the cloud copy and the game's data: a newer cloud copy replaces the game's data unless the game
    /// holds changes the cloud has not seen (then the game's data wins and goes up). Every exchange with the game goes
    /// through the snapshot provider; an error or timeout there changes nothing and gives false: the game must not
    /// go on over data the reconcile could not settle (its next save would go up over the cloud's newer copy).
    /// </summary>
    private bool ReconcileCloud(LocalSdkConfig cfg)
    {
        var p = Provider;
        var srv = server!;
        if (p is null)
        {
            Emit("CloudSyncStateChanged", Payload.Of("state", "DISABLED"));
            return true;
        }
        Emit("CloudSyncStateChanged", Payload.Of("state", "SYNCING"));
        try
        {
            CloudRecord? remote;
            DeviceSyncState? device;
            using (srv.Lock())
            {
                remote = srv.Cloud(cfg.UserId);
                device = srv.Device(cfg.UserId);
            }
            long changesSeen = Interlocked.Read(ref changeCount);
            string local = AskString(p, "buildSnapshot");
            bool localHas = AskBool(p, "hasPersistableData", local);
            // Without any memory of a sync, data on this device is unknown to the cloud.
            bool localUnsynced = device is null ? localHas : device.Dirty;
            if (remote is null)
            {
                if (localHas)
                {
                    Upload(cfg, local, "bootstrap", immediate: true, changesSeen);
                }
                else
                {
                    Emit("CloudSyncStateChanged", Payload.Of("state", "UP_TO_DATE"));
                }
            }
            else
            {
                lock (gate)
                {
                    cachedRemoteSnapshot = remote.Snapshot;
                }
                if (device is not null && device.LastSyncedRevision == remote.Revision)
                {
                    if (device.Dirty)
                    {
                        Upload(cfg, local, "bootstrap", immediate: true, changesSeen);
                    }
                    else
                    {
                        Emit("CloudSyncStateChanged", Payload.Of("state", "UP_TO_DATE", "revision", remote.Revision));
                    }
                }
                else if (ReadRemote(p, remote, out string migrated, out bool remoteHas) is { } refusal)
                {
                    KeepUnusableCopy(cfg, remote, local, localHas, refusal, changesSeen);
                }
                else
                {
                    if (device is { HeldRevision: >= 0 })
                    {
                        // The game reads the copy now (it was updated): it takes part in the reconcile again.
                        using (srv.Lock())
                        {
                            var held = srv.Device(cfg.UserId) ?? device;
                            held.HeldRevision = -1;
                            srv.SaveDevice(cfg.UserId, held);
                        }
                    }
                    if (!remoteHas)
                    {
                        if (localHas)
                        {
                            Upload(cfg, local, "bootstrap", immediate: true, changesSeen);
                        }
                    }
                    else if (localHas && localUnsynced)
                    {
                        Emit("CloudSyncStateChanged", Payload.Of("state", "CONFLICT_KEPT_LOCAL", "revision", remote.Revision));
                        Upload(cfg, local, "conflict", immediate: true, changesSeen);
                    }
                    else if (AskBool(p, "tryApplySnapshot", local, migrated))
                    {
                        using (srv.Lock())
                        {
                            srv.SaveDevice(cfg.UserId, new DeviceSyncState { LastSyncedRevision = remote.Revision, Dirty = ChangedSince(changesSeen) });
                        }
                        Emit("CloudSyncStateChanged", Payload.Of("state", "APPLIED", "revision", remote.Revision));
                    }
                    else
                    {
                        SetDirty(cfg);
                        Emit("CloudSyncStateChanged", Payload.Of("state", "APPLY_SKIPPED", "revision", remote.Revision));
                    }
                }
            }
        }
        catch (Exception e) when (!LocalServer.IsStorageFault(e))
        {
            Emit("CloudSyncStateChanged", Payload.Of("state", "ERROR", "message", e.Message));
            Emit("CloudSyncStateChanged", Payload.Of("state", "IDLE"));
            return false;
        }
        Emit("CloudSyncStateChanged", Payload.Of("state", "IDLE"));
        return true;
    }

    /// <summary>
    /// Asks the game about the cloud copy; the game's refusal (the error it raised, not a timeout) comes back, and the
    /// copy then stays unapplied, since asking again gives the same answer.
    /// </summary>
    private Exception? ReadRemote(JavaProxy p, CloudRecord remote, out string migrated, out bool remoteHas)
    {
        migrated = "";
        remoteHas = false;
        try
        {
            migrated = AskString(p, "migrateSnapshot", remote.Snapshot);
            remoteHas = AskBool(p, "hasPersistableData", migrated);
            return null;
        }
        catch (Exception e) when (RefusedByGame(e))
        {
            return e;
        }
    }

    // An error the game's own code raised about the data (the bridge hands it on as the cause), as opposed to a
    // game that did not answer in time, which may answer after a retry.
    private static bool RefusedByGame(Exception e) =>
        e.InnerException is not null || e is FormatException or NotSupportedException || IsTooNew(e);

    // The game's word for data of a newer format than it knows.
    private static bool IsTooNew(Exception e)
    {
        for (Exception? x = e; x is not null; x = x.InnerException)
        {
            if (x is NotSupportedException || x is JavaException { JavaClassName: "java.lang.UnsupportedOperationException" })
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// A cloud copy the game cannot use. One from a newer version of the game is kept as it is: this device never
    /// uploads over it (a newer version of the game reads it). A damaged one is put aside on the server and this
    /// device's data takes its place, so the account has a usable copy again.
    /// </summary>
    private void KeepUnusableCopy(LocalSdkConfig cfg, CloudRecord remote, string local, bool localHas, Exception refusal, long changesSeen)
    {
        var srv = server!;
        bool newer = IsTooNew(refusal);
        string message = Innermost(refusal).Message;
        Log.Warning("[LocalSdk] cloud copy revision " + remote.Revision + " not used: " + message);
        using (srv.Lock())
        {
            var device = srv.Device(cfg.UserId) ?? new DeviceSyncState();
            device.HeldRevision = newer ? remote.Revision : -1;
            srv.SaveDevice(cfg.UserId, device);
            if (!newer)
            {
                srv.SaveUnusableCloud(cfg.UserId, remote);
            }
        }
        Emit("CloudSyncStateChanged", Payload.Of("state", "REMOTE_UNUSABLE", "revision", remote.Revision,
            "reason", newer ? "NEWER_VERSION" : "UNREADABLE", "message", message));
        if (!newer && localHas)
        {
            Upload(cfg, local, "replace_unreadable", immediate: true, changesSeen);
        }
    }

    private static Exception Innermost(Exception e)
    {
        while (e.InnerException is { } inner)
        {
            e = inner;
        }
        return e;
    }

    private void UploadFromProvider(string reason, bool immediate)
    {
        var p = Provider;
        var cfg = Config;
        if (p is null || cfg is null || !IsSignedIn())
        {
            return;
        }
        Emit("CloudSyncStateChanged", Payload.Of("state", "UPLOADING", "reason", reason, "immediate", immediate));
        try
        {
            long changesSeen = Interlocked.Read(ref changeCount);
            string snapshot = AskString(p, "buildSnapshot");
            // Signed out while the game built it: the game's data may already be the next player's fresh record.
            if (!IsSignedIn())
            {
                Emit("CloudSyncStateChanged", Payload.Of("state", "IDLE"));
                return;
            }
            Upload(cfg, snapshot, reason, immediate, changesSeen);
        }
        catch (Exception e)
        {
            // The data stays marked dirty; the next mark, stop or bootstrap tries again.
            Emit("CloudSyncStateChanged", Payload.Of("state", "ERROR", "reason", reason, "message", e.Message));
        }
        Emit("CloudSyncStateChanged", Payload.Of("state", "IDLE"));
    }

    /// <summary>
    /// Puts a snapshot up as the next revision. <paramref name="changesSeen"/> is the change count from before the
    /// snapshot was built: a change after it is not in the snapshot, so the data stays marked as changed.
    /// </summary>
    private void Upload(LocalSdkConfig cfg, string snapshot, string reason, bool immediate, long changesSeen)
    {
        var srv = server!;
        long revision;
        bool changed;
        bool held;
        using (srv.Lock())
        {
            var current = srv.Cloud(cfg.UserId);
            held = current is not null && srv.Device(cfg.UserId) is { HeldRevision: >= 0 } device && current.Revision >= device.HeldRevision;
            if (held)
            {
                revision = current!.Revision;
                changed = false;
            }
            else
            {
                changed = current is null || !string.Equals(current.Snapshot, snapshot, StringComparison.Ordinal);
                revision = current?.Revision ?? 0;
                if (changed)
                {
                    revision++;
                    srv.SaveCloud(cfg.UserId, new CloudRecord { Revision = revision, UploadedAtUnixMs = options.NowUnixMs(), Reason = reason, Snapshot = snapshot });
                }
                srv.SaveDevice(cfg.UserId, new DeviceSyncState { LastSyncedRevision = revision, Dirty = ChangedSince(changesSeen) });
            }
        }
        if (held)
        {
            // The cloud holds a copy of a newer version of the game: this device's data stays marked as changed.
            Emit("CloudSyncStateChanged", Payload.Of("state", "UPLOAD_HELD", "reason", reason, "revision", revision));
            return;
        }
        lock (gate)
        {
            cachedRemoteSnapshot = snapshot;
        }
        Emit("CloudSyncStateChanged", changed
            ? Payload.Of("state", "UPLOADED", "reason", reason, "immediate", immediate, "revision", revision, "bytes", Encoding.UTF8.GetByteCount(snapshot))
            : Payload.Of("state", "UP_TO_DATE", "reason", reason, "revision", revision));
    }

    private void FlushBeforeSignOut(LocalSdkConfig cfg, LocalServer srv)
    {
        DeviceSyncState? device;
        using (srv.Lock())
        {
            device = srv.Device(cfg.UserId);
        }
        var p = Provider;
        if (p is null || device is not { Dirty: true })
        {
            return;
        }
        try
        {
            long changesSeen = Interlocked.Read(ref changeCount);
            string snapshot = (string)p.Invoke("buildSnapshot", null)!;
            Upload(cfg, snapshot, "sign_out", immediate: true, changesSeen);
        }
        catch (Exception e)
        {
            Log.Warning("[LocalSdk] cloud upload before sign-out failed: " + e.Message);
        }
    }

    private void SetDirty(LocalSdkConfig cfg)
    {
        var srv = server!;
        // Counted before the mark is written: a sync that writes its state after this sees the count moved.
        Interlocked.Increment(ref changeCount);
        try
        {
            using (srv.Lock())
            {
                var device = srv.Device(cfg.UserId) ?? new DeviceSyncState();
                if (!device.Dirty)
                {
                    device.Dirty = true;
                    srv.SaveDevice(cfg.UserId, device);
                }
            }
        }
        catch (Exception e) when (LocalServer.IsStorageFault(e))
        {
            // Called from the game's saves: a server fault must not reach them. The upload itself still runs.
            Log.Warning("[LocalSdk] cloud change could not be recorded: " + e.Message);
        }
    }

    // Read under the server's lock by the sync that writes the device state, as SetDirty writes it under that lock.
    private bool ChangedSince(long changesSeen) => Interlocked.Read(ref changeCount) != changesSeen;

    /// <summary>Drops a lazy upload still waiting and gives its reason, or null when none waited.</summary>
    private string? CancelLazyUpload()
    {
        long job;
        string? reason;
        lock (gate)
        {
            job = lazyUploadJob;
            reason = lazyReason;
            lazyUploadJob = 0;
            lazyReason = null;
        }
        return job > 0 && worker.Cancel(job) ? reason : null;
    }

    private string AskString(JavaProxy p, string method, params object?[] args)
    {
        SlowCloud();
        return p.Invoke(method, args) as string ?? throw new InvalidOperationException(method + " gave no text");
    }

    private bool AskBool(JavaProxy p, string method, params object?[] args)
    {
        SlowCloud();
        return p.Invoke(method, args) is true;
    }

    private void SlowCloud()
    {
        int delay = Config?.Faults.SnapshotDelayMs ?? 0;
        if (delay > 0)
        {
            Thread.Sleep(delay);
        }
    }
}
