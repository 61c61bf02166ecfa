/*
 * Stands in for the Java class behind the bridge, with each method bound to its Java name by
 * JavaMethod. A call is first written to Calls as text and only then fails, stores its arguments
 * or returns an answer, so calls that throw are recorded too. Tests set the answer and error
 * properties beforehand, and use the stored proxies afterwards to call back as the Java side
 * would. The one-line methods go through Record, Bool or Text according to their return type.
 */
using System.Collections.Concurrent;
using Zentrel.Engine.Interop;

namespace Zentrel.Host.Tests.Bridge;

/// <summary>A Java-side bridge class that records every call and answers what the test sets.</summary>
public sealed class FakeJavaBridge
{
    /// <summary>
    /// Holds the Java name followed, where the method records them, by its arguments separated by
    /// spaces. The concurrent queue keeps call order and accepts calls from several threads.
    /// </summary>
    public ConcurrentQueue<string> Calls { get; } = new();

    /// <summary>
    /// Null until attachMirex is called; a later call replaces it.
    /// </summary>
    public JavaProxy? Listener { get; private set; }

    public JavaProxy? SnapshotProvider { get; private set; }

    /// <summary>
    /// In request order, with the callback kept so that a test decides when and how to answer.
    /// Requests refused through RequestCatalogError are not added.
    /// </summary>
    public List<(string RequestId, JavaProxy Callback)> CatalogRequests { get; } = new();

    /// <summary>
    /// Stays null, like Config, as long as initialize has not succeeded.
    /// </summary>
    public object? Activity { get; private set; }

    public string? Config { get; private set; }

    /// <summary>
    /// Any non-null text makes initialize throw with it as the message; null lets the call succeed.
    /// </summary>
    public string? InitializeError { get; set; }

    public string? RequestCatalogError { get; set; }

    /// <summary>
    /// Shared by restartApplication and signOutAndRestart; while set, it takes precedence over
    /// their boolean answers.
    /// </summary>
    public string? RestartError { get; set; }

    /// <summary>
    /// One answer for all the text methods; null, the default, plays a Java null.
    /// </summary>
    public string? TextAnswer { get; set; }

    public bool BoolAnswer { get; set; } = true;

    /// <summary>Answers of single boolean methods by Java name, in place of <see cref="BoolAnswer"/>.</summary>
    public ConcurrentDictionary<string, bool> BoolAnswers { get; } = new();

    private void Record(string call) => Calls.Enqueue(call);

    [JavaMethod("attachMirex")]
    public void AttachMirex(JavaProxy listener)
    {
        Record("attachMirex");
        Listener = listener;
    }

    [JavaMethod("initialize")]
    public void Initialize(object? activity, string? config)
    {
        Record("initialize");
        // Throws before the arguments are stored, so a failed call leaves Activity and Config as
        // they were.
        if (InitializeError is not null)
        {
            throw new JavaException("com.tarnix.sdk.mirex.ConfigException", InitializeError);
        }
        Activity = activity;
        Config = config;
    }

    [JavaMethod("setSnapshotProvider")]
    public void SetSnapshotProvider(JavaProxy provider)
    {
        Record("setSnapshotProvider");
        SnapshotProvider = provider;
    }

    [JavaMethod("requestStoreCatalog")]
    public void RequestStoreCatalog(string requestId, JavaProxy callback)
    {
        Record("requestStoreCatalog");
        if (RequestCatalogError is not null)
        {
            throw new JavaException(RequestCatalogError);
        }
        CatalogRequests.Add((requestId, callback));
    }

    [JavaMethod("restartApplication")]
    public bool RestartApplication()
    {
        Record("restartApplication");
        return RestartError is null ? AnswerOf("restartApplication") : throw new JavaException("java.lang.SecurityException", RestartError);
    }

    [JavaMethod("signOutAndRestart")]
    public bool SignOutAndRestart()
    {
        Record("signOutAndRestart");
        return RestartError is null ? BoolAnswer : throw new JavaException("java.lang.SecurityException", RestartError);
    }

    [JavaMethod("installBuiltinUi")] public bool InstallBuiltinUi() => Bool("installBuiltinUi");
    [JavaMethod("bootstrap")] public void Bootstrap() => Record("bootstrap");
    [JavaMethod("loginInteractive")] public void LoginInteractive() => Record("loginInteractive");
    [JavaMethod("acceptLegalDocuments")] public void AcceptLegalDocuments() => Record("acceptLegalDocuments");
    [JavaMethod("isSignedIn")] public bool IsSignedIn() => Bool("isSignedIn");
    [JavaMethod("getUserId")] public string? GetUserId() => Text("getUserId");
    [JavaMethod("getDisplayName")] public string? GetDisplayName() => Text("getDisplayName");
    [JavaMethod("startPurchase")] public void StartPurchase(string productId) => Record("startPurchase " + productId);
    /// <summary>
    /// Recorded as "startConsumablePurchase gems c1" for product gems and client c1, while the
    /// answer is looked up under the method name alone.
    /// </summary>
    [JavaMethod("startConsumablePurchase")] public bool StartConsumablePurchase(string productId, string clientId) => Bool("startConsumablePurchase " + productId + " " + clientId);
    [JavaMethod("registerConsumableProducts")] public void RegisterConsumableProducts(string json) => Record("registerConsumableProducts " + json);
    [JavaMethod("canUsePayments")] public bool CanUsePayments() => Bool("canUsePayments");
    [JavaMethod("getLocalizedProductPrice")] public string? GetLocalizedProductPrice(string productId) => Text("getLocalizedProductPrice " + productId);
    /// <summary>
    /// The flag is appended in .NET form, so expected entries end in "True" or "False", not Java's
    /// lower-case words.
    /// </summary>
    [JavaMethod("finishPurchase")] public void FinishPurchase(string key, bool localHandled) => Record("finishPurchase " + key + " " + localHandled);
    [JavaMethod("markCloudDirty")] public void MarkCloudDirty(string reason) => Record("markCloudDirty " + reason);
    [JavaMethod("saveCloudNow")] public void SaveCloudNow(string reason) => Record("saveCloudNow " + reason);
    [JavaMethod("checkpointCloudLocal")] public bool CheckpointCloudLocal() => Bool("checkpointCloudLocal");
    [JavaMethod("getCachedRemoteSnapshot")] public string? GetCachedRemoteSnapshot() => Text("getCachedRemoteSnapshot");
    [JavaMethod("redeemCode")] public void RedeemCode(string code) => Record("redeemCode " + code);
    [JavaMethod("finishRedeem")] public void FinishRedeem(string key) => Record("finishRedeem " + key);
    [JavaMethod("trackEvent")] public void TrackEvent(string name, string props) => Record("trackEvent " + name + " " + props);
    [JavaMethod("flushTelemetry")] public void FlushTelemetry() => Record("flushTelemetry");
    [JavaMethod("signOut")] public bool SignOut() => Bool("signOut");
    [JavaMethod("requestBootstrapExit")] public void RequestBootstrapExit(string reason) => Record("requestBootstrapExit " + reason);
    [JavaMethod("onHostResume")] public void OnHostResume() => Record("onHostResume");
    [JavaMethod("onHostPause")] public void OnHostPause() => Record("onHostPause");
    [JavaMethod("onHostStop")] public void OnHostStop() => Record("onHostStop");
    [JavaMethod("onHostDestroy")] public void OnHostDestroy() => Record("onHostDestroy");

    /// <summary>
    /// Records the whole text, then takes the part before the first space as the key:
    /// "startConsumablePurchase gems c1" looks up "startConsumablePurchase". A call without
    /// arguments has no space and is its own key.
    /// </summary>
    private bool Bool(string call)
    {
        Record(call);
        int space = call.IndexOf(' ');
        return AnswerOf(space < 0 ? call : call[..space]);
    }

    /// <summary>
    /// An entry for the method wins, even when it is false; otherwise the general answer applies.
    /// </summary>
    private bool AnswerOf(string method) => BoolAnswers.TryGetValue(method, out bool b) ? b : BoolAnswer;

    private string? Text(string call)
    {
        Record(call);
        return TextAnswer;
    }
}
