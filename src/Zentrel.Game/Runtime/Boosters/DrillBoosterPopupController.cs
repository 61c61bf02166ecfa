/*
 * Sells drillAmount drills for drillPrice coins and shows or hides popupRoot around the sale. The
 * way it is opened sets currentController, which decides what follows a purchase: a live
 * controller refreshes its count and may spend a drill at once, while null leaves the drills in
 * the inventory. A failed payment leads on to the store popup when one exists.
 */
using System.Globalization;
using Zentrel.Engine;
using Zentrel.Engine.Ui;
using Zentrel.Game.Meta;
using Zentrel.Game.Runtime.Economy;
using Zentrel.Game.Runtime.UI;

namespace Zentrel.Game.Runtime.Boosters;

/// <summary>
/// The popup that sells drills for coins: from the drill button (the bought drill is used at once) or from
/// the shop (it is only added).
/// </summary>
public sealed class DrillBoosterPopupController : Behaviour
{
    public SceneObject? popupRoot;
    public TextLabel? statusText;
    public TextLabel? priceText;
    public int drillPrice = 200;
    public int drillAmount = 1;
    public bool useImmediatelyAfterBuy = true;
    public DrillBoosterController? currentController;

    public void OpenForLevelUse(DrillBoosterController? controller)
    {
        currentController = controller;
        Open();
    }

    public void OpenForShop()
    {
        currentController = null;
        Open();
    }

    public void Open()
    {
        if (statusText.Alive())
        {
            statusText.Text = "";
        }
        if (priceText.Alive())
        {
            priceText.Text = drillPrice.ToString(CultureInfo.InvariantCulture);
        }
        if (popupRoot.Alive())
        {
            popupRoot.SetActive(true);
        }
    }

    public void ClosePopup()
    {
        if (popupRoot.Alive())
        {
            popupRoot.SetActive(false);
        }
    }

    /// <summary>The buy button's handler.</summary>
    public void OnBuyClicked()
    {
        // A price of zero or less skips the spend, but without a CurrencyManager even a free drill
        // is refused.
        bool paid = CurrencyManager.Instance is not null
            && (drillPrice <= 0 || Inventory.TrySpend(ItemIds.Coin, drillPrice, "buy_drill"));
        if (paid)
        {
            BoosterInventory.AddDrill(drillAmount, "buy_drill");
            ClosePopup();
            var controller = currentController;
            if (controller.Alive())
            {
                controller.RefreshUI();
                if (useImmediatelyAfterBuy)
                {
                    // The drills must already be in the inventory, because TryUseDrill spends one
                    // from there; if it refuses, say for lack of a free hole, the purchase stays
                    // with the player.
                    controller.TryUseDrill();
                }
            }
            return;
        }
        if (statusText.Alive())
        {
            statusText.Text = "Not enough coins";
        }
        // With no store to show, the popup stays open so that the message can be read.
        if (StorePopupController.Instance is { } store)
        {
            ClosePopup();
            store.Show();
        }
    }

    protected override void Awake()
    {
        if (popupRoot is null)
        {
            popupRoot = SceneObject;
        }
    }
}
