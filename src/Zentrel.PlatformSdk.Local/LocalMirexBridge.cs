using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Zentrel.Engine;
using Zentrel.Engine.Interop;

namespace Zentrel.PlatformSdk.Local;

/// <summary>
/// The Java side of the SDK's bridge class, run locally. Calls arrive on the game's main thread; everything the SDK
/// says back (events, catalog results, snapshot requests) comes from its own worker thread. Server state lives in a
/// <see cref="LocalServer"/> folder, so orders, cloud copies and redemptions outlive the process. The class is
/// split by area: start-up, life cycle and event delivery here; sign-in, cloud, catalog, purchases and gift codes in
/// their own files.
/// </summary>
internal sealed partial class LocalMirexBridge
{
    /// <summary>
    /// The dollar sign is Java's binary name for a nested type. RequireInterface compares against
    /// this exact text, so it must match what the game's proxy declares.
    /// </summary>
    public const string ListenerInterface = LocalPlatformSdk.BridgeClass + "$MirexEventListener";
    public const string SnapshotInterface = LocalPlatformSdk.BridgeClass + "$MirexSnapshotProvider";
    public const string CatalogInterface = LocalPlatformSdk.BridgeClass + "$MirexStoreCatalogCallback";
    public const string DirectAuthority = "DIRECT_GAMECENTER";

    /// <summary>Error code of an answer the server could not give because its storage failed.</summary>
    public const string ServerUnavailable = "SERVER_UNAVAILABLE";

    /// <summary>Error code of a bootstrap whose cloud reconcile failed in the game's snapshot provider.</summary>
    public const string CloudSyncFailed = "CLOUD_SYNC_FAILED";

    /// <summary>
    /// Shared by the bridges of this process and only used to number worker names: the first bridge
    /// gets "TarnixSdk-1", the next "TarnixSdk-2".
    /// </summary>
    private static int instances;

    private readonly LocalSdkOptions options;
    private readonly SdkWorker worker;
    /// <summary>
    /// Guards the fields that both the game's calls and the worker touch. Hold it only to read or
    /// write them, not while calling the listener or the server folder.
    /// </summary>
    private readonly object gate = new();
    /// <summary>
    /// Lines wait here in memory until FlushTelemetry takes them.
    /// </summary>
    private readonly List<string> telemetry = new();

    // Shared by the partial files; each of them declares the fields only it uses.
    private JavaProxy? listener;
    private JavaProxy? provider;
    private LocalSdkConfig? config;
    private LocalServer? server;
    private byte[]? signingKey;
    private bool initialized;
    private bool signedIn;
    private bool ready;
    private bool bootstrapping;
    private int catalogAnswers;
    private string? cachedRemoteSnapshot;

    public LocalMirexBridge(LocalSdkOptions options)
    {
        this.options = options;
        worker = new SdkWorker("TarnixSdk-" + Interlocked.Increment(ref instances));
    }

    [JavaMethod("attachMirex")]
    public void AttachMirex(JavaProxy eventListener)
    {
        // The check comes before the lock, so a refused proxy leaves the earlier listener in
        // place.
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
        string folder = ServerFolderIn(options.DataFolder ?? Storage.PersistentDataPath, cfg.ServerFolder);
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

    /// <summary>
    /// The server's folder: <paramref name="serverFolder"/> taken from the data folder, which it must lie inside
    /// ("../x", or a rooted path elsewhere, would let a configuration file write the books anywhere).
    /// </summary>
    internal static string ServerFolderIn(string dataFolder, string serverFolder)
    {
        string data = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder));
        string folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Path.Combine(data, serverFolder)));
        if (!folder.StartsWith(data + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new JavaException("java.lang.IllegalArgumentException", "serverFolder must be a folder inside the data folder");
        }
        return folder;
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
        SignInSheetOverlay.EnsureInstalled();
        return true;
    }

    [JavaMethod("setSnapshotProvider")]
    public void SetSnapshotProvider(JavaProxy? snapshotProvider)
    {
        // Null is allowed here and removes the provider. It has to skip RequireInterface, which
        // refuses null.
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
            // A second call while a run is queued or active does nothing. Setting the flag here
            // rather than on the worker means two quick calls queue one run.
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
        // Without a configuration, or when SignIn returns false, no event is sent.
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
        // Cancelling also hands back the reason of the waiting upload. Null means none was
        // waiting, so nothing is posted.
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

    [JavaMethod("trackEvent")]
    public void TrackEvent(string name, string? propertiesJson)
    {
        lock (gate)
        {
            // The invariant culture keeps the timestamp format the same on every device. An event
            // "level_up" at 1500 with null properties becomes "1500 level_up {}".
            telemetry.Add(options.NowUnixMs().ToString(CultureInfo.InvariantCulture) + " " + name + " " + (propertiesJson ?? "{}"));
        }
    }

    [JavaMethod("flushTelemetry")]
    public void FlushTelemetry()
    {
        string[] lines;
        // Copying and clearing under one lock puts a tracked event in exactly one batch: it is
        // either in this copy or left for the next flush.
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
                // A storage failure becomes an ERROR event, since the game's call returned long
                // ago and cannot receive an exception.
                Emit("TelemetryStateChanged", Payload.Of("state", "ERROR", "message", e.Message));
            }
        });
    }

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

    /// <summary>
    /// Read when work is posted, not when it runs; it is 0 until a configuration exists.
    /// </summary>
    private int Latency => Config?.LatencyMs ?? 0;

    private void RunBootstrap() => RunBootstrap(chosen: null, asked: false);

    // Runs on the worker. When the player must choose who plays, it shows the sign-in sheet and ends; the answer
    // runs it again with the account chosen (null: a new one), and the bootstrap goes on from there.
    private void RunBootstrap(LocalAccount? chosen, bool asked)
    {
        bool waiting = false;
        try
        {
            LocalSdkConfig? cfg;
            bool init;
            lock (gate)
            {
                cfg = config;
                init = initialized;
            }
            if (!asked)
            {
                Emit("BootstrapProgress", Payload.Of("stage", "start", "progress", 0.0));
            }
            if (cfg is null || !init)
            {
                Emit("BootstrapBlocked", Payload.Of("errorCode", "SDK_NOT_READY"));
                return;
            }
            if (!asked && cfg.Faults.BootstrapBlocked.Length > 0)
            {
                Emit("BootstrapBlocked", Payload.Of("errorCode", cfg.Faults.BootstrapBlocked));
                return;
            }
            var account = asked ? chosen ?? CreateAccount(cfg) : AccountToSignIn(cfg);
            if (account is null)
            {
                waiting = true;
                AskWhoPlays(cfg);
                return;
            }
            cfg = cfg.ForAccount(account.UserId, account.DisplayName);
            lock (gate)
            {
                config = cfg;
            }
            SignIn(cfg);
            Emit("LoginStateChanged", Payload.Of("state", "SIGNED_IN", "userId", cfg.UserId));
            Emit("BootstrapProgress", Payload.Of("stage", "cloud", "progress", 0.4));
            if (!ReconcileCloud(cfg))
            {
                // The game answers again after a retry; until then it must not play on unsettled data.
                Log.Warning("[LocalSdk] bootstrap stopped: the cloud copy could not be settled with the game's data");
                lock (gate)
                {
                    initialized = false;
                }
                Emit("OnInitResult", Payload.Of("ok", false, "errorCode", CloudSyncFailed, "message", "cloud sync failed"));
                return;
            }
            Emit("BootstrapProgress", Payload.Of("stage", "orders", "progress", 0.8));
            RedeliverOrders(cfg);
            RedeliverRedemptions(cfg);
            lock (gate)
            {
                ready = true;
            }
            Emit("BootstrapProgress", Payload.Of("stage", "ready", "progress", 1.0));
            Emit("BootstrapReady", Payload.Of("userId", cfg.UserId, "displayName", cfg.DisplayName));
        }
        catch (Exception e) when (LocalServer.IsStorageFault(e))
        {
            // A bootstrap that cannot reach its records must say so, or the game waits for ever: it may retry.
            Log.Warning("[LocalSdk] bootstrap failed, server storage unavailable: " + e.Message);
            lock (gate)
            {
                initialized = false;
            }
            Emit("OnInitResult", Payload.Of("ok", false, "errorCode", ServerUnavailable, "message", "server storage unavailable"));
        }
        finally
        {
            if (!waiting)
            {
                lock (gate)
                {
                    bootstrapping = false;
                }
            }
        }
    }

    /// <summary>
    /// Delivers one event to the attached listener, after the fault switches have had their say.
    /// With no listener the event is discarded, not kept for a later one.
    /// </summary>
    private void Emit(string name, string payloadJson)
    {
        if (worker.Stopped)
        {
            // The process this SDK lived in has ended: nobody is listening.
            return;
        }
        var cfg = Config;
        // Dropping is checked before duplicating, so a name in both lists is not delivered at all.
        if (cfg is not null && cfg.Faults.DropEvents.Contains(name))
        {
            Log.Info("[LocalSdk] event dropped (fault switch): " + name);
            return;
        }
        JavaProxy? l;
        lock (gate)
        {
            // Only the reference is taken under the lock. The listener is game code that may call
            // back into the bridge, and holding the lock meanwhile would block the game's other
            // calls.
            l = listener;
        }
        if (l is null)
        {
            return;
        }
        int times = cfg is not null && cfg.Faults.DuplicateEvents.Contains(name) ? 2 : 1;
        for (int i = 0; i < times; i++)
        {
            // Each delivery has its own catch, so a throwing listener neither stops the second
            // copy of a duplicated event nor breaks off the bootstrap that raised it.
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

    /// <summary>
    /// Returns the HMAC-SHA256 of the text's UTF-8 bytes as 64 lower-case hexadecimal digits. The
    /// result depends on the key stored by the latest initialize, so a different appKey changes the
    /// signatures.
    /// </summary>
    private string Sign(string text)
    {
        byte[] key;
        lock (gate)
        {
            key = signingKey ?? Array.Empty<byte>();
        }
        return Convert.ToHexStringLower(HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(text)));
    }

    /// <summary>
    /// Refuses null as well as a proxy lacking the interface, so callers may use the proxy without
    /// a further check.
    /// </summary>
    private static void RequireInterface(JavaProxy proxy, string interfaceName)
    {
        if (proxy is null || !proxy.Implements(interfaceName))
        {
            throw new JavaException("java.lang.IllegalArgumentException", "expected an implementation of " + interfaceName);
        }
    }
}
