/*
 * Checks when the local SDK holds a start to ask which account plays, and what each choice leads
 * to. Begin makes a cold start without waiting, WaitForSheet and Ready then follow whichever path
 * it takes, and a choice on the sheet, made in code or by clicking its button, lets BootstrapReady
 * through. The server folder and the Save object outlive Begin, so successive starts in one test
 * act as the same device with its remembered accounts.
 */
using TarnixSDK;
using Zentrel.Engine;
using Zentrel.Engine.Ui;
using Zentrel.PlatformSdk.Local;

namespace Zentrel.Host.Tests.LocalSdk;

public sealed class SignInSheetTests : LocalSdkFixture
{
    /// <summary>
    /// Adds the two options to the account object by replacing text in Config. The searched text
    /// must match Config's account line to the letter, since Replace returns its input unchanged
    /// when it finds nothing.
    /// </summary>
    private static string Chooser(bool afterSignOut = true, bool atFirstStart = false) => Config().Replace(
        "\"displayName\": \"Ana\" }",
        "\"displayName\": \"Ana\", \"chooseAfterSignOut\": " + (afterSignOut ? "true" : "false")
            + ", \"chooseAtFirstStart\": " + (atFirstStart ? "true" : "false") + " }",
        StringComparison.Ordinal);

    /// <summary>
    /// Does the work of RestartSdk but returns right after Bootstrap, because a start that shows
    /// the sheet gives no BootstrapReady until someone chooses. Clearing Events keeps the previous
    /// start's ready event from being taken for this one.
    /// </summary>
    private void Begin(string config)
    {
        TarnixSdkMirex.ResetForColdStart();
        Events.Clear();
        MirexMainThreadDispatcher.EnsureExists();
        Assert.True(TarnixSdkMirex.Initialize(config));
        Assert.True(TarnixSdkMirex.InstallBuiltinUi());
        TarnixSdkMirex.SetSnapshotProvider(Save);
        TarnixSdkMirex.Bootstrap();
    }

    private SignInSheet WaitForSheet()
    {
        Assert.True(Pump(() => SignInSheets.Current is not null), "no sign-in sheet");
        return SignInSheets.Current!;
    }

    /// <summary>
    /// Returns the account of the current start; it times out if a sheet is still waiting for a
    /// choice.
    /// </summary>
    private (string User, string Name) Ready()
    {
        var ready = WaitFor(SdkEvents.BootstrapReady);
        return ((string)ready["userId"]!, (string)ready["displayName"]!);
    }

    /// <summary>
    /// Each row gives the two options and then the two expected answers. Row three, for example,
    /// asks at the first start only: the first start waits for a choice, while the start after the
    /// sign-out goes straight to Ana.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(true, false, false, true)]
    [InlineData(false, true, true, false)]
    [InlineData(true, true, true, true)]
    public void The_sheet_asks_only_where_the_configuration_says(bool afterSignOut, bool atFirstStart, bool asksFirst, bool asksAfterSignOut)
    {
        string config = Chooser(afterSignOut, atFirstStart);
        Begin(config);
        if (asksFirst)
        {
            WaitForSheet().Choose("Ana");
        }
        Assert.Equal(("player-7", "Ana"), Ready());

        // A plain restart never asks.
        Begin(config);
        Assert.Equal(("player-7", "Ana"), Ready());
        Assert.Null(SignInSheets.Current);

        Assert.True(TarnixSdkMirex.SignOut());
        Begin(config);
        if (asksAfterSignOut)
        {
            var sheet = WaitForSheet();
            // Time passes without a choice to show that the start really waits and does not fall
            // back to the last account.
            PumpFor(100);
            Assert.Empty(All(SdkEvents.BootstrapReady));
            Assert.False(TarnixSdkMirex.IsSignedIn());
            sheet.Choose("Ana");
        }
        Assert.Equal(("player-7", "Ana"), Ready());
    }

    [Fact]
    public void After_a_sign_out_the_player_picks_a_new_account_or_an_earlier_one_by_its_button()
    {
        Begin(Chooser());
        Assert.Equal(("player-7", "Ana"), Ready());
        Assert.True(TarnixSdkMirex.SignOut());

        Begin(Chooser());
        var sheet = WaitForSheet();
        Assert.Equal(new[] { "Ana" }, sheet.Accounts.Select(a => a.DisplayName));
        // One account is known, so the new one is offered as number 2; further down two are known
        // and the offer is Player 3.
        Assert.Equal("Player 2", sheet.NewAccountName);
        ClickButton(SignInSheetOverlay.NewAccountButton);
        Assert.Equal(("local-player-0002", "Player 2"), Ready());
        Assert.Equal("local-player-0002", TarnixSdkMirex.GetUserId());
        // The overlay drops the answered sheet on a frame of its own, so one step is needed before
        // looking.
        Host.Step();
        Assert.Null(Host.World.FindFirst<SignInSheetOverlay>()!.Shown);

        // The device remembers who played last.
        Begin(Chooser());
        Assert.Equal(("local-player-0002", "Player 2"), Ready());

        Assert.True(TarnixSdkMirex.SignOut());
        Begin(Chooser());
        sheet = WaitForSheet();
        // The account that played last comes first, which puts Player 2 ahead of Ana.
        Assert.Equal(new[] { "Player 2", "Ana" }, sheet.Accounts.Select(a => a.DisplayName));
        Assert.Equal("Player 3", sheet.NewAccountName);
        ClickButton(SignInSheetOverlay.AccountButtonPrefix + "Ana");
        Assert.Equal(("player-7", "Ana"), Ready());
    }

    [Fact]
    public void Each_account_keeps_its_own_cloud_copy_and_orders()
    {
        Begin(Chooser());
        Ready();
        Save.Level = 4;
        TarnixSdkMirex.SaveCloudNow("level_progress");
        WaitFor(SdkEvents.CloudSyncStateChanged, p => (string?)p["state"] == "UPLOADED");
        // The order is verified but never finished, so the server still owes it to Ana at her next
        // start.
        Assert.True(TarnixSdkMirex.StartConsumablePurchase("coins_small", "cp-ana"));
        WaitFor("PurchaseVerified");
        Assert.True(TarnixSdkMirex.SignOut());

        // Stands for the fresh record a game has after a log-out. It also makes the checks below
        // meaningful: a level of 4 can then come only from Ana's cloud copy.
        Save.Level = 0;
        Begin(Chooser());
        WaitForSheet().ChooseNew();
        Ready();
        // Nothing of Ana's: no cloud copy to apply, no order delivered again.
        Assert.Equal(0L, Save.Level);
        Assert.Empty(All("PurchaseVerified"));
        Assert.True(TarnixSdkMirex.SignOut());

        Begin(Chooser());
        WaitForSheet().Choose("Ana");
        Ready();
        Assert.Equal(4L, Save.Level);
        Assert.Equal("cp-ana", Assert.Single(All("PurchaseVerified"))["clientPurchaseId"]);
    }

    /// <summary>
    /// Waits until the named object exists and is active, since the overlay builds its buttons
    /// while frames run. The click lands at the centre of the button's world rectangle, and the
    /// step after it lets the frame handle the input.
    /// </summary>
    private void ClickButton(string name)
    {
        Assert.True(Pump(() => Host.World.FindObject(name) is { ActiveInHierarchy: true }), "no button " + name);
        var button = Host.World.FindObject(name)!;
        Host.Input.Click(((RectTransform)button.Transform).WorldRect.Center);
        Host.Step();
    }
}
