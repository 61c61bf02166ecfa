/*
 * Connects the purchase service to the payment bridge in both directions. Calls to start or finish
 * an order go straight to the bridge, and outcomes come back later as named events that
 * SdkBootstrap passes on after its own handling. One static handler parses each payload and picks
 * the matching PurchaseService call, which owns the snapshots, grants and toasts. The backend has
 * to exist before the SDK is initialised, because orders can be delivered again before ready.
 */
using TarnixSDK;
using Zentrel.Engine;
using Zentrel.Game.Store;

namespace Zentrel.Game.Sdk;

/// <summary>
/// The purchase service's payment provider over the SDK: starts and finishes orders through the bridge and turns
/// the SDK's purchase events into calls of <see cref="PurchaseService"/>.
/// </summary>
public sealed class SdkPurchaseBackend : IPurchaseBackend
{
    public const string DirectAuthority = "DIRECT_GAMECENTER";

    /// <summary>
    /// A failure with one of these codes lets PurchaseService drop the saved snapshot. With a code
    /// not listed here the snapshot stays, unless the player canceled, so a late verified order can
    /// still be matched and granted. Matching is case-sensitive.
    /// </summary>
    private static readonly HashSet<string> BeforePaymentCodes = new(StringComparer.Ordinal)
    {
        "SDK_NOT_READY", "AUTH_NETWORK", "CATALOG_INVALID", "UNAUTHORIZED", "BILLING_UNAVAILABLE",
        "AUTH_FAILED", "PAYMENT_PRODUCT_INVALID", "AUTH_TOKEN_EXPIRED", "AUTH_SERVER", "PURCHASE_BUSY",
    };

    public SdkPurchaseBackend()
    {
        // One shared handler: a second backend never makes events count twice.
        SdkBootstrap.EventReceived -= OnSdkEvent;
        SdkBootstrap.EventReceived += OnSdkEvent;
    }

    public bool CanPurchase => SdkAccount.IsReady && TarnixSdkMirex.CanUsePayments();

    /// <summary>
    /// Orders delivered again before ready are checked against the account id in their snapshot, so
    /// until then the id comes from the bridge.
    /// </summary>
    public string AccountId => SdkAccount.IsReady ? SdkAccount.UserId : TarnixSdkMirex.GetUserId();

    public void Detach() => SdkBootstrap.EventReceived -= OnSdkEvent;

    public bool Start(string productId, string clientPurchaseId) => TarnixSdkMirex.StartConsumablePurchase(productId, clientPurchaseId);

    public void Finish(string transactionKey, bool consumed) => TarnixSdkMirex.FinishPurchase(transactionKey, consumed);

    public static bool FailsBeforePayment(string? code) => code is not null && BeforePaymentCodes.Contains(code);

    internal static void OnSdkEvent(string name, string payloadJson)
    {
        switch (name)
        {
            case "PurchaseVerified":
            {
                var p = SdkPayload.Parse(payloadJson);
                string mode = SdkPayload.Str(p, "authorityMode");
                string key = SdkPayload.Str(p, "transactionKey");
                string client = SdkPayload.Str(p, "clientPurchaseId");
                // A missing mode reads as "" and takes the else branch: nothing is granted, the
                // order is finished as not consumed and its snapshot stays.
                if (mode == DirectAuthority)
                {
                    PurchaseService.OnVerified(client, key, SdkPayload.Str(p, "productId"), SdkPayload.Str(p, "rewardJson"));
                }
                else
                {
                    Log.Error("[Purchase] unexpected authorityMode " + mode + ", order kept");
                    PurchaseService.KeepUnverified(client, key);
                }
                break;
            }
            case "PurchasePending":
                PurchaseService.OnPending(SdkPayload.Str(SdkPayload.Parse(payloadJson), "clientPurchaseId"));
                break;
            case "PurchaseCanceled":
            {
                var p = SdkPayload.Parse(payloadJson);
                // A repeated cancel removes the snapshot silently and leaves a purchase started in
                // this run alone.
                if (SdkPayload.Bool(p, "redelivered"))
                {
                    PurchaseService.OnCanceledEarlier(SdkPayload.Str(p, "clientPurchaseId"));
                }
                else
                {
                    PurchaseService.OnCanceled(SdkPayload.Str(p, "clientPurchaseId"));
                }
                break;
            }
            case "PurchaseStartFailed":
            {
                var p = SdkPayload.Parse(payloadJson);
                string code = SdkPayload.Str(p, "errorCode");
                string billing = SdkPayload.Str(p, "billingResponseCode");
                // Any billing code overrides the list above: AUTH_NETWORK with billing code 3
                // gives beforePayment false, so the snapshot is kept.
                bool hasBilling = billing.Length > 0;
                Log.Warning("[Purchase] start failed: " + code + (hasBilling ? " billing=" + billing : ""));
                PurchaseService.OnFailed(SdkPayload.Str(p, "clientPurchaseId"), code == "USER_CANCELED",
                    !hasBilling && FailsBeforePayment(code), hasBilling);
                break;
            }
            case "PaymentUiStateChanged":
                // Only a JSON true counts as shown; a missing member closes the sheet and ends the
                // busy state.
                if (SdkPayload.Bool(SdkPayload.Parse(payloadJson), "visible"))
                {
                    PurchaseService.OnPaymentUiShown();
                }
                else
                {
                    PurchaseService.OnPaymentUiClosed();
                }
                break;
            // Only logged, since the grant was saved before Finish was called.
            case "PurchaseFinished":
            {
                var p = SdkPayload.Parse(payloadJson);
                Log.Info("[Purchase] finished localHandled=" + SdkPayload.Str(p, "localHandled") + " state=" + SdkPayload.Str(p, "finalizationState"));
                break;
            }
        }
    }
}
