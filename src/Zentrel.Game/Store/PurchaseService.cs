using System.Security.Cryptography;
using Zentrel.Engine;
using Zentrel.Game.Host;
using Zentrel.Game.Meta;
using Zentrel.Game.UI.Toast;

namespace Zentrel.Game.Store;

/// <summary>
/// Runs a coin-pack purchase on the game's side. A snapshot of what was bought is saved before any money moves;
/// each server transaction is granted once, in the same save write that records its key and drops the snapshot;
/// the provider is told whether the order was handled; the player sees one toast per outcome. Main thread only.
/// </summary>
public static class PurchaseService
{
    public const string TextUnableToStart = "Unable to start payment";
    public const string TextCanceled = "Payment canceled";
    public const string TextPaymentError = "Payment Error";
    public const string TextContactSupport = "Payment failed. Please contact Customer Support";
    public const string TextSuccess = "Payment successful";
    public const string TextLimitReached = "You already hold as many coins as you can. Spend some first.";
    public const string TextKeptUntilRoom = "Your coins are at their limit. The pack is kept for you until there is room.";

    /// <summary>
    /// How long a purchase may wait for its first answer while no payment sheet is open before buying (and log-out)
    /// are allowed again. The snapshot stays, so an answer that still comes is granted.
    /// </summary>
    public const float AnswerLimitSeconds = 120f;

    // Purchases started in this run and not answered yet: an answer for one of them is one the player waits for.
    private static readonly HashSet<string> started = new(StringComparer.Ordinal);

    private static CoroutineHost.Delay? answerLimit;
    private static bool sheetOpen;

    public static IPurchaseBackend? Backend { get; set; }

    /// <summary>A purchase started here is waiting for its first outcome.</summary>
    public static bool Busy { get; private set; }

    public static event Action? BusyChanged;

    public static bool CanPurchase => Backend is { CanPurchase: true } && !Busy;

    public static void Buy(StoreCatalog.Product? product)
    {
        var backend = Backend;
        if (product is null || Busy || backend is null || !backend.CanPurchase)
        {
            Show(TextUnableToStart);
            return;
        }
        // A pack that cannot be granted whole is not sold: once paid, its order would wait on the server for ever.
        if (!Inventory.CanGrant(product.rewards))
        {
            Log.Info("[Purchase] " + product.productId + " not started: " + Describe(product.rewards) + " would pass what the player can hold");
            Show(TextLimitReached);
            return;
        }
        var snapshot = new PendingPurchase
        {
            clientPurchaseId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)),
            accountId = backend.AccountId,
            productId = product.productId,
            rewards = new List<Reward>(product.rewards),
            createdAtUnixMs = Time.WallClockMs,
        };
        var pending = SaveManager.Data.pendingPurchases;
        pending.Add(snapshot);
        // No payment starts without its snapshot on disk.
        if (!SaveManager.Save("purchase_snapshot"))
        {
            pending.Remove(snapshot);
            Show(TextUnableToStart);
            return;
        }
        string id = snapshot.clientPurchaseId;
        SetBusy(true);
        started.Add(id);
        if (backend.Start(product.productId, id))
        {
            return;
        }
        started.Remove(id);
        pending.Remove(snapshot);
        SaveManager.Save("purchase_start_failed");
        SetBusy(false);
        Show(TextUnableToStart);
    }

    public static bool OnVerified(string? clientPurchaseId, string? transactionKey, string? productId, string? serverRewardJson)
    {
        SetBusy(false);
        bool foreground = TakeStarted(clientPurchaseId);
        if (string.IsNullOrEmpty(transactionKey))
        {
            Log.Error("[Purchase] verified without transactionKey");
            return false;
        }
        if (SaveManager.IsTransactionGranted(transactionKey))
        {
            RemoveSnapshot(clientPurchaseId);
            Finish(transactionKey, true);
            return true;
        }
        var snapshot = FindSnapshot(clientPurchaseId);
        bool matches = snapshot is not null
            && string.Equals(snapshot.productId, productId, StringComparison.Ordinal)
            && (Backend is null || string.Equals(snapshot.accountId, Backend.AccountId, StringComparison.Ordinal));
        if (!matches)
        {
            Log.Error("[Purchase] no matching snapshot for " + productId + ", order kept for recovery");
            if (foreground)
            {
                Show(TextContactSupport);
            }
            Finish(transactionKey, false);
            return false;
        }

        var rewards = RewardParser.ParseServer(serverRewardJson);
        if (rewards.Count == 0)
        {
            rewards = new List<Reward>(snapshot!.rewards);
            Log.Warning("[Purchase] server reward empty, using store snapshot " + Describe(rewards));
        }
        else
        {
            Log.Info("[Purchase] reward source=server " + Describe(rewards));
        }
        var held = snapshot!;
        bool granted = Inventory.Grant(rewards, "purchase", record =>
        {
            SaveManager.MarkTransactionGranted(transactionKey);
            record.pendingPurchases.Remove(held);
        });
        Log.Info("[Purchase] verified " + productId + " granted=" + granted + " foreground=" + foreground);
        // Coins that rose past the room for the pack while it was paid for: the server keeps the order and
        // delivers it again at each start, and it is granted once it fits.
        bool noRoom = !granted && ItemIdsKnown(rewards) && !Inventory.CanGrant(rewards);
        if (noRoom)
        {
            Log.Warning("[Purchase] " + productId + " would pass what the player can hold; the order is kept until it fits");
        }
        if (foreground)
        {
            Show(granted ? TextSuccess : noRoom ? TextKeptUntilRoom : TextContactSupport);
        }
        Finish(transactionKey, granted);
        return granted;
    }

    public static void KeepUnverified(string? clientPurchaseId, string? transactionKey)
    {
        SetBusy(false);
        if (TakeStarted(clientPurchaseId))
        {
            Show(TextPaymentError);
        }
        if (!string.IsNullOrEmpty(transactionKey))
        {
            Finish(transactionKey, false);
        }
    }

    public static void OnPending(string? clientPurchaseId)
    {
        SetBusy(false);
        if (TakeStarted(clientPurchaseId))
        {
            Show(TextPaymentError);
        }
    }

    public static void OnCanceled(string? clientPurchaseId)
    {
        SetBusy(false);
        TakeStarted(clientPurchaseId);
        RemoveSnapshot(clientPurchaseId);
        Show(TextCanceled);
    }

    /// <summary>
    /// The store tells again, at start-up, of an order that ended without payment (a sheet the app went away from):
    /// its snapshot goes. Nobody waits for it, so nothing is shown; a purchase of this run is left to its own answer.
    /// </summary>
    public static void OnCanceledEarlier(string? clientPurchaseId)
    {
        if (string.IsNullOrEmpty(clientPurchaseId) || started.Contains(clientPurchaseId))
        {
            return;
        }
        RemoveSnapshot(clientPurchaseId);
    }

    public static void OnFailed(string? clientPurchaseId, bool canceled, bool beforePayment, bool billingError)
    {
        SetBusy(false);
        bool wasStarted = TakeStarted(clientPurchaseId);
        if (canceled || beforePayment)
        {
            RemoveSnapshot(clientPurchaseId);
        }
        if (billingError && !wasStarted)
        {
            return;
        }
        Show(canceled ? TextCanceled : billingError ? TextPaymentError : TextUnableToStart);
    }

    public static void OnPaymentUiClosed()
    {
        sheetOpen = false;
        SetBusy(false);
    }

    /// <summary>The payment sheet is on screen: the player is deciding, so the answer limit waits for it.</summary>
    public static void OnPaymentUiShown() => sheetOpen = true;

    /// <summary>
    /// At the SDK's ready: asks the store how each snapshot of the signed-in account that this run did not start has
    /// ended, and lets go (in one save) those whose order never reached the store or was canceled. Open orders were
    /// delivered before ready; a finished one keeps its snapshot (its grant is told by the granted key).
    /// </summary>
    public static void LetGoOfEndedSnapshots(string accountId, Func<string, string> ask)
    {
        ArgumentNullException.ThrowIfNull(ask);
        var pending = SaveManager.Data.pendingPurchases;
        int removed = pending.RemoveAll(p => !string.IsNullOrEmpty(p.clientPurchaseId)
            && string.Equals(p.accountId, accountId, StringComparison.Ordinal)
            && !started.Contains(p.clientPurchaseId)
            && ask(p.clientPurchaseId) is "UNKNOWN" or "CANCELED");
        if (removed > 0)
        {
            Log.Info("[Purchase] " + removed + " snapshot(s) of orders that ended without payment let go");
            SaveManager.Save("purchase_snapshot_removed");
        }
    }

    public static void ResetForColdStart()
    {
        started.Clear();
        SetBusy(false);
    }

    public static bool TakeStarted(string? clientPurchaseId) =>
        !string.IsNullOrEmpty(clientPurchaseId) && started.Remove(clientPurchaseId);

    public static void RemoveSnapshot(string? clientPurchaseId)
    {
        if (string.IsNullOrEmpty(clientPurchaseId))
        {
            return;
        }
        int removed = SaveManager.Data.pendingPurchases.RemoveAll(p => p.clientPurchaseId == clientPurchaseId);
        if (removed > 0)
        {
            SaveManager.Save("purchase_snapshot_removed");
        }
    }

    public static void Finish(string transactionKey, bool consumed) => Backend?.Finish(transactionKey, consumed);

    public static void SetBusy(bool busy)
    {
        if (Busy == busy)
        {
            return;
        }
        Busy = busy;
        answerLimit?.Kill();
        answerLimit = null;
        if (busy)
        {
            sheetOpen = false;
            answerLimit = CoroutineHost.After(AnswerLimitSeconds, OnAnswerLimit);
        }
        BusyChanged?.Invoke();
    }

    // An SDK that never answers (a lost event) would otherwise keep the shop and the log-out shut for the whole run.
    private static void OnAnswerLimit()
    {
        answerLimit = null;
        if (!Busy)
        {
            return;
        }
        if (sheetOpen)
        {
            answerLimit = CoroutineHost.After(AnswerLimitSeconds, OnAnswerLimit);
            return;
        }
        Log.Warning("[Purchase] no answer from the store, buying is possible again; the order stays open");
        SetBusy(false);
    }

    public static void Show(string text) =>
        Toast.Show(text, new ToastOptions { anchor = ToastAnchor.Center, mergeKey = "purchase" });

    /// <summary>The rewards as item x amount, joined by commas (for logs).</summary>
    public static string Describe(IEnumerable<Reward> rewards) =>
        string.Join(",", rewards.Select(r => r.itemId + "x" + r.amount));

    private static bool ItemIdsKnown(List<Reward> rewards) => rewards.TrueForAll(r => ItemIds.IsKnown(r.itemId) && r.amount > 0);

    private static PendingPurchase? FindSnapshot(string? clientPurchaseId)
    {
        foreach (var p in SaveManager.Data.pendingPurchases)
        {
            if (p.clientPurchaseId == clientPurchaseId)
            {
                return p;
            }
        }
        return null;
    }

    internal static void ResetForTests()
    {
        answerLimit = null;
        sheetOpen = false;
        started.Clear();
        Backend = null;
        Busy = false;
        BusyChanged = null;
    }
}
