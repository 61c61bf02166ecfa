using System.Security.Cryptography;
using Zentrel.Engine;
using Zentrel.Engine.Interop;

namespace TarnixSDK;

/// <summary>
/// The one way to the platform SDK: forwards each operation to the SDK's Java bridge object by method name, and
/// brings its events and catalog results to the main thread. Operations are called on the main thread; before
/// <see cref="Initialize"/> each answers its default.
/// </summary>
public static partial class TarnixSdkMirex
{
    /// <summary>The SDK's Java bridge class.</summary>
    public const string BridgeClass = "com.tarnix.sdk.mirex.TarnixSdkMirexBridge";

    /// <summary>The answer to a catalog request that cannot reach the SDK.</summary>
    public const string StoreCatalogNotReadyJson =
        "{\"httpStatus\":0,\"code\":-1,\"message\":\"sdk not initialized\",\"data\":{},\"error_code\":\"SDK_NOT_READY\"}";

    // Each list is its own lock; the two are never held together, and neither while a callback runs.
    private static readonly List<SdkEventHandler> Handlers = new();
    internal static readonly List<StoreCatalogProxy> StoreCatalogProxies = new();

    private static JavaObject? _bridge;
    private static volatile bool _initialized;

    // Number of the SDK session; a cold start begins a new one. Proxies of an ended session go quiet, so a dropped
    // bridge object can neither deliver a late event nor read or replace the save.
    private static int _session;

    /// <summary>Every SDK event, on the main thread. The same handler added twice is called twice.</summary>
    public static event SdkEventHandler? OnEvent
    {
        add
        {
            if (value is null)
            {
                return;
            }
            lock (Handlers)
            {
                Handlers.Add(value);
            }
        }
        remove
        {
            if (value is null)
            {
                return;
            }
            lock (Handlers)
            {
                int i = Handlers.IndexOf(value);
                if (i >= 0)
                {
                    Handlers.RemoveAt(i);
                }
            }
        }
    }

    /// <summary>True once <see cref="Initialize"/> succeeded (until <see cref="ResetForColdStart"/>).</summary>
    public static bool IsInitialized => _initialized;

    /// <summary>
    /// Starts the SDK with the configuration text: attaches the event listener and initialises the Java bridge with
    /// the current activity. Must be called on the main thread, which it fixes for the dispatcher. On failure the
    /// handlers receive "OnInitResult" with ok false at once, and the answer is false.
    /// </summary>
    public static bool Initialize(string configJson)
    {
        if (_initialized)
        {
            return true;
        }
        try
        {
            if (!MirexMainThreadDispatcher.InitializeOnMainThread())
            {
                Log.Error("[TarnixSDK] Initialize must be called from the Mirex main thread.");
                return false;
            }
            var activity = new JavaClass(JavaPlayer.ClassName).GetStatic<JavaObject>(JavaPlayer.CurrentActivityField);
            _bridge ??= new JavaObject(BridgeClass);
            _bridge.Call("attachMirex", new MirexEventProxy());
            _bridge.Call("initialize", activity, configJson);
            _initialized = true;
            return true;
        }
        catch (Exception e)
        {
            Log.Error("[TarnixSDK] init failed: " + e.Message);
            Emit(SdkEvents.OnInitResult, Json.Object("ok", false, "errorCode", "CONFIG_INVALID"));
            return false;
        }
    }

    public static bool InstallBuiltinUi() => _bridge is { } b && b.Call<bool>("installBuiltinUi");

    public static void Bootstrap() => _bridge?.Call("bootstrap");

    public static void LoginInteractive() => _bridge?.Call("loginInteractive");

    public static void AcceptLegalDocuments() => _bridge?.Call("acceptLegalDocuments");

    public static bool IsSignedIn() => _bridge is { } b && b.Call<bool>("isSignedIn");

    public static string GetUserId() => _bridge is { } b ? b.Call<string?>("getUserId") ?? "" : "";

    public static string GetDisplayName() => _bridge is { } b ? b.Call<string?>("getDisplayName") ?? "" : "";

    public static void StartPurchase(string productId) => _bridge?.Call("startPurchase", productId);

    /// <summary>True when the purchase flow started; false without a started SDK.</summary>
    public static bool StartConsumablePurchase(string productId, string clientPurchaseId) =>
        _initialized && _bridge is { } b && b.Call<bool>("startConsumablePurchase", productId, clientPurchaseId);

    public static void RegisterConsumableProducts(string productsJson) => _bridge?.Call("registerConsumableProducts", productsJson);

    public static bool CanUsePayments() => _bridge is { } b && b.Call<bool>("canUsePayments");

    public static string GetLocalizedProductPrice(string productId) =>
        _bridge is { } b ? b.Call<string?>("getLocalizedProductPrice", productId) ?? "" : "";

    /// <summary>Tells the SDK whether the game handled (granted) the order.</summary>
    public static void FinishPurchase(string transactionKey, bool localHandled) =>
        _bridge?.Call("finishPurchase", transactionKey, localHandled);

    /// <summary>
    /// How the store's books hold a purchase of this device: "UNKNOWN" (it never reached the store), "CANCELED",
    /// "FINISHED", "OPEN" (still to be paid or delivered); "" when the SDK cannot tell.
    /// </summary>
    public static string QueryPurchase(string clientPurchaseId)
    {
        try
        {
            return _bridge?.Call<string?>("queryPurchase", clientPurchaseId) ?? "";
        }
        catch (JavaException e)
        {
            Log.Warning("[TarnixSDK] queryPurchase failed: " + e.Message);
            return "";
        }
    }

    /// <summary>Hands the SDK a proxy around the game's provider; the bridge itself keeps no reference to it.</summary>
    public static void SetSnapshotProvider(TarnixSdkSnapshotProvider provider)
    {
        if (_bridge is { } b)
        {
            b.Call("setSnapshotProvider", new SnapshotProxy(provider));
        }
    }

    public static void MarkCloudDirty(string reason) => _bridge?.Call("markCloudDirty", reason);

    public static void SaveCloudNow(string reason) => _bridge?.Call("saveCloudNow", reason);

    public static bool CheckpointCloudLocal() => _bridge is { } b && b.Call<bool>("checkpointCloudLocal");

    public static string GetCachedRemoteSnapshot() =>
        _bridge is { } b ? b.Call<string?>("getCachedRemoteSnapshot") ?? "{}" : "{}";

    public static void RedeemCode(string code) => _bridge?.Call("redeemCode", code);

    /// <summary>
    /// Tells the SDK a redemption's reward is safely granted (or was granted before), so its result is not delivered
    /// again at the next bootstrap. An SDK without the operation keeps redelivering; the grant's key check keeps
    /// that harmless.
    /// </summary>
    public static void FinishRedeem(string transactionKey)
    {
        try
        {
            _bridge?.Call("finishRedeem", transactionKey);
        }
        catch (JavaException e)
        {
            Log.Warning("[TarnixSDK] finishRedeem failed: " + e.Message);
        }
    }

    public static void TrackEvent(string name, string propertiesJson) => _bridge?.Call("trackEvent", name, propertiesJson);

    public static void FlushTelemetry() => _bridge?.Call("flushTelemetry");

    /// <summary>
    /// Asks for the store catalog; <paramref name="completed"/> receives the result envelope later, on the main thread
    /// (<see cref="StoreCatalogNotReadyJson"/> when the SDK cannot be reached).
    /// </summary>
    public static void RequestStoreCatalog(Action<string>? completed)
    {
        var b = _bridge;
        if (b is null)
        {
            MirexMainThreadDispatcher.Enqueue(() => completed?.Invoke(StoreCatalogNotReadyJson));
            return;
        }
        string requestId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        var proxy = new StoreCatalogProxy(requestId, completed);
        lock (StoreCatalogProxies)
        {
            StoreCatalogProxies.Add(proxy);
        }
        try
        {
            b.Call("requestStoreCatalog", requestId, proxy);
        }
        catch (Exception e)
        {
            lock (StoreCatalogProxies)
            {
                StoreCatalogProxies.Remove(proxy);
            }
            Log.Error("[TarnixSDK] requestStoreCatalog failed: " + e.Message);
            MirexMainThreadDispatcher.Enqueue(() => completed?.Invoke(StoreCatalogNotReadyJson));
        }
    }

    public static bool SignOut() => _bridge is { } b && b.Call<bool>("signOut");

    /// <summary>False also when the SDK raises an error.</summary>
    public static bool SignOutAndRestart() => CallGuarded("signOutAndRestart");

    /// <summary>False also when the SDK raises an error; the host then restarts by itself.</summary>
    public static bool RestartApplication() => CallGuarded("restartApplication");

    /// <summary>Back to not started: the next <see cref="Initialize"/> makes a new Java bridge object. Nothing is told to Java.</summary>
    public static void ResetForColdStart()
    {
        _initialized = false;
        _bridge = null;
        Interlocked.Increment(ref _session);
    }

    /// <summary>The current SDK session (changes with every <see cref="ResetForColdStart"/>).</summary>
    internal static int Session => Volatile.Read(ref _session);

    public static void RequestBootstrapExit(string reason) => _bridge?.Call("requestBootstrapExit", reason);

    public static void OnHostResume() => _bridge?.Call("onHostResume");

    public static void OnHostPause() => _bridge?.Call("onHostPause");

    public static void OnHostStop() => _bridge?.Call("onHostStop");

    public static void OnHostDestroy() => _bridge?.Call("onHostDestroy");

    /// <summary>Back to a fresh process: no bridge, no handlers, no waiting catalog callbacks.</summary>
    internal static void ResetForTests()
    {
        ResetForColdStart();
        lock (Handlers)
        {
            Handlers.Clear();
        }
        lock (StoreCatalogProxies)
        {
            StoreCatalogProxies.Clear();
        }
    }

    internal static int PendingCatalogRequests
    {
        get
        {
            lock (StoreCatalogProxies)
            {
                return StoreCatalogProxies.Count;
            }
        }
    }

    private static bool CallGuarded(string method)
    {
        if (_bridge is not { } b)
        {
            return false;
        }
        try
        {
            return b.Call<bool>(method);
        }
        catch (Exception e)
        {
            Log.Error("[TarnixSDK] " + method + " failed: " + e.Message);
            return false;
        }
    }

    private static void Emit(string @event, string payloadJson)
    {
        SdkEventHandler[] copy;
        lock (Handlers)
        {
            copy = Handlers.ToArray();
        }
        foreach (var handler in copy)
        {
            try
            {
                handler(@event, payloadJson);
            }
            catch (Exception e)
            {
                Log.Error("[TarnixSDK] handler error: " + e.Message);
            }
        }
    }
}
