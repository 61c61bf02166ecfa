/*
 * Gives handlers of TarnixSdkMirex.OnEvent the texts to compare an event's name with; the event
 * proxy forwards the name it gets from Java without checking it against this list, so a text
 * changed here stops matching without an error, and a handler must expect names not listed.
 */
namespace TarnixSDK;

/// <summary>Names of the SDK's events; each constant's text is its name.</summary>
public static class SdkEvents
{
    /// <summary>
    /// Besides arriving from Java, this is emitted by TarnixSdkMirex.Initialize when it catches an
    /// exception: handlers run inside that call, without the dispatcher queue, and get ok false
    /// with errorCode CONFIG_INVALID. A refused main-thread set-up returns false without this
    /// event.
    /// </summary>
    public const string OnInitResult = "OnInitResult";
    public const string BootstrapProgress = "BootstrapProgress";
    public const string TermsRequired = "TermsRequired";
    public const string LoginStateChanged = "LoginStateChanged";
    public const string BootstrapBlocked = "BootstrapBlocked";
    public const string BootstrapReady = "BootstrapReady";
    public const string BootstrapExitRequested = "BootstrapExitRequested";
    public const string PaymentUiStateChanged = "PaymentUiStateChanged";
    public const string StoreCatalogResult = "StoreCatalogResult";
    public const string PurchaseStarted = "PurchaseStarted";
    public const string PurchasePending = "PurchasePending";
    public const string PurchaseCanceled = "PurchaseCanceled";
    public const string PurchaseStartFailed = "PurchaseStartFailed";
    public const string PurchaseVerified = "PurchaseVerified";
    public const string ServerGrantResult = "ServerGrantResult";
    public const string PurchaseFinished = "PurchaseFinished";
    public const string RecoveryStateChanged = "RecoveryStateChanged";
    public const string RedeemStateChanged = "RedeemStateChanged";
    public const string RedeemResult = "RedeemResult";
    public const string CloudSyncStateChanged = "CloudSyncStateChanged";
    public const string TelemetryStateChanged = "TelemetryStateChanged";
    public const string SdkLog = "SdkLog";
}
