/*
 * Drives the shop, gift-code and account controls of the main scene with simulated clicks, typing
 * and back presses, then checks the interface and the services behind it. The constructor signs a
 * player in and points the static purchase and host services at a recording backend, the real
 * panel and a logout counter. Nothing answers a purchase or redemption by itself, so both stay
 * busy until the test reports a result or the time limit passes. Frames are stepped between
 * actions so that input and layout can take effect.
 */
using Zentrel.Engine;
using Zentrel.Engine.Ui;
using Zentrel.Game.Host;
using Zentrel.Game.Meta;
using Zentrel.Game.Sdk;
using Zentrel.Game.Store;
using Zentrel.Game.Tests.Flow;
using Zentrel.Game.UI;
using Zentrel.Game.UI.Toast;

namespace Zentrel.Game.Tests.UI;

/// <summary>The shop's coin-pack cards, the gift-code panel and the log-out button in the real main scene, clicked through the real input.</summary>
public sealed class ShopAndAccountPanelsTests : IDisposable
{
    private readonly MainSceneHarness game = new(MainSceneHarness.Catalogue(3));
    private readonly RecordingBackend backend = new();
    private int logouts;

    /// <summary>
    /// The harness field is built before this body runs, so these assignments come after its setup.
    /// Logout only counts calls, while its availability still comes from the real bootstrap check.
    /// </summary>
    public ShopAndAccountPanelsTests()
    {
        SdkAccount.SetReady("acct-1", "Ana");
        PurchaseService.Backend = backend;
        HostServices.OpenGiftCode = GiftCodePanel.Open;
        HostServices.Logout = () => logouts++;
        HostServices.LogoutAvailable = () => SdkBootstrap.CanLogOut;
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Builds the catalog JSON by hand, for example
    /// {"productId":"p.a","priceUsd":"0.99","rewards":{"1":500}}, where reward key 1 stands for
    /// coins. Values are not escaped, so ids and prices must not contain quotes or backslashes. A
    /// parse error becomes the assertion message.
    /// </summary>
    private static void SetCatalog(params (string Id, string Price, int Coins)[] products)
    {
        string iap = string.Join(",", products.Select(p => "{\"productId\":\"" + p.Id + "\",\"priceUsd\":\"" + p.Price + "\",\"rewards\":{\"1\":" + p.Coins + "}}"));
        Assert.True(StoreCatalog.TryParse("{\"revision\":1,\"iap\":[" + iap + "]}", StoreCatalog.Revision.Required, out var c, out string? error), error);
        StoreCatalogService.Set(c!, "remote");
    }

    /// <summary>
    /// Returns only active cards, in list order. Single throws unless exactly one ShopList is named
    /// CoinPacks.
    /// </summary>
    private SceneObject[] Cards() => game.Host.World.FindAll<ShopList>().Single(l => l.SceneObject.Name == "CoinPacks").cards.Where(c => c.ActiveInHierarchy).ToArray();

    private Button BuyOf(SceneObject card) => card.Transform.Find("BuyButton")!.SceneObject.GetComponent<Button>()!;

    /// <summary>
    /// Joins visible and queued texts, so a message counts even while it waits for a slot. Without
    /// a toast host the result is empty.
    /// </summary>
    private string[] ToastTexts => ToastHost.HasInstance ? ToastHost.Instance.Visible.Concat(ToastHost.Instance.Queued).Select(e => e.text).ToArray() : [];

    [Fact]
    public void The_shop_shows_one_card_per_pack_in_catalog_order_and_follows_catalog_changes()
    {
        // The coin amounts are deliberately out of order, 500, 12500, 3500, so sorting by amount
        // would fail the name check.
        SetCatalog(("p.a", "0.99", 500), ("p.b", "2.99", 12500), ("p.c", "4.99", 3500));
        game.Click("ShopTab");
        game.Run(0.5f);
        var cards = Cards();
        Assert.Equal(new[] { "Card p.a", "Card p.b", "Card p.c" }, cards.Select(c => c.Name));
        var amount = cards[1].Transform.Find("Amount")!.SceneObject.GetComponent<TextLabel>()!;
        Assert.Equal("12,500", amount.Text);
        Assert.True(amount.AutoSize);
        Assert.False(amount.WordWrapping);
        Assert.Equal("$2.99", cards[1].Transform.Find("BuyButton/Price")!.SceneObject.GetComponent<TextLabel>()!.Text);

        // The drill offer sits under the last row of packs.
        var lastCard = cards[^1].RectTransform!.WorldRect;
        var drill = game.Find("ShopDrillOffer").RectTransform!.WorldRect;
        // Y grows upwards here, so being under the card means the offer's top is below the card's
        // bottom edge.
        Assert.True(drill.Max.Y < lastCard.Min.Y, $"drill offer top {drill.Max.Y} is not under the last card {lastCard.Min.Y}");

        // Replaces the catalog while the shop is open: p.b stays, p.a and p.c go, and p.d is new.
        SetCatalog(("p.b", "2.99", 12500), ("p.d", "9.99", 8000));
        game.Host.Steps(2);
        cards = Cards();
        Assert.Equal(new[] { "Card p.b", "Card p.d" }, cards.Select(c => c.Name));
        // Reads the unfiltered list, because Cards() would hide stale cards that were merely
        // deactivated.
        Assert.Equal(2, game.Host.World.FindAll<ShopList>().Single(l => l.SceneObject.Name == "CoinPacks").cards.Count);
        // The card for p.b has been through both catalogs, and a second listener on it would start
        // the purchase twice per click.
        Assert.All(cards, c => Assert.Equal(1, BuyOf(c).OnClick.ListenerCount));
        Assert.Null(game.Host.World.FindObject("Card p.a"));
    }

    [Fact]
    public void Buy_starts_that_packs_purchase_and_every_buy_button_waits_while_it_is_busy()
    {
        SetCatalog(("p.a", "0.99", 500), ("p.b", "2.99", 1800));
        game.Click("ShopTab");
        game.Run(0.5f);
        // Each card has a child called BuyButton, so the click goes to the position of the second
        // card's button instead of looking it up by name.
        var buy = (RectTransform)Cards()[1].Transform.Find("BuyButton")!;
        game.Host.Input.Click(buy.WorldRect.Center);
        game.Host.Steps(3);
        Assert.Equal("p.b", Assert.Single(backend.Starts));
        Assert.True(PurchaseService.Busy);
        Assert.All(Cards(), c => Assert.False(BuyOf(c).Interactable));

        PurchaseService.OnPaymentUiClosed();
        // No frame is stepped after the payment window closes, so the buttons must be enabled
        // again within that call.
        Assert.All(Cards(), c => Assert.True(BuyOf(c).Interactable));
    }

    private void OpenGiftCodePanel()
    {
        game.OpenSettings("SettingsPopupButton");
        game.Click("GiftCodeButton");
        game.Host.Steps(2);
    }

    [Fact]
    public void A_code_typed_and_claimed_is_granted_once_and_the_same_code_again_changes_nothing()
    {
        OpenGiftCodePanel();
        // Asking again while the panel is open must not create a second one, which Single checks
        // next.
        HostServices.RequestGiftCode();
        game.Host.Steps(2);
        Assert.Single(game.Host.World.FindAll<GiftCodePanel>());
        var panel = GiftCodePanel.Current!;
        Assert.True(panel.input!.IsFocused);

        game.Host.Input.Type("WELCOME");
        game.Host.Steps(2);
        game.Click("ClaimBtn");
        Assert.True(GiftCodeService.Busy);
        Assert.False(panel.claim!.Interactable);
        Assert.False(panel.close!.Interactable);
        // While the redemption is unanswered, neither the back key nor a direct Close may remove
        // the panel.
        game.Host.Input.Back();
        game.Host.Steps(2);
        panel.Close();
        game.Host.Steps(1);
        Assert.True(panel.Alive());

        // The reward is JSON held in a string inside JSON, hence the double escaping; it decodes
        // to {"1":300}, which adds 300 coins.
        GiftCodeService.OnSdkEvent("RedeemResult", "{\"ok\":true,\"transactionKey\":\"k-1\",\"rewardJson\":\"{\\\"1\\\":300}\",\"errorCode\":\"\",\"message\":\"\"}");
        Assert.Equal(SaveData.StartCoins + 300, SaveManager.Data.coins);
        Assert.Equal("", panel.input.Text);
        Assert.True(panel.claim.Interactable);

        game.Host.Input.Click(panel.input.SceneObject.RectTransform!.WorldRect.Center);
        game.Host.Input.Type("WELCOME");
        game.Host.Steps(3);
        game.Click("ClaimBtn");
        // The same transaction key arrives again, so the balance stays at the start amount plus
        // 300. Unlike after a success, the typed code is kept and focused.
        GiftCodeService.OnSdkEvent("RedeemResult", "{\"ok\":true,\"transactionKey\":\"k-1\",\"rewardJson\":\"{\\\"1\\\":300}\",\"errorCode\":\"\",\"message\":\"\"}");
        Assert.Equal(SaveData.StartCoins + 300, SaveManager.Data.coins);
        Assert.Contains("You have already used this gift code", ToastTexts);
        Assert.Equal("WELCOME", panel.input.Text);
        Assert.True(panel.input.IsFocused);
    }

    [Fact]
    public void An_empty_claim_refocuses_and_a_timed_out_redemption_lets_the_panel_close_but_not_claim()
    {
        OpenGiftCodePanel();
        var panel = GiftCodePanel.Current!;
        // Focus is taken away first, otherwise the focus check after the empty claim would prove
        // nothing.
        panel.input!.DeactivateInputField();
        game.Click("ClaimBtn");
        Assert.Contains(GiftCodeService.TextEmpty, ToastTexts);
        Assert.True(panel.input.IsFocused);
        Assert.False(GiftCodeService.Busy);

        game.Host.Input.Type("LATE");
        game.Host.Steps(2);
        game.Click("ClaimBtn");
        // Runs half a second past the limit with no answer. The panel may then close and its text
        // can be edited, but the claim button stays disabled.
        game.Run(GiftCodeService.TimeoutSeconds + 0.5f);
        Assert.True(GiftCodeService.TimedOut);
        Assert.True(panel.close!.Interactable);
        Assert.True(panel.input.Interactable);
        Assert.False(panel.claim!.Interactable);
        game.Host.Input.Back();
        game.Host.Steps(2);
        Assert.False(panel.Alive());
        Assert.Null(GiftCodePanel.Current);
    }

    [Theory]
    [InlineData(2.9f, 1)]
    [InlineData(3.1f, 0)]
    public void Logout_asks_for_a_second_tap_within_three_seconds(float gap, int expected)
    {
        game.OpenSettings("SettingsPopupButton");
        Assert.Equal("Signed in as Ana", game.Text("AccountLabel"));
        game.Click("LogoutButton");
        Assert.Equal(LogoutButton.TextTapAgain, game.Find("LogoutButton").GetComponentInChildren<TextLabel>()!.Text);
        // Three sixtieths of a second come off the wait, giving 2.85 and 3.05 seconds, so the two
        // cases stay on either side of the three-second limit.
        game.Run(gap - 3f / 60f);
        game.Click("LogoutButton");
        Assert.Equal(expected, logouts);
        // A tap that comes too late counts as a new first tap: nothing is logged out and the label
        // asks for another.
        Assert.Equal(expected == 1 ? "Logout" : LogoutButton.TextTapAgain, game.Find("LogoutButton").GetComponentInChildren<TextLabel>()!.Text);
    }

    [Fact]
    public void Logout_that_is_not_possible_now_says_why_at_the_first_tap()
    {
        // Starts a redemption that is never answered, which is what makes logging out unavailable.
        // The first tap then explains this and leaves the label alone instead of asking for a
        // second tap.
        GiftCodeService.Redeem("WAITING");
        game.OpenSettings("SettingsPopupButton");
        game.Click("LogoutButton");
        Assert.Contains(HostServices.TextWaitForAction, ToastTexts);
        Assert.Equal("Logout", game.Find("LogoutButton").GetComponentInChildren<TextLabel>()!.Text);
        Assert.Equal(0, logouts);
    }

    /// <summary>
    /// A blank name and one with characters outside the font both fall back to Player.
    /// </summary>
    [Theory]
    [InlineData("Ana", true, "Signed in as Ana")]
    [InlineData("  ", true, "Signed in as Player")]
    [InlineData("玩家", true, "Signed in as Player")]
    [InlineData("Ana", false, "Not signed in")]
    public void The_account_line_names_the_player_the_font_can_show(string name, bool ready, string line)
    {
        if (ready)
        {
            SdkAccount.SetReady("acct-1", name);
        }
        else
        {
            // The constructor has already signed Ana in, so the signed-out case must clear the
            // account.
            SdkAccount.Clear();
        }
        game.OpenSettings("SettingsPopupButton");
        Assert.Equal(line, game.Text("AccountLabel"));
    }

    /// <summary>
    /// Accepts each purchase, notes its product id and reports no outcome, so the purchase stays in
    /// progress. The account id matches the one the constructor signs in.
    /// </summary>
    private sealed class RecordingBackend : IPurchaseBackend
    {
        public List<string> Starts { get; } = new();

        public bool CanPurchase => true;

        public string AccountId => "acct-1";

        public bool Start(string productId, string clientPurchaseId)
        {
            Starts.Add(productId);
            return true;
        }

        public void Finish(string transactionKey, bool consumed)
        {
        }
    }
}
