/*
 * Answers store catalog requests with a JSON envelope built from the local config. A request is
 * only checked and queued; the worker later runs AnswerCatalog, which picks a 503, 401 or 200
 * envelope, hands it to the callback and then emits an event. The price lookup and product
 * registration run directly in the caller instead.
 */
using Zentrel.Engine;
using Zentrel.Engine.Interop;

namespace Zentrel.PlatformSdk.Local;

/// <summary>The store catalog the server serves, with its fault switches (5xx, dropped and repeated results).</summary>
internal sealed partial class LocalMirexBridge
{
    [JavaMethod("requestStoreCatalog")]
    public void RequestStoreCatalog(string requestId, JavaProxy callback)
    {
        RequireInterface(callback, CatalogInterface);
        worker.Post(() => AnswerCatalog(requestId, callback), Latency);
    }

    [JavaMethod("getLocalizedProductPrice")]
    public string? GetLocalizedProductPrice(string productId) =>
        Config?.FindProduct(productId) is { } p ? "$" + p.PriceUsd : null;

    [JavaMethod("registerConsumableProducts")]
    public void RegisterConsumableProducts(string? productsJson) =>
        Log.Info("[LocalSdk] consumable products registered (" + (productsJson?.Length ?? 0) + " chars)");

    private void AnswerCatalog(string requestId, JavaProxy callback)
    {
        // Read when the job runs, not when it was queued; without a config the request gets
        // neither callback nor event.
        var cfg = Config;
        if (cfg is null)
        {
            return;
        }
        string envelope;
        bool fail5xx;
        lock (gate)
        {
            // With Catalog5xx at 2, counts 0 and 1 give 503 and the third answer passes. Dropped
            // and signed-out answers advance the count too.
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
            // Caught per delivery, so a throwing callback stops neither the repeat nor the event
            // below.
            try
            {
                callback.Invoke("onStoreCatalogResult", new object?[] { requestId, envelope });
            }
            catch (Exception e)
            {
                Log.Warning("[LocalSdk] catalog callback failed: " + e.Message);
            }
        }
        // Emitted once even for repeated, 401 or 503 results.
        Emit("StoreCatalogResult", Payload.Of("requestId", requestId, "revision", cfg.StoreRevision));
    }
}
