using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Zentrel.Engine;
using Zentrel.Engine.Interop;

namespace Zentrel.PlatformSdk.Local;

/// <summary>
/// The Java side of the SDK's bridge class, run locally. Calls arrive on the game's main thread; everything the SDK
/// says back (events, catalog results, snapshot requests) comes from its own worker thread. Server state lives in a
/// <see cref="LocalServer"/> folder, so orders, cloud copies and redemptions outlive the process.
/// </summary>
internal sealed class LocalMirexBridge
{
    public const string ListenerInterface = LocalPlatformSdk.BridgeClass + "$MirexEventListener";
    public const string SnapshotInterface = LocalPlatformSdk.BridgeClass + "$MirexSnapshotProvider";
    public const string CatalogInterface = LocalPlatformSdk.BridgeClass + "$MirexStoreCatalogCallback";
    public const string DirectAuthority = "DIRECT_GAMECENTER";

    private static int instances;

    private readonly LocalSdkOptions options;
    private readonly SdkWorker worker;
    private readonly object gate = new();
    private readonly List<string> telemetry = new();

    private JavaProxy? listener;
    private JavaProxy? provider;
    private LocalSdkConfig? config;
    private LocalServer? server;
    private byte[]? signingKey;
    private bool initialized;
    private bool signedIn;
    private bool ready;
    private bool bootstrapping;
    private bool redeeming;
    private string? purchaseInFlight;
    private long lazyUploadJob;
    private string? lazyReason;
    private int catalogAnswers;
    private string? cachedRemoteSnapshot;

    public LocalMirexBridge(LocalSdkOptions options)
    {
        this.options = options;
        worker = new SdkWorker("TarnixSdk-" + Interlocked.Increment(ref instances));
    }

    // ------------------------------------------------------------------ start-up

    [JavaMethod("attachMirex")]
    public void AttachMirex(JavaProxy eventListener)
    {
        RequireInterface(eventListener, ListenerInterface);
        lock (gate)
        {
            listener = eventListener;
        }
    }

    [JavaMethod("initialize")]
    public void Initialize(object? activity, string? configJson)
    {
        if (activity is not LocalActivity)
        {
            throw new JavaException("java.lang.IllegalArgumentException", "initialize needs the current activity");
        }
        var cfg = LocalSdkConfig.Parse(configJson);
        string folder = Path.IsPathRooted(cfg.ServerFolder)
            ? cfg.ServerFolder
            : Path.Combine(options.DataFolder ?? Storage.PersistentDataPath, cfg.ServerFolder);
        var srv = LocalServer.For(folder);
        byte[] key;
        try
        {
            key = srv.SigningKey(cfg.AppKey);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new JavaException("java.io.IOException", "server folder unavailable: " + e.Message);
        }
        lock (gate)
        {
            config = cfg;
            server = srv;
            signingKey = key;
            initialized = !cfg.Faults.RefuseInit;
            catalogAnswers = 0;
        }
        Log.Info("[LocalSdk] initialized, account " + cfg.UserId + ", server " + srv.Folder);
        worker.Post(() => Emit("OnInitResult", cfg.Faults.RefuseInit
            ? Payload.Of("ok", false, "errorCode", "INIT_REFUSED", "message", "initialization refused")
            : Payload.Of("ok", true, "errorCode", "")));
    }

    /// <summary>Puts the SDK's own overlay (the payment sheet) over the game; false before a successful initialize.</summary>
    [JavaMethod("installBuiltinUi")]
    public bool InstallBuiltinUi()
    {
        lock (gate)
        {
            if (!initialized)
            {
                return false;
            }
        }
        PaymentSheetOverlay.EnsureInstalled();
        return true;
    }

    [JavaMethod("setSnapshotProvider")]
    public void SetSnapshotProvider(JavaProxy? snapshotProvider)
    {
        if (snapshotProvider is not null)
        {
            RequireInterface(snapshotProvider, SnapshotInterface);
        }
        lock (gate)
        {
            provider = snapshotProvider;
        }
    }

    [JavaMethod("bootstrap")]
    public void Bootstrap()
    {
        lock (gate)
        {
            if (bootstrapping)
            {
                return;
            }
            bootstrapping = true;
        }
        worker.Post(RunBootstrap, Latency);
    }

    [JavaMethod("loginInteractive")]
    public void LoginInteractive() => worker.Post(() =>
    {
        if (Config is { } cfg && SignIn(cfg))
        {
            Emit("LoginStateChanged", Payload.Of("state", "SIGNED_IN", "userId", cfg.UserId));
        }
    });

    [JavaMethod("acceptLegalDocuments")]
    public void AcceptLegalDocuments() => Log.Info("[LocalSdk] legal documents accepted");

    [JavaMethod("requestBootstrapExit")]
    public void RequestBootstrapExit(string? reason) =>
        worker.Post(() => Emit("BootstrapExitRequested", Payload.Of("reason", reason ?? "")));

    // ------------------------------------------------------------------ account

    [JavaMethod("isSignedIn")]
    public bool IsSignedIn()
    {
        lock (gate)
        {
            return signedIn;
        }
    }

    [JavaMethod("getUserId")]
    public string? GetUserId()
    {
        lock (gate)
        {
            return signedIn ? config?.UserId : null;
        }
    }

    [JavaMethod("getDisplayName")]
    public string? GetDisplayName()
    {
        lock (gate)
        {
            return signedIn ? config?.DisplayName : null;
        }
    }

    /// <summary>Signs out after handing unsent cloud changes to the server; the device then holds no sync memory for the account.</summary>
    [JavaMethod("signOut")]
    public bool SignOut()
    {
        LocalSdkConfig cfg;
        LocalServer srv;
        lock (gate)
        {
            if (!signedIn || config is null || server is null)
            {
                return !signedIn;
            }
            if (config.Faults.RefuseSignOut)
            {
                return false;
            }
            cfg = config;
            srv = server;
        }
        CancelLazyUpload();
        FlushBeforeSignOut(cfg, srv);
        lock (gate)
        {
            signedIn = false;
            ready = false;
            cachedRemoteSnapshot = null;
        }
        lock (srv.Gate)
        {
            srv.SaveDevice(cfg.UserId, new DeviceSyncState { SignedOut = true });
        }
        worker.Post(() => Emit("LoginStateChanged", Payload.Of("state", "SIGNED_OUT", "userId", cfg.UserId)));
        return true;
    }

    /// <summary>A desktop process cannot be restarted from here: signs out and answers false.</summary>
    [JavaMethod("signOutAndRestart")]
    public bool SignOutAndRestart()
    {
        SignOut();
        return false;
    }

    /// <summary>False: the host restarts by itself.</summary>
    [JavaMethod("restartApplication")]
    public bool RestartApplication() => false;

    // ------------------------------------------------------------------ host life cycle

    /// <summary>Nothing to hold on pause: unsent cloud changes go up when the host stops.</summary>
    [JavaMethod("onHostPause")]
    public void OnHostPause()
    {
    }

    [JavaMethod("onHostResume")]
    public void OnHostResume()
    {
    }

    /// <summary>Going to the background: unsent cloud changes go up now rather than after the lazy delay.</summary>
    [JavaMethod("onHostStop")]
    public void OnHostStop()
    {
        if (CancelLazyUpload() is { } reason)
        {
            worker.Post(() => UploadFromProvider(reason, immediate: true));
        }
    }

    [JavaMethod("onHostDestroy")]
    public void OnHostDestroy()
    {
        CancelLazyUpload();
        PaymentSheets.Current?.Cancel();
    }

    // ------------------------------------------------------------------ store and purchases

    [JavaMethod("requestStoreCatalog")]
    public void RequestStoreCatalog(string requestId, JavaProxy callback)
    {
        RequireInterface(callback, CatalogInterface);
        worker.Post(() => AnswerCatalog(requestId, callback), Latency);
    }

    [JavaMethod("canUsePayments")]
    public bool CanUsePayments()
    {
        lock (gate)
        {
            return initialized && ready && signedIn && config is { PaymentsEnabled: true };
        }
    }

    [JavaMethod("getLocalizedProductPrice")]
    public string? GetLocalizedProductPrice(string productId) =>
        Config?.FindProduct(productId) is { } p ? "$" + p.PriceUsd : null;

    [JavaMethod("registerConsumableProducts")]
    public void RegisterConsumableProducts(string? productsJson) =>
        Log.Info("[LocalSdk] consumable products registered (" + (productsJson?.Length ?? 0) + " chars)");

    [JavaMethod("startPurchase")]
    public void StartPurchase(string productId) =>
        StartConsumablePurchase(productId, Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)));

    /// <summary>True when the payment flow began; its outcome comes as events.</summary>
    [JavaMethod("startConsumablePurchase")]
    public bool StartConsumablePurchase(string productId, string clientPurchaseId)
    {
        if (string.IsNullOrEmpty(productId) || string.IsNullOrEmpty(clientPurchaseId))
        {
            return false;
        }
        bool busy;
        lock (gate)
        {
            if (!initialized || !ready || !signedIn || config is not { PaymentsEnabled: true })
            {
                return false;
            }
            busy = purchaseInFlight is not null;
            if (!busy)
            {
                purchaseInFlight = clientPurchaseId;
            }
        }
        if (busy)
        {
            worker.Post(() => EmitStartFailed(clientPurchaseId, productId, "PURCHASE_BUSY", "", releaseFlight: false));
        }
        else
        {
            worker.Post(() => BeginPurchase(productId, clientPurchaseId), Latency);
        }
        return true;
    }

    [JavaMethod("finishPurchase")]
    public void FinishPurchase(string transactionKey, bool localHandled) =>
        worker.Post(() => Finish(transactionKey, localHandled), Latency);

    // ------------------------------------------------------------------ cloud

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
        lock (srv.Gate)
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

    // ------------------------------------------------------------------ gift codes and telemetry

    [JavaMethod("redeemCode")]
    public void RedeemCode(string? code)
    {
        bool busy;
        lock (gate)
        {
            busy = redeeming;
            redeeming = true;
        }
        if (busy)
        {
            worker.Post(() => Emit("RedeemResult", Payload.Of("ok", false, "code", code ?? "", "transactionKey", "", "rewardJson", "",
                "errorCode", "REDEEM_BUSY", "message", "another redemption is in progress")));
            return;
        }
        worker.Post(() => Redeem(code ?? ""), Latency);
    }

    [JavaMethod("trackEvent")]
    public void TrackEvent(string name, string? propertiesJson)
    {
        lock (gate)
        {
            telemetry.Add(options.NowUnixMs().ToString(CultureInfo.InvariantCulture) + " " + name + " " + (propertiesJson ?? "{}"));
        }
    }

    [JavaMethod("flushTelemetry")]
    public void FlushTelemetry()
    {
        string[] lines;
        lock (gate)
        {
            lines = telemetry.ToArray();
            telemetry.Clear();
        }
        worker.Post(() =>
        {
            try
            {
                server?.AppendTelemetry(lines);
                Emit("TelemetryStateChanged", Payload.Of("state", "FLUSHED", "count", lines.Length));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Emit("TelemetryStateChanged", Payload.Of("state", "ERROR", "message", e.Message));
            }
        });
    }

    // ------------------------------------------------------------------ worker side

    private LocalSdkConfig? Config
    {
        get
        {
            lock (gate)
            {
                return config;
            }
        }
    }

    private JavaProxy? Provider
    {
        get
        {
            lock (gate)
            {
                return provider;
            }
        }
    }

    private int Latency => Config?.LatencyMs ?? 0;

    private void RunBootstrap()
    {
        try
        {
            Emit("BootstrapProgress", Payload.Of("stage", "start", "progress", 0.0));
            LocalSdkConfig? cfg;
            bool init;
            lock (gate)
            {
                cfg = config;
                init = initialized;
            }
            if (cfg is null || !init)
            {
                Emit("BootstrapBlocked", Payload.Of("errorCode", "SDK_NOT_READY"));
                return;
            }
            if (cfg.Faults.BootstrapBlocked.Length > 0)
            {
                Emit("BootstrapBlocked", Payload.Of("errorCode", cfg.Faults.BootstrapBlocked));
                return;
            }
            SignIn(cfg);
            Emit("LoginStateChanged", Payload.Of("state", "SIGNED_IN", "userId", cfg.UserId));
            Emit("BootstrapProgress", Payload.Of("stage", "cloud", "progress", 0.4));
            ReconcileCloud(cfg);
            Emit("BootstrapProgress", Payload.Of("stage", "orders", "progress", 0.8));
            RedeliverOrders(cfg);
            lock (gate)
            {
                ready = true;
            }
            Emit("BootstrapProgress", Payload.Of("stage", "ready", "progress", 1.0));
            Emit("BootstrapReady", Payload.Of("userId", cfg.UserId, "displayName", cfg.DisplayName));
        }
        finally
        {
            lock (gate)
            {
                bootstrapping = false;
            }
        }
    }

    private bool SignIn(LocalSdkConfig cfg)
    {
        var srv = server!;
        lock (srv.Gate)
        {
            if (srv.Device(cfg.UserId) is { SignedOut: true } device)
            {
                device.SignedOut = false;
                srv.SaveDevice(cfg.UserId, device);
            }
        }
        lock (gate)
        {
            bool was = signedIn;
            signedIn = true;
            return !was;
        }
    }

    /// <summary>
    /// Chooses between the cloud copy and the game's data: a newer cloud copy replaces the game's data unless the game
    /// holds changes the cloud has not seen (then the game's data wins and goes up). Every exchange with the game goes
    /// through the snapshot provider; an error or timeout there changes nothing.
    /// </summary>
    private void ReconcileCloud(LocalSdkConfig cfg)
    {
        var p = Provider;
        var srv = server!;
        if (p is null)
        {
            Emit("CloudSyncStateChanged", Payload.Of("state", "DISABLED"));
            return;
        }
        Emit("CloudSyncStateChanged", Payload.Of("state", "SYNCING"));
        try
        {
            CloudRecord? remote;
            DeviceSyncState? device;
            lock (srv.Gate)
            {
                remote = srv.Cloud(cfg.UserId);
                device = srv.Device(cfg.UserId);
            }
            string local = AskString(p, "buildSnapshot");
            bool localHas = AskBool(p, "hasPersistableData", local);
            // Without any memory of a sync, data on this device is unknown to the cloud.
            bool localUnsynced = device is null ? localHas : device.Dirty;
            if (remote is null)
            {
                if (localHas)
                {
                    Upload(cfg, local, "bootstrap", immediate: true);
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
                        Upload(cfg, local, "bootstrap", immediate: true);
                    }
                    else
                    {
                        Emit("CloudSyncStateChanged", Payload.Of("state", "UP_TO_DATE", "revision", remote.Revision));
                    }
                }
                else
                {
                    string migrated = AskString(p, "migrateSnapshot", remote.Snapshot);
                    if (!AskBool(p, "hasPersistableData", migrated))
                    {
                        if (localHas)
                        {
                            Upload(cfg, local, "bootstrap", immediate: true);
                        }
                    }
                    else if (localHas && localUnsynced)
                    {
                        Emit("CloudSyncStateChanged", Payload.Of("state", "CONFLICT_KEPT_LOCAL", "revision", remote.Revision));
                        Upload(cfg, local, "conflict", immediate: true);
                    }
                    else if (AskBool(p, "tryApplySnapshot", local, migrated))
                    {
                        lock (srv.Gate)
                        {
                            srv.SaveDevice(cfg.UserId, new DeviceSyncState { LastSyncedRevision = remote.Revision });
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
        catch (Exception e)
        {
            Emit("CloudSyncStateChanged", Payload.Of("state", "ERROR", "message", e.Message));
        }
        Emit("CloudSyncStateChanged", Payload.Of("state", "IDLE"));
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
            Upload(cfg, AskString(p, "buildSnapshot"), reason, immediate);
        }
        catch (Exception e)
        {
            // The data stays marked dirty; the next mark, stop or bootstrap tries again.
            Emit("CloudSyncStateChanged", Payload.Of("state", "ERROR", "reason", reason, "message", e.Message));
        }
        Emit("CloudSyncStateChanged", Payload.Of("state", "IDLE"));
    }

    private void Upload(LocalSdkConfig cfg, string snapshot, string reason, bool immediate)
    {
        var srv = server!;
        long revision;
        bool changed;
        lock (srv.Gate)
        {
            var current = srv.Cloud(cfg.UserId);
            changed = current is null || !string.Equals(current.Snapshot, snapshot, StringComparison.Ordinal);
            revision = current?.Revision ?? 0;
            if (changed)
            {
                revision++;
                srv.SaveCloud(cfg.UserId, new CloudRecord { Revision = revision, UploadedAtUnixMs = options.NowUnixMs(), Reason = reason, Snapshot = snapshot });
            }
            srv.SaveDevice(cfg.UserId, new DeviceSyncState { LastSyncedRevision = revision });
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
        lock (srv.Gate)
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
            string snapshot = (string)p.Invoke("buildSnapshot", null)!;
            Upload(cfg, snapshot, "sign_out", immediate: true);
        }
        catch (Exception e)
        {
            Log.Warning("[LocalSdk] cloud upload before sign-out failed: " + e.Message);
        }
    }

    private void SetDirty(LocalSdkConfig cfg)
    {
        var srv = server!;
        lock (srv.Gate)
        {
            var device = srv.Device(cfg.UserId) ?? new DeviceSyncState();
            if (!device.Dirty)
            {
                device.Dirty = true;
                srv.SaveDevice(cfg.UserId, device);
            }
        }
    }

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

    private void AnswerCatalog(string requestId, JavaProxy callback)
    {
        var cfg = Config;
        if (cfg is null)
        {
            return;
        }
        string envelope;
        bool fail5xx;
        lock (gate)
        {
            fail5xx = catalogAnswers < cfg.Faults.Catalog5xx;
            catalogAnswers++;
        }
        if (fail5xx)
        {
            envelope = Payload.Of("httpStatus", 503, "code", -1, "message", "service unavailable", "data", new System.Text.Json.Nodes.JsonObject(), "error_code", "");
        }
        else if (!IsSignedIn())
        {
            envelope = Payload.Of("httpStatus", 401, "code", 401, "message", "not signed in", "data", new System.Text.Json.Nodes.JsonObject(), "error_code", "UNAUTHORIZED");
        }
        else
        {
            envelope = Payload.Of("httpStatus", 200, "code", 0, "message", "ok", "data", Payload.Node(cfg.CatalogJson), "error_code", "");
        }
        if (cfg.Faults.DropCatalogResults)
        {
            Log.Info("[LocalSdk] catalog result dropped (fault switch)");
            return;
        }
        int times = cfg.Faults.DuplicateCatalogResults ? 2 : 1;
        for (int i = 0; i < times; i++)
        {
            try
            {
                callback.Invoke("onStoreCatalogResult", new object?[] { requestId, envelope });
            }
            catch (Exception e)
            {
                Log.Warning("[LocalSdk] catalog callback failed: " + e.Message);
            }
        }
        Emit("StoreCatalogResult", Payload.Of("requestId", requestId, "revision", cfg.StoreRevision));
    }

    private void BeginPurchase(string productId, string clientPurchaseId)
    {
        var cfg = Config!;
        var product = cfg.FindProduct(productId);
        if (product is null)
        {
            EmitStartFailed(clientPurchaseId, productId, "PAYMENT_PRODUCT_INVALID", "", releaseFlight: true);
            return;
        }
        if (cfg.Faults.PurchaseStartFailure.Length > 0)
        {
            EmitStartFailed(clientPurchaseId, productId, cfg.Faults.PurchaseStartFailure, cfg.Faults.BillingResponseCode, releaseFlight: true);
            return;
        }
        var srv = server!;
        var order = new ServerOrder
        {
            OrderId = "ord_" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)),
            ClientPurchaseId = clientPurchaseId,
            ProductId = productId,
            PriceUsd = product.PriceUsd,
            RewardJson = product.RewardJson,
            CreatedAtUnixMs = options.NowUnixMs(),
        };
        order.UpdatedAtUnixMs = order.CreatedAtUnixMs;
        lock (srv.Gate)
        {
            var orders = srv.Orders(cfg.UserId);
            if (orders.Any(o => o.ClientPurchaseId == clientPurchaseId))
            {
                order = null;
            }
            else
            {
                orders.Add(order);
                srv.SaveOrders(cfg.UserId, orders);
            }
        }
        if (order is null)
        {
            EmitStartFailed(clientPurchaseId, productId, "DUPLICATE_PURCHASE_ID", "", releaseFlight: true);
            return;
        }
        Emit("PurchaseStarted", Payload.Of("clientPurchaseId", clientPurchaseId, "productId", productId, "orderId", order.OrderId));
        Emit("PaymentUiStateChanged", Payload.Of("visible", true, "productId", productId));
        string orderId = order.OrderId;
        switch (cfg.SheetMode)
        {
            case PaymentSheetMode.Ask:
                PaymentSheets.Show(new PaymentSheet(productId, "$" + product.PriceUsd, Describe(product.RewardJson),
                    paid => worker.Post(() => Settle(orderId, paid ? ServerOrder.Verified : ServerOrder.Canceled))));
                break;
            case PaymentSheetMode.Approve:
                worker.Post(() => Settle(orderId, ServerOrder.Verified), cfg.LatencyMs);
                break;
            case PaymentSheetMode.Cancel:
                worker.Post(() => Settle(orderId, ServerOrder.Canceled), cfg.LatencyMs);
                break;
            case PaymentSheetMode.Pending:
                worker.Post(() => Settle(orderId, ServerOrder.Pending), cfg.LatencyMs);
                break;
        }
    }

    /// <summary>The sheet closed: the payment went through (the server verifies it), was canceled, or is pending.</summary>
    private void Settle(string orderId, string outcome)
    {
        var cfg = Config!;
        var srv = server!;
        Emit("PaymentUiStateChanged", Payload.Of("visible", false));
        Thread.Sleep(cfg.LatencyMs);
        ServerOrder? order;
        lock (srv.Gate)
        {
            var orders = srv.Orders(cfg.UserId);
            order = orders.FirstOrDefault(o => o.OrderId == orderId);
            if (order is not null && order.State == ServerOrder.Started)
            {
                order.State = outcome;
                order.UpdatedAtUnixMs = options.NowUnixMs();
                if (outcome == ServerOrder.Verified)
                {
                    order.TransactionKey = NewTransactionKey();
                }
                srv.SaveOrders(cfg.UserId, orders);
            }
            else
            {
                order = null;
            }
        }
        lock (gate)
        {
            purchaseInFlight = null;
        }
        if (order is null)
        {
            return;
        }
        switch (outcome)
        {
            case ServerOrder.Verified:
                Emit("PurchaseVerified", VerifiedPayload(cfg, order, "purchase"));
                break;
            case ServerOrder.Canceled:
                Emit("PurchaseCanceled", Payload.Of("clientPurchaseId", order.ClientPurchaseId, "productId", order.ProductId));
                break;
            default:
                Emit("PurchasePending", Payload.Of("clientPurchaseId", order.ClientPurchaseId, "productId", order.ProductId));
                break;
        }
    }

    private void Finish(string transactionKey, bool localHandled)
    {
        var cfg = Config;
        var srv = server;
        if (cfg is null || srv is null)
        {
            return;
        }
        string state;
        ServerOrder? order;
        lock (srv.Gate)
        {
            var orders = srv.Orders(cfg.UserId);
            order = string.IsNullOrEmpty(transactionKey) ? null : orders.FirstOrDefault(o => o.TransactionKey == transactionKey);
            if (order is null)
            {
                state = "UNKNOWN_TRANSACTION";
            }
            else if (order.State == ServerOrder.Finished)
            {
                state = "ALREADY_CONSUMED";
            }
            else
            {
                order.State = localHandled ? ServerOrder.Finished : ServerOrder.Kept;
                order.UpdatedAtUnixMs = options.NowUnixMs();
                srv.SaveOrders(cfg.UserId, orders);
                state = localHandled ? "CONSUMED" : "KEPT_FOR_RECOVERY";
            }
        }
        Emit("PurchaseFinished", Payload.Of("transactionKey", transactionKey, "localHandled", localHandled, "finalizationState", state,
            "productId", order?.ProductId ?? "", "clientPurchaseId", order?.ClientPurchaseId ?? ""));
    }

    /// <summary>
    /// Orders the game has not finished as handled are delivered again; pending payments settle now; a sheet that was
    /// never answered (the app went away) counts as canceled.
    /// </summary>
    private void RedeliverOrders(LocalSdkConfig cfg)
    {
        var srv = server!;
        // Read before the server lock: the bridge's own lock is never taken inside it.
        string? inFlight = CurrentPurchase;
        List<ServerOrder> due;
        lock (srv.Gate)
        {
            var orders = srv.Orders(cfg.UserId);
            bool changed = false;
            foreach (var o in orders)
            {
                if (o.State == ServerOrder.Pending)
                {
                    o.State = ServerOrder.Verified;
                    o.TransactionKey = NewTransactionKey();
                    changed = true;
                }
                else if (o.State == ServerOrder.Started && o.ClientPurchaseId != inFlight)
                {
                    o.State = ServerOrder.Canceled;
                    changed = true;
                }
            }
            if (changed)
            {
                srv.SaveOrders(cfg.UserId, orders);
            }
            due = orders.Where(o => o.AwaitsDelivery).ToList();
        }
        if (due.Count == 0)
        {
            return;
        }
        Emit("RecoveryStateChanged", Payload.Of("state", "REDELIVERING", "count", due.Count));
        foreach (var o in due)
        {
            Emit("PurchaseVerified", VerifiedPayload(cfg, o, "recovery"));
        }
        Emit("RecoveryStateChanged", Payload.Of("state", "IDLE"));
    }

    private string? CurrentPurchase
    {
        get
        {
            lock (gate)
            {
                return purchaseInFlight;
            }
        }
    }

    private string VerifiedPayload(LocalSdkConfig cfg, ServerOrder o, string source)
    {
        string authority = cfg.Faults.AuthorityMode.Length > 0 ? cfg.Faults.AuthorityMode : DirectAuthority;
        return Payload.Of(
            "transactionKey", o.TransactionKey,
            "authorityMode", authority,
            "clientPurchaseId", o.ClientPurchaseId,
            "productId", o.ProductId,
            "rewardJson", o.RewardJson,
            "source", source,
            "redelivered", source != "purchase",
            "orderId", o.OrderId,
            "userId", cfg.UserId,
            "priceUsd", o.PriceUsd,
            "purchasedAtUnixMs", o.UpdatedAtUnixMs,
            "signature", Sign(o.TransactionKey + "|" + o.ClientPurchaseId + "|" + o.ProductId + "|" + cfg.UserId));
    }

    private void EmitStartFailed(string clientPurchaseId, string productId, string errorCode, string billing, bool releaseFlight)
    {
        if (releaseFlight)
        {
            lock (gate)
            {
                purchaseInFlight = null;
            }
        }
        Emit("PurchaseStartFailed", Payload.Of("clientPurchaseId", clientPurchaseId, "productId", productId, "errorCode", errorCode, "billingResponseCode", billing));
    }

    private void Redeem(string raw)
    {
        try
        {
            Emit("RedeemStateChanged", Payload.Of("state", "REDEEMING"));
            Emit("RedeemResult", Evaluate(raw.Trim()));
            Emit("RedeemStateChanged", Payload.Of("state", "IDLE"));
        }
        finally
        {
            lock (gate)
            {
                redeeming = false;
            }
        }
    }

    private string Evaluate(string code)
    {
        var cfg = Config!;
        bool zh = cfg.ServerLanguage == "zh";
        string Reject(string errorCode, string en, string cn) =>
            Payload.Of("ok", false, "code", code, "transactionKey", "", "rewardJson", "", "errorCode", errorCode, "message", zh ? cn : en);

        if (code.Length == 0)
        {
            return Reject("EMPTY_INPUT", "Gift code cannot be empty", "兑换码不能为空");
        }
        if (code.Length > cfg.GiftCodeMaxLength)
        {
            return Reject("EMPTY_INPUT", "Gift code is too long", "兑换码过长 (code too long)");
        }
        if (!IsSignedIn())
        {
            return Reject("NOT_SIGNED_IN", "Sign in to redeem gift codes", "请先登录");
        }
        if (cfg.Faults.RedeemNetworkError)
        {
            return Reject("NETWORK_ERROR", "Network unreachable", "网络不可用");
        }
        if (!cfg.GiftCodesEnabled)
        {
            return Reject("ACTIVITY_UNAVAILABLE", "Gift codes are not available now", "兑换活动暂不可用");
        }
        var gift = cfg.FindGiftCode(code);
        if (gift is null)
        {
            return Reject("SERVER_REJECTED", "Gift code not found", "兑换码不存在");
        }
        if (gift.Closed)
        {
            return Reject("SERVER_REJECTED", "This gift code event is closed", "该兑换码活动已关闭");
        }
        if (gift.ExpiresAtUnixMs > 0 && options.NowUnixMs() >= gift.ExpiresAtUnixMs)
        {
            return Reject("SERVER_REJECTED", "This gift code has expired", "该兑换码已过期");
        }
        var srv = server!;
        string key = gift.Code.ToUpperInvariant();
        string transactionKey;
        lock (srv.Gate)
        {
            var mine = srv.Redemptions(cfg.UserId);
            int myUses = mine.Count(r => string.Equals(r.Code, key, StringComparison.Ordinal));
            if (gift.PerAccountUses > 0 && myUses >= gift.PerAccountUses)
            {
                return Reject("SERVER_REJECTED", "You have reached the usage limit for this gift code", "已达到该兑换码的使用上限");
            }
            var uses = srv.CodeUses();
            uses.TryGetValue(key, out int total);
            if (gift.MaxUses > 0 && total >= gift.MaxUses)
            {
                return Reject("SERVER_REJECTED", "Gift code usage limit reached", "该兑换码已无效（使用次数已满）");
            }
            transactionKey = NewTransactionKey();
            mine.Add(new Redemption { Code = key, TransactionKey = transactionKey, AtUnixMs = options.NowUnixMs() });
            uses[key] = total + 1;
            srv.SaveRedemptions(cfg.UserId, mine);
            srv.SaveCodeUses(uses);
        }
        return Payload.Of("ok", true, "code", code, "transactionKey", transactionKey, "rewardJson", gift.RewardJson,
            "errorCode", "", "message", zh ? "兑换成功" : "Redeemed");
    }

    private void Emit(string name, string payloadJson)
    {
        var cfg = Config;
        if (cfg is not null && cfg.Faults.DropEvents.Contains(name))
        {
            Log.Info("[LocalSdk] event dropped (fault switch): " + name);
            return;
        }
        JavaProxy? l;
        lock (gate)
        {
            l = listener;
        }
        if (l is null)
        {
            return;
        }
        int times = cfg is not null && cfg.Faults.DuplicateEvents.Contains(name) ? 2 : 1;
        for (int i = 0; i < times; i++)
        {
            try
            {
                l.Invoke("onMirexEvent", new object?[] { name, payloadJson });
            }
            catch (Exception e)
            {
                Log.Warning("[LocalSdk] event listener failed on " + name + ": " + e.Message);
            }
        }
    }

    /// <summary>An unguessable 128-bit key, as 32 lower-case hexadecimal digits.</summary>
    private static string NewTransactionKey() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    private string Sign(string text)
    {
        byte[] key;
        lock (gate)
        {
            key = signingKey ?? Array.Empty<byte>();
        }
        return Convert.ToHexStringLower(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(text)));
    }

    private static string Describe(string rewardJson)
    {
        try
        {
            var parts = new List<string>();
            if (Payload.Node(rewardJson) is System.Text.Json.Nodes.JsonObject o)
            {
                foreach (var (k, v) in o)
                {
                    string what = k switch
                    {
                        "1" => "coins",
                        "100" => "drills",
                        _ => "of item " + k,
                    };
                    parts.Add(v + " " + what);
                }
            }
            return string.Join(" + ", parts);
        }
        catch (System.Text.Json.JsonException)
        {
            return "";
        }
    }

    private static void RequireInterface(JavaProxy proxy, string interfaceName)
    {
        if (proxy is null || !proxy.Implements(interfaceName))
        {
            throw new JavaException("java.lang.IllegalArgumentException", "expected an implementation of " + interfaceName);
        }
    }
}
