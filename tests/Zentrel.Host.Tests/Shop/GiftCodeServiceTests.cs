/*
 * Drives GiftCodeService from the code a player types to the saved reward, with the SDK's answer
 * injected by hand. A test calls Redeem, which takes one request at a time, then Answer, which
 * feeds a RedeemResult event to the static service; toasts, outcomes, save reasons and save data
 * are then compared. A success is first saved as a pending receipt and then granted under its
 * transaction key, which lets ReplayPendingReceipts finish an interrupted grant without paying
 * twice. The save starts with 300 coins, so a reward of 300 shows as 600.
 */
using Zentrel.Engine;
using Zentrel.Game.Meta;
using Zentrel.Game.Sdk;

namespace Zentrel.Host.Tests.Shop;

public sealed class GiftCodeServiceTests : ShopFixture
{
    /// <summary>
    /// Outcomes in the order Finished raised them. xUnit builds a new instance for each test case,
    /// so the list starts empty.
    /// </summary>
    private readonly List<RedeemOutcome> outcomes = new();

    public GiftCodeServiceTests()
    {
        GiftCodeService.Finished += outcomes.Add;
    }

    /// <summary>
    /// The reward is JSON inside a JSON string, so its quotes are escaped: {"1":300} travels as
    /// {\"1\":300}. The other arguments are inserted as they are and must hold no quotes or
    /// backslashes.
    /// </summary>
    private static string Result(bool ok, string key = "", string rewardJson = "", string code = "", string message = "") =>
        "{\"ok\":" + (ok ? "true" : "false") + ",\"transactionKey\":\"" + key + "\",\"rewardJson\":\"" + rewardJson.Replace("\"", "\\\"")
        + "\",\"errorCode\":\"" + code + "\",\"message\":\"" + message + "\"}";

    private void Answer(string payload) => GiftCodeService.OnSdkEvent("RedeemResult", payload);

    [Theory]
    [InlineData("   ", GiftCodeService.TextEmpty)]
    [InlineData(null, GiftCodeService.TextEmpty)]
    public void Blank_input_is_refused_without_sending(string? input, string toast)
    {
        Assert.False(GiftCodeService.Redeem(input));
        Assert.False(GiftCodeService.Busy);
        Assert.Equal(new[] { toast }, Toasts);
    }

    [Fact]
    public void Length_limit_busy_and_signed_out_refuse()
    {
        Assert.False(GiftCodeService.Redeem(new string('A', 129)));
        Assert.Equal(GiftCodeService.TextInvalid, Toasts[^1]);
        // The limit counts the trimmed text: 130 characters with the two spaces, 128 without them,
        // is accepted. This request stays unanswered, which is why the next call is refused as
        // busy.
        Assert.True(GiftCodeService.Redeem(" " + new string('A', 128) + " "));
        Assert.False(GiftCodeService.Redeem("WELCOME"));
        Assert.Equal(GiftCodeService.TextTryLater, Toasts[^1]);

        // Ends the open request first, so that the refusal below comes from the missing account
        // and not from being busy.
        GiftCodeService.ResetForColdStart();
        SdkAccount.Clear();
        Assert.False(GiftCodeService.Redeem("WELCOME"));
        Assert.Equal(GiftCodeService.TextTryLater, Toasts[^1]);
    }

    [Fact]
    public void A_success_is_granted_once_through_a_receipt_and_the_same_key_again_changes_nothing()
    {
        Assert.True(GiftCodeService.Redeem("WELCOME"));
        Answer(Result(true, "rd-1", "{\"1\":300}"));
        // Two saves in this order: the receipt reaches the disk before any coins are added, then
        // one save holds the coins and the key and drops the receipt.
        Assert.Equal(new[] { "redeem_receipt", "redeem" }, Saves);
        var onDisk = SaveManager.TryRead(SaveManager.PathMain)!;
        Assert.Equal(600, onDisk.coins);
        Assert.Contains("rd-1", onDisk.grantedTransactions);
        Assert.Empty(onDisk.pendingRedeems);
        Assert.Equal(new[] { GiftCodeService.TextSuccess }, Toasts);
        Assert.Equal(new[] { RedeemOutcome.Success }, outcomes);
        Assert.True(Log.Contains("[Redeem] result ok=True code="));

        // Sending the same code again is allowed; the repeat is caught by the transaction key in
        // the answer. Since rd-1 is already in grantedTransactions, the player is told the code is
        // used and no third save is made.
        Assert.True(GiftCodeService.Redeem("WELCOME"));
        Answer(Result(true, "rd-1", "{\"1\":300}"));
        Assert.Equal(600, SaveManager.Data.coins);
        Assert.Equal(GiftCodeService.TextUsed, Toasts[^1]);
        Assert.Equal(RedeemOutcome.Failed, outcomes[^1]);
        Assert.Equal(2, Saves.Count);
    }

    /// <summary>
    /// For SERVER_REJECTED the message text picks the toast, and order matters: a message naming
    /// both a reached limit and an expiry counts as used. EMPTY_INPUT also looks at the message, so
    /// a too long code is told as invalid. Error codes are matched by exact case, so
    /// redeem_invalid_code falls through to the try-later text, as does an empty code.
    /// </summary>
    [Theory]
    [InlineData("SERVER_REJECTED", "兑换码已过期", GiftCodeService.TextExpired)]
    [InlineData("SERVER_REJECTED", "USAGE LIMIT REACHED", GiftCodeService.TextInvalid)]
    [InlineData("SERVER_REJECTED", "You have reached the limit; expired too", GiftCodeService.TextUsed)]
    [InlineData("SERVER_REJECTED", "活动已结束", GiftCodeService.TextEnded)]
    [InlineData("SERVER_REJECTED", "code cannot be empty", GiftCodeService.TextEmpty)]
    [InlineData("SERVER_REJECTED", "something odd", GiftCodeService.TextTryLater)]
    [InlineData("EMPTY_INPUT", "Code is Too Long", GiftCodeService.TextInvalid)]
    [InlineData("EMPTY_INPUT", "", GiftCodeService.TextEmpty)]
    [InlineData("ACTIVITY_UNAVAILABLE", "", GiftCodeService.TextEnded)]
    [InlineData("AUTH_NETWORK", "", GiftCodeService.TextNetwork)]
    [InlineData("NETWORK_ERROR", "", GiftCodeService.TextNetwork)]
    [InlineData("REDEEM_INVALID_CODE", "", GiftCodeService.TextInvalid)]
    [InlineData("REDEEM_BUSY", "", GiftCodeService.TextTryLater)]
    [InlineData("redeem_invalid_code", "", GiftCodeService.TextTryLater)]
    [InlineData("", "", GiftCodeService.TextTryLater)]
    public void Failures_are_told_in_the_players_words(string code, string message, string toast)
    {
        Assert.True(GiftCodeService.Redeem("CODE"));
        Answer(Result(false, code: code, message: message));
        Assert.Equal(new[] { toast }, Toasts);
        Assert.Equal(new[] { RedeemOutcome.Failed }, outcomes);
        Assert.False(GiftCodeService.Busy);
        Assert.Empty(Saves);
    }

    [Fact]
    public void A_success_without_rewards_saves_nothing()
    {
        GiftCodeService.Redeem("CODE");
        // The reward parses as JSON but names no known item, so it counts as no reward and not
        // even a receipt is written.
        Answer(Result(true, "rd-2", "{\"unknown\":5}"));
        Assert.Equal(new[] { GiftCodeService.TextRewardInvalid }, Toasts);
        Assert.Equal(new[] { RedeemOutcome.Failed }, outcomes);
        Assert.Empty(Saves);
    }

    [Fact]
    public void A_timeout_then_a_late_success_tells_both_and_grants()
    {
        GiftCodeService.Redeem("WELCOME");
        // The time limit lies between the two runs: nothing has happened after 59.5 seconds, and
        // the request has timed out by 60.5. Until then an open request also blocks logging out.
        Host.RunFor(59.5f);
        Assert.Empty(outcomes);
        Assert.False(SdkBootstrap.CanLogOut);
        Host.RunFor(1f);
        Assert.True(SdkBootstrap.CanLogOut);
        Assert.True(GiftCodeService.TimedOut);
        // A timeout tells the player but does not close the request. Busy stays set so that a late
        // answer can still be matched, and another code is refused meanwhile.
        Assert.True(GiftCodeService.Busy);
        Assert.Equal(new[] { RedeemOutcome.TimedOut }, outcomes);
        Assert.Equal(new[] { GiftCodeService.TextTryLater }, Toasts);
        Assert.False(GiftCodeService.Redeem("OTHER"));

        Host.RunFor(10f);
        // The answer comes 70.5 seconds after the request and is still granted, so listeners of
        // Finished must expect a second outcome after TimedOut.
        Answer(Result(true, "rd-3", "{\"1\":300}"));
        Assert.Equal(new[] { RedeemOutcome.TimedOut, RedeemOutcome.Success }, outcomes);
        Assert.Equal(new[] { GiftCodeService.TextSuccess }, Toasts);
        Assert.Equal(600, SaveManager.Data.coins);
        Assert.False(GiftCodeService.TimedOut);
    }

    [Fact]
    public void An_answered_request_has_no_timeout_left_and_stray_results_are_ignored()
    {
        GiftCodeService.Redeem("CODE");
        Answer(Result(false, code: "REDEEM_INVALID_CODE"));
        // Runs past the time limit to show that the answer stopped the clock; a leftover timer
        // would add TimedOut to the outcomes.
        Host.RunFor(61f);
        Assert.Equal(new[] { RedeemOutcome.Failed }, outcomes);
        // No request is open and none was cut off by a reset, so even a well-formed success with a
        // new key grants nothing.
        Answer(Result(true, "rd-4", "{\"1\":300}"));
        Assert.Equal(300, SaveManager.Data.coins);
        Assert.True(Log.Contains("[Redeem] result without a request, ignored", LogLevel.Warning));
    }

    [Fact]
    public void A_result_for_another_account_is_not_granted_here_but_kept_for_its_own_account()
    {
        GiftCodeService.Redeem("WELCOME");
        // The account changes while the request is open. The reward belongs to acct-1, which
        // asked, so acct-2 gets neither coins nor a toast nor an outcome.
        SdkAccount.SetReady("acct-2", "Bo");
        Answer(Result(true, "rd-5", "{\"1\":300}"));
        Assert.Equal(300, SaveManager.Data.coins);
        Assert.Empty(outcomes);
        Assert.Empty(Toasts);
        Assert.True(Log.Contains("[Redeem] result for a previous account, not granted", LogLevel.Warning));

        // Replay looks at the account of each receipt: under acct-2 it leaves this one alone, and
        // once acct-1 is back it pays 300 and removes it.
        GiftCodeService.ReplayPendingReceipts();
        Assert.Equal(300, SaveManager.Data.coins);
        Assert.Equal("acct-1", Assert.Single(SaveManager.Data.pendingRedeems).accountId);

        SdkAccount.SetReady("acct-1", "Ana");
        GiftCodeService.ReplayPendingReceipts();
        Assert.Equal(600, SaveManager.Data.coins);
        Assert.Empty(SaveManager.Data.pendingRedeems);
        Assert.True(Log.Contains("[Redeem] replayed receipt granted=True"));
    }

    [Fact]
    public void A_success_that_arrives_after_a_log_out_waits_as_a_receipt_for_the_account_that_asked()
    {
        GiftCodeService.Redeem("WELCOME");
        // The reset clears Busy but the service still knows which account asked. That separates
        // this answer from a stray one: it is stored as a receipt and paid by the next replay, not
        // at once.
        GiftCodeService.ResetForColdStart();
        Assert.False(GiftCodeService.Busy);
        Answer(Result(true, "rd-6", "{\"1\":300}"));
        Assert.Equal(300, SaveManager.Data.coins);
        Assert.Equal("rd-6", Assert.Single(SaveManager.Data.pendingRedeems).transactionKey);
        GiftCodeService.ReplayPendingReceipts();
        Assert.Equal(600, SaveManager.Data.coins);
    }

    [Fact]
    public void Receipts_left_by_an_interrupted_grant_are_replayed_once()
    {
        var data = SaveManager.Data;
        // Three receipts for three paths: rd-7 is still owed, rd-8 was granted but its receipt was
        // left behind, and rd-9 has a reward that cannot be read.
        data.pendingRedeems.Add(new PendingRedeem { transactionKey = "rd-7", accountId = "acct-1", rewardJson = "{\"coins\":50,\"drills\":1}" });
        data.pendingRedeems.Add(new PendingRedeem { transactionKey = "rd-8", accountId = "acct-1", rewardJson = "{\"1\":10}" });
        data.grantedTransactions.Add("rd-8");
        data.pendingRedeems.Add(new PendingRedeem { transactionKey = "rd-9", accountId = "acct-1", rewardJson = "nonsense" });
        GiftCodeService.ReplayPendingReceipts();
        // Only rd-7 pays: 300 + 50 = 350. The 10 coins of rd-8 are withheld because its key is
        // already granted, and its receipt is dropped. The unreadable rd-9 stays in the list.
        Assert.Equal(350, data.coins);
        Assert.Equal(2, data.drills);
        Assert.Equal("rd-9", Assert.Single(data.pendingRedeems).transactionKey);
        Assert.Contains("redeem_receipt_done", Saves);
        Assert.True(Log.Contains("[Redeem] replayed receipt granted=False"));
        Assert.Empty(Toasts);
        GiftCodeService.ReplayPendingReceipts();
        Assert.Equal(350, data.coins);
    }

    [Fact]
    public void A_receipt_that_cannot_be_saved_grants_nothing()
    {
        GiftCodeService.Redeem("WELCOME");
        // The disk fails after the request went out, so the first write to fail is that of the
        // receipt. Without a receipt on disk the service grants nothing and takes the entry back
        // out of memory.
        BlockDisk();
        Answer(Result(true, "rd-10", "{\"1\":300}"));
        Assert.Equal(300, SaveManager.Data.coins);
        Assert.Empty(SaveManager.Data.pendingRedeems);
        Assert.Equal(new[] { GiftCodeService.TextTryLater }, Toasts);
        Assert.True(Log.Contains("[Redeem] receipt could not be saved, reward not granted", LogLevel.Error));
    }
}
