using System.Security.Cryptography;
using Zentrel.Engine;
using Zentrel.Engine.Interop;

namespace Zentrel.PlatformSdk.Local;

/// <summary>Purchases: the server's order book, the payment sheet, verification with fresh keys, finishing, and redelivery of unfinished orders.</summary>
internal sealed partial class LocalMirexBridge
{
    private string? purchaseInFlight;

    [JavaMethod("canUsePayments")]
    public bool CanUsePayments()
    {
        lock (gate)
        {
            return initialized && ready && signedIn && config is { PaymentsEnabled: true };
        }
    }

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
            return true;
        }
        // The order is on record before the call returns: a game that ends right after it (its snapshot saved)
        // finds the order at the next start and hears how it ended, rather than keeping a snapshot nobody answers.
        ServerOrder? order = null;
        var cfg = Config!;
        if (cfg.FindProduct(productId) is { } product && cfg.Faults.PurchaseStartFailure.Length == 0)
        {
            order = RecordOrder(cfg, product, productId, clientPurchaseId, out bool stored);
            if (!stored)
            {
                lock (gate)
                {
                    purchaseInFlight = null;
                }
                return false;
            }
        }
        worker.Post(() => BeginPurchase(productId, clientPurchaseId, order), Latency);
        return true;
    }

    /// <summary>
    /// How the books hold a purchase of this device: "UNKNOWN" when they have no order for it (the app ended before
    /// it was recorded, so no sheet ever opened), "CANCELED", "FINISHED", or "OPEN"; "" when they cannot be read.
    /// </summary>
    [JavaMethod("queryPurchase")]
    public string QueryPurchase(string? clientPurchaseId)
    {
        if (string.IsNullOrEmpty(clientPurchaseId) || Config is not { } cfg || server is not { } srv || !IsSignedIn())
        {
            return "";
        }
        try
        {
            ServerOrder? order;
            using (srv.Lock())
            {
                order = srv.Orders(cfg.UserId).FirstOrDefault(o => o.ClientPurchaseId == clientPurchaseId);
            }
            return order is null ? "UNKNOWN" : order.State is ServerOrder.Canceled or ServerOrder.Finished ? order.State : "OPEN";
        }
        catch (Exception e) when (LocalServer.IsStorageFault(e))
        {
            Log.Warning("[LocalSdk] purchase query not answered: " + e.Message);
            return "";
        }
    }

    [JavaMethod("finishPurchase")]
    public void FinishPurchase(string transactionKey, bool localHandled) =>
        worker.Post(() => Finish(transactionKey, localHandled), Latency);

    // A new order in the books; null (stored) when one with this client id is there already, null (not stored) when
    // the books could not be written.
    private ServerOrder? RecordOrder(LocalSdkConfig cfg, LocalProduct product, string productId, string clientPurchaseId, out bool stored)
    {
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
        stored = true;
        try
        {
            using (srv.Lock())
            {
                var orders = srv.Orders(cfg.UserId);
                if (orders.Any(o => o.ClientPurchaseId == clientPurchaseId))
                {
                    return null;
                }
                orders.Add(order);
                srv.SaveOrders(cfg.UserId, orders);
            }
        }
        catch (Exception e) when (LocalServer.IsStorageFault(e))
        {
            // No order on record, so no money may move: the purchase does not start.
            Log.Warning("[LocalSdk] order could not be recorded: " + e.Message);
            stored = false;
            return null;
        }
        return order;
    }

    private void BeginPurchase(string productId, string clientPurchaseId, ServerOrder? order)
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
        try
        {
            using (srv.Lock())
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
        }
        catch (Exception e) when (LocalServer.IsStorageFault(e))
        {
            // The outcome is not on record: nothing is verified; the order waits on the server as it was.
            Log.Warning("[LocalSdk] payment outcome could not be recorded: " + e.Message);
            order = null;
            Emit("PurchasePending", Payload.Of("clientPurchaseId", ClientIdOf(orderId) ?? "", "errorCode", ServerUnavailable));
        }
        finally
        {
            lock (gate)
            {
                purchaseInFlight = null;
            }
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
        using (srv.Lock())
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
    /// never answered (the app went away) counts as canceled. Every cancellation is told once more at the bootstrap
    /// after it (its first telling may not have reached the game), so the game can let the order's snapshot go.
    /// </summary>
    private void RedeliverOrders(LocalSdkConfig cfg)
    {
        var srv = server!;
        // Read before the server lock: the bridge's own lock is never taken inside it.
        string? inFlight = CurrentPurchase;
        List<ServerOrder> due;
        List<ServerOrder> canceled = new();
        using (srv.Lock())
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
                if (o.State == ServerOrder.Canceled && !o.CancelRetold)
                {
                    o.CancelRetold = true;
                    canceled.Add(o);
                    changed = true;
                }
            }
            if (changed)
            {
                srv.SaveOrders(cfg.UserId, orders);
            }
            due = orders.Where(o => o.AwaitsDelivery).ToList();
        }
        foreach (var o in canceled)
        {
            Emit("PurchaseCanceled", Payload.Of("clientPurchaseId", o.ClientPurchaseId, "productId", o.ProductId, "redelivered", true));
        }
        if (due.Count == 0)
        {
            return;
        }
        // The game grants these before it is ready, when it does not tell the cloud about its saves yet: the data
        // counts as changed from here, so no older cloud copy can replace the grants at the next start.
        SetDirty(cfg);
        Emit("RecoveryStateChanged", Payload.Of("state", "REDELIVERING", "count", due.Count));
        foreach (var o in due)
        {
            Emit("PurchaseVerified", VerifiedPayload(cfg, o, "recovery"));
        }
        Emit("RecoveryStateChanged", Payload.Of("state", "IDLE"));
    }

    // The client id of an order, read without writing (used when the server could not record its outcome).
    private string? ClientIdOf(string orderId)
    {
        try
        {
            using (server!.Lock())
            {
                return server.Orders(Config!.UserId).FirstOrDefault(o => o.OrderId == orderId)?.ClientPurchaseId;
            }
        }
        catch (Exception e) when (LocalServer.IsStorageFault(e))
        {
            return null;
        }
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

    private static string Describe(string rewardJson)
    {
        try
        {
            var parts = new List<string>();
            if (Payload.Node(rewardJson) is System.Text.Json.Nodes.JsonObject o)
            {
                foreach (var (k, v) in o)
                {
                    long count = 0;
                    bool known = v is System.Text.Json.Nodes.JsonValue n && n.TryGetValue(out count);
                    string amount = known ? count.ToString("#,0", System.Globalization.CultureInfo.InvariantCulture) : v?.ToString() ?? "";
                    string what = k switch
                    {
                        "1" => count == 1 ? "coin" : "coins",
                        "100" => count == 1 ? "drill" : "drills",
                        _ => "of item " + k,
                    };
                    parts.Add(amount + " " + what);
                }
            }
            return string.Join(" + ", parts);
        }
        catch (System.Text.Json.JsonException)
        {
            return "";
        }
    }
}
