using Zentrel.Engine;
using Zentrel.Engine.Interop;

namespace Zentrel.PlatformSdk.Local;

/// <summary>Gift codes: validation, expiry and usage limits, one redemption at a time.</summary>
internal sealed partial class LocalMirexBridge
{
    private bool redeeming;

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

    /// <summary>The game granted the redemption with this key: its result is not delivered again.</summary>
    [JavaMethod("finishRedeem")]
    public void FinishRedeem(string? transactionKey) => worker.Post(() =>
    {
        var cfg = Config;
        var srv = server;
        if (cfg is null || srv is null || string.IsNullOrEmpty(transactionKey))
        {
            return;
        }
        try
        {
            using (srv.Lock())
            {
                var mine = srv.Redemptions(cfg.UserId);
                var r = mine.FirstOrDefault(x => x.TransactionKey == transactionKey);
                if (r is not null && !r.Finished)
                {
                    r.Finished = true;
                    srv.SaveRedemptions(cfg.UserId, mine);
                }
            }
        }
        catch (Exception e) when (LocalServer.IsStorageFault(e))
        {
            // Not on record: the result comes again at the next bootstrap, which the game's key check absorbs.
            Log.Warning("[LocalSdk] redemption finish could not be recorded: " + e.Message);
        }
    });

    /// <summary>
    /// Results of redemptions the game never confirmed (the answer was lost, or the app ended before it granted)
    /// are delivered again, as they were first sent, marked as redelivered.
    /// </summary>
    private void RedeliverRedemptions(LocalSdkConfig cfg)
    {
        var srv = server!;
        List<Redemption> due;
        using (srv.Lock())
        {
            due = srv.Redemptions(cfg.UserId).Where(r => !r.Finished && r.TransactionKey.Length > 0).ToList();
        }
        if (due.Count > 0)
        {
            SetDirty(cfg);
        }
        foreach (var r in due)
        {
            string reward = r.RewardJson.Length > 0 ? r.RewardJson : cfg.FindGiftCode(r.Code)?.RewardJson ?? "";
            Emit("RedeemResult", Payload.Of("ok", true, "code", r.Code, "transactionKey", r.TransactionKey, "rewardJson", reward,
                "errorCode", "", "message", "Redeemed", "redelivered", true));
        }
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
        using (srv.Lock())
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
            mine.Add(new Redemption { Code = key, TransactionKey = transactionKey, RewardJson = gift.RewardJson, AtUnixMs = options.NowUnixMs() });
            uses[key] = total + 1;
            try
            {
                // The shared count first: if the account's record then fails, a use is over-counted, but the
                // player is never told "already used" for a code that gave nothing.
                srv.SaveCodeUses(uses);
                srv.SaveRedemptions(cfg.UserId, mine);
            }
            catch (Exception e) when (LocalServer.IsStorageFault(e))
            {
                Log.Warning("[LocalSdk] redemption could not be recorded: " + e.Message);
                return Reject(ServerUnavailable, "The gift code server is unavailable", "兑换服务暂不可用");
            }
        }
        return Payload.Of("ok", true, "code", code, "transactionKey", transactionKey, "rewardJson", gift.RewardJson,
            "errorCode", "", "message", zh ? "兑换成功" : "Redeemed");
    }
}
