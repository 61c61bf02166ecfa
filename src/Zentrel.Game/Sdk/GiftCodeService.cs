using TarnixSDK;
using Zentrel.Engine;
using Zentrel.Game.Host;
using Zentrel.Game.Meta;
using Zentrel.Game.UI.Toast;

namespace Zentrel.Game.Sdk;

/// <summary>
/// Redeems gift codes through the SDK and says in one toast how it went. A success is first kept in the save as a
/// receipt, then granted in one write that also marks its transaction key and drops the receipt, so a crash at any
/// point grants it exactly once (receipts are replayed at the next ready, for the account that redeemed them).
/// Main thread only.
/// </summary>
public static class GiftCodeService
{
    /// <summary>
    /// Counted after trimming: 128 characters are sent, 129 are refused as an invalid code.
    /// </summary>
    public const int MaxLength = 128;
    public const float TimeoutSeconds = 60f;
    public const string TextEmpty = "Enter a gift code first";
    public const string TextTryLater = "Redeem failed. Please try again later";
    public const string TextRewardInvalid = "Redeem failed. Reward is invalid";
    public const string TextSuccess = "Redeemed successfully";
    public const string TextNetwork = "Network error. Please check your connection and try again";
    public const string TextInvalid = "This gift code is not valid";
    public const string TextUsed = "You have already used this gift code";
    public const string TextExpired = "This gift code has expired";
    public const string TextEnded = "This gift code event has ended";

    /// <summary>Server rejection texts: the text shown and the fragments (any case) that select it, first match wins.</summary>
    public static readonly IReadOnlyList<(string Text, string[] Fragments)> RejectedRules = new (string, string[])[]
    {
        (TextUsed, new[] { "you have reached", "already used", "已达到该兑换码的使用上限" }),
        (TextExpired, new[] { "expired", "已过期" }),
        (TextEnded, new[] { "closed", "已关闭", "活动已结束" }),
        (TextInvalid, new[] { "not found", "usage limit reached", "不存在", "无效" }),
        (TextEmpty, new[] { "cannot be empty", "is empty", "不能为空" }),
    };

    /// <summary>
    /// The account signed in when the request was sent. OnResult compares it with the current one,
    /// so a reward can't land on whoever signed in meanwhile.
    /// </summary>
    private static string? requestAccount;
    private static CoroutineHost.Delay? timeout;

    // The account of a request that a log-out abandoned: its late success is kept as a receipt for that account.
    private static string? abandonedAccount;

    // Results delivered again before ready wait for it: only then is the record the signed-in account's own.
    private static readonly List<Dictionary<string, object?>> early = new();

    /// <summary>A redemption has been sent and its result has not been handled.</summary>
    public static bool Busy { get; private set; }

    /// <summary>The current redemption passed its time limit without a result (it stays busy).</summary>
    public static bool TimedOut { get; private set; }

    /// <summary>
    /// A slow request can raise this twice: TimedOut first, then Success or Failed when the late
    /// result arrives. Input refused by Redeem, redelivered results and replayed receipts don't
    /// raise it.
    /// </summary>
    public static event Action<RedeemOutcome>? Finished;

    public static bool Redeem(string? input)
    {
        string code = (input ?? "").Trim();
        if (code.Length == 0)
        {
            return Reject(TextEmpty);
        }
        if (code.Length > MaxLength)
        {
            return Reject(TextInvalid);
        }
        if (Busy || !SdkAccount.IsReady)
        {
            return Reject(TextTryLater);
        }
        Busy = true;
        TimedOut = false;
        abandonedAccount = null;
        requestAccount = SdkAccount.UserId;
        timeout = CoroutineHost.After(TimeoutSeconds, OnTimeout);
        TarnixSdkMirex.RedeemCode(code);
        return true;
    }

    /// <summary>
    /// Busy and requestAccount are left alone so that a late success is still granted. Setting
    /// TimedOut also lets SdkBootstrap.CanLogOut allow a log-out again.
    /// </summary>
    public static void OnTimeout()
    {
        TimedOut = true;
        Show(TextTryLater);
        Finished?.Invoke(RedeemOutcome.TimedOut);
    }

    public static void OnSdkEvent(string name, string payloadJson)
    {
        switch (name)
        {
            case "RedeemStateChanged":
                Log.Info("[Redeem] state " + SdkPayload.Str(SdkPayload.Parse(payloadJson), "state"));
                break;
            case "RedeemResult":
                // An unreadable payload parses to an empty map; during a request that counts as a
                // failure without an error code and shows TextTryLater.
                OnResult(SdkPayload.Parse(payloadJson));
                break;
        }
    }

    public static void OnResult(Dictionary<string, object?> payload)
    {
        ArgumentNullException.ThrowIfNull(payload);
        if (SdkPayload.Bool(payload, "redelivered"))
        {
            if (!SdkAccount.IsReady)
            {
                early.Add(payload);
                return;
            }
            Recover(payload);
            return;
        }
        if (!Busy)
        {
            Log.Warning("[Redeem] result without a request, ignored");
            if (abandonedAccount is { } owner)
            {
                abandonedAccount = null;
                KeepForAccount(owner, payload);
            }
            return;
        }
        timeout?.Kill();
        timeout = null;
        Busy = false;
        TimedOut = false;
        if (!string.Equals(requestAccount, SdkAccount.UserId, StringComparison.Ordinal))
        {
            Log.Warning("[Redeem] result for a previous account, not granted");
            KeepForAccount(requestAccount ?? "", payload);
            return;
        }
        bool ok;
        string errorCode = SdkPayload.Str(payload, "errorCode");
        string text;
        if (SdkPayload.Bool(payload, "ok"))
        {
            text = Grant(SdkPayload.Str(payload, "transactionKey"), SdkPayload.Str(payload, "rewardJson"), out ok);
        }
        else
        {
            ok = false;
            text = FailureText(errorCode, SdkPayload.Str(payload, "message"));
        }
        Log.Info("[Redeem] result ok=" + ok + " code=" + errorCode);
        Confirm(SdkPayload.Bool(payload, "ok") ? SdkPayload.Str(payload, "transactionKey") : "");
        Show(text);
        Finished?.Invoke(ok ? RedeemOutcome.Success : RedeemOutcome.Failed);
    }

    public static string Grant(string? transactionKey, string? rewardJson, out bool ok)
    {
        ok = false;
        if (string.IsNullOrEmpty(transactionKey))
        {
            return TextTryLater;
        }
        // The transaction key guards against double grants: a key already marked in the save adds
        // no receipt and no reward.
        if (SaveManager.IsTransactionGranted(transactionKey))
        {
            return TextUsed;
        }
        // Parsed before the receipt is made, so a reward with nothing usable leaves no receipt
        // behind.
        var rewards = ParseRewards(rewardJson);
        if (rewards.Count == 0)
        {
            return TextRewardInvalid;
        }
        var receipt = new PendingRedeem
        {
            transactionKey = transactionKey,
            accountId = SdkAccount.UserId,
            rewardJson = rewardJson,
            createdAtUnixMs = Time.WallClockMs,
        };
        var receipts = SaveManager.Data.pendingRedeems;
        receipts.Add(receipt);
        if (!SaveManager.Save("redeem_receipt"))
        {
            // Takes the unsaved receipt out of memory again, so a later save can't write it. The
            // key stays unmarked, so Confirm won't finish it.
            receipts.Remove(receipt);
            Log.Error("[Redeem] receipt could not be saved, reward not granted");
            return TextTryLater;
        }
        if (!GrantReceipt(receipt, rewards))
        {
            // The receipt was saved above, so the reward isn't lost although the player is told to
            // try later; the next ready can replay it.
            return TextTryLater;
        }
        ok = true;
        return TextSuccess;
    }

    public static bool GrantReceipt(PendingRedeem receipt, IReadOnlyList<Reward> rewards)
    {
        ArgumentNullException.ThrowIfNull(receipt);
        // Marking the key and dropping the receipt belong in this callback, with the grant itself.
        // Done separately, a crash in between could repeat the reward or lose it.
        return Inventory.Grant(rewards, "redeem", record =>
        {
            SaveManager.MarkTransactionGranted(receipt.transactionKey);
            record.pendingRedeems.Remove(receipt);
        });
    }

    /// <summary>
    /// A reward whose merge reports an error is logged and the loop goes on. Callers treat an empty
    /// list as an invalid reward.
    /// </summary>
    public static List<Reward> ParseRewards(string? rewardJson)
    {
        var merged = new List<Reward>();
        foreach (var r in RewardParser.ParseServer(rewardJson))
        {
            merged = RewardParser.Merge(merged, r, out string? error);
            if (error is not null)
            {
                Log.Warning("[Redeem] reward skipped: " + error);
            }
        }
        return merged;
    }

    public static void ReplayPendingReceipts()
    {
        var heard = early.ToArray();
        early.Clear();
        foreach (var payload in heard)
        {
            Recover(payload);
        }
        foreach (var receipt in SaveManager.Data.pendingRedeems.ToArray())
        {
            if (!string.Equals(receipt.accountId, SdkAccount.UserId, StringComparison.Ordinal))
            {
                continue;
            }
            if (SaveManager.IsTransactionGranted(receipt.transactionKey))
            {
                SaveManager.Data.pendingRedeems.Remove(receipt);
                SaveManager.Save("redeem_receipt_done");
                Confirm(receipt.transactionKey);
                continue;
            }
            var rewards = ParseRewards(receipt.rewardJson);
            bool granted = rewards.Count > 0 && GrantReceipt(receipt, rewards);
            Log.Info("[Redeem] replayed receipt granted=" + granted);
            Confirm(receipt.transactionKey);
        }
    }

    public static string FailureText(string? errorCode, string? message) => errorCode switch
    {
        "ACTIVITY_UNAVAILABLE" => TextEnded,
        "AUTH_NETWORK" or "NETWORK_ERROR" => TextNetwork,
        "REDEEM_INVALID_CODE" => TextInvalid,
        "EMPTY_INPUT" => (message ?? "").Contains("too long", StringComparison.OrdinalIgnoreCase) ? TextInvalid : TextEmpty,
        "SERVER_REJECTED" => RejectedText(message),
        _ => TextTryLater,
    };

    /// <summary>
    /// Rule order decides when several fragments match: "closed, code expired" gives TextExpired,
    /// because that rule stands before TextEnded. A null or unmatched message gives TextTryLater.
    /// </summary>
    public static string RejectedText(string? message)
    {
        string m = message ?? "";
        foreach (var (text, fragments) in RejectedRules)
        {
            foreach (var f in fragments)
            {
                if (m.Contains(f, StringComparison.OrdinalIgnoreCase))
                {
                    return text;
                }
            }
        }
        return TextTryLater;
    }

    public static void Show(string text) =>
        Toast.Show(text, new ToastOptions { anchor = ToastAnchor.Center, mergeKey = "redeem" });

    public static bool Reject(string text)
    {
        Show(text);
        return false;
    }

    public static void ResetForColdStart()
    {
        // Not granted, so not confirmed: the SDK delivers them again at its next bootstrap.
        early.Clear();
        timeout?.Kill();
        timeout = null;
        if (Busy)
        {
            abandonedAccount = requestAccount;
        }
        Busy = false;
        requestAccount = null;
        TimedOut = false;
    }

    /// <summary>
    /// A result the SDK delivers again because the game never confirmed it (its answer was lost, or the app ended
    /// before the grant reached the disk): granted once, for the signed-in account, without a toast. Called once
    /// the SDK is ready (the record is then the account's own).
    /// </summary>
    private static void Recover(Dictionary<string, object?> payload)
    {
        string key = SdkPayload.Str(payload, "transactionKey");
        if (!SdkPayload.Bool(payload, "ok") || key.Length == 0)
        {
            return;
        }
        if (SaveManager.IsTransactionGranted(key))
        {
            Confirm(key);
            return;
        }
        var receipts = SaveManager.Data.pendingRedeems;
        var receipt = receipts.Find(r => r.transactionKey == key);
        string rewardJson = receipt?.rewardJson ?? SdkPayload.Str(payload, "rewardJson");
        var rewards = ParseRewards(rewardJson);
        if (rewards.Count == 0)
        {
            Log.Warning("[Redeem] redelivered result without a valid reward, not granted");
            return;
        }
        if (receipt is null)
        {
            receipt = new PendingRedeem { transactionKey = key, accountId = SdkAccount.UserId, rewardJson = rewardJson, createdAtUnixMs = Time.WallClockMs };
            receipts.Add(receipt);
            if (!SaveManager.Save("redeem_receipt"))
            {
                receipts.Remove(receipt);
                Log.Error("[Redeem] receipt could not be saved, reward not granted");
                return;
            }
        }
        bool granted = GrantReceipt(receipt, rewards);
        Log.Info("[Redeem] redelivered result granted=" + granted);
        Confirm(key);
    }

    // The SDK stops delivering a result again once its key is granted and on disk.
    private static void Confirm(string? transactionKey)
    {
        // A key marked only in memory isn't enough: if the last save failed, a crash would lose
        // the grant, and a finished key would not be delivered again.
        if (!string.IsNullOrEmpty(transactionKey) && SaveManager.IsTransactionGranted(transactionKey) && !SaveManager.LastSaveFailed)
        {
            TarnixSdkMirex.FinishRedeem(transactionKey);
        }
    }

    /// <summary>
    /// Hears the SDK's gift-code events from now on (once, however often this is called). The bootstrap calls it
    /// before the SDK starts: results delivered again at start-up come before ready, and a result nobody hears is
    /// never confirmed and never granted.
    /// </summary>
    public static void Listen()
    {
        SdkBootstrap.EventReceived -= OnSdkEvent;
        SdkBootstrap.EventReceived += OnSdkEvent;
    }

    /// <summary>
    /// A success that arrived for an account other than the one now signed in (or after a log-out) is not granted
    /// here, but the server has spent the code: it is kept as a receipt for the account that redeemed it.
    /// </summary>
    private static void KeepForAccount(string accountId, Dictionary<string, object?> payload)
    {
        string key = SdkPayload.Str(payload, "transactionKey");
        string rewardJson = SdkPayload.Str(payload, "rewardJson");
        if (!SdkPayload.Bool(payload, "ok") || key.Length == 0 || accountId.Length == 0 || SaveManager.IsTransactionGranted(key))
        {
            return;
        }
        string owner = SaveManager.Data.accountId ?? "";
        if (owner.Length > 0 && !string.Equals(owner, accountId, StringComparison.Ordinal))
        {
            // The record is another account's by now; the server delivers the unconfirmed result to its own account again.
            Log.Info("[Redeem] result for an account whose record is kept aside, left to be delivered again");
            return;
        }
        var receipts = SaveManager.Data.pendingRedeems;
        if (receipts.Exists(r => r.transactionKey == key) || ParseRewards(rewardJson).Count == 0)
        {
            return;
        }
        receipts.Add(new PendingRedeem { transactionKey = key, accountId = accountId, rewardJson = rewardJson, createdAtUnixMs = Time.WallClockMs });
        if (!SaveManager.Save("redeem_receipt"))
        {
            receipts.RemoveAll(r => r.transactionKey == key);
        }
    }

    internal static void ResetForTests()
    {
        timeout = null;
        Busy = false;
        TimedOut = false;
        requestAccount = null;
        abandonedAccount = null;
        early.Clear();
        Finished = null;
    }
}
