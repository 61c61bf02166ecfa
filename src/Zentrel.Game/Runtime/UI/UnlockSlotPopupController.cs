/*
 * Runs the offer to buy a locked box slot. OpenPopup remembers the slot and fills in its price,
 * and OnBuy then asks that slot to pay through TryBuy. Success closes both visuals; otherwise the
 * unlock visual gives way to the store popup. The remembered slot links the two calls, so
 * OpenPopup has to come before OnBuy.
 */
using Zentrel.Engine;
using Zentrel.Engine.Ui;

namespace Zentrel.Game.Runtime.UI;

/// <summary>
/// The popup that offers a locked box slot for its price. A purchase that cannot be paid hands over to the
/// store popup.
/// </summary>
public sealed class UnlockSlotPopupController : Behaviour
{
    private static UnlockSlotPopupController? instance;

    public SceneObject? unlockPopupVisual;
    public TextLabel? buyPriceText;
    public TextLabel? statusText;
    public SceneObject? storePopupVisual;
    public UnlockableBoxSlot? currentSlot;

    public static UnlockSlotPopupController? Instance => SingleInstance.Get(instance);

    public void OpenPopup(UnlockableBoxSlot? slot)
    {
        if (slot is null)
        {
            Log.Error("[UnlockSlotPopupController] OpenPopup called with NULL slot.");
            return;
        }
        // Stays set after the popup closes, until the next OpenPopup replaces it.
        currentSlot = slot;
        if (buyPriceText.Alive())
        {
            buyPriceText.Text = slot.buyPrice.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (statusText.Alive())
        {
            statusText.Text = "";
        }
        // Clears away a store visual left from an earlier failed purchase before the new offer
        // appears.
        SetShown(storePopupVisual, false);
        SetShown(unlockPopupVisual, true);
    }

    /// <summary>The buy button's handler.</summary>
    public void OnBuy()
    {
        var slot = currentSlot;
        // Covers a buy before any slot was offered, and a slot destroyed while its offer was open.
        if (!slot.Alive())
        {
            return;
        }
        if (slot.TryBuy())
        {
            CloseAllPopups();
            return;
        }
        SetShown(unlockPopupVisual, false);
        // The controller is preferred because its Show also sets the message text; the visual
        // assigned here is only switched on as a fallback.
        if (StorePopupController.Instance is { } store)
        {
            store.Show();
        }
        else if (storePopupVisual.Alive())
        {
            storePopupVisual.SetActive(true);
        }
        else
        {
            Log.Error("[UnlockSlotPopupController] StorePopupVisual is not assigned.");
        }
    }

    public void ClosePopup()
    {
        SetShown(unlockPopupVisual, false);
        SetShown(storePopupVisual, false);
    }

    public void CloseAllPopups() => ClosePopup();

    public void ClosePopupInstant() => ClosePopup();

    public void CloseAllPopupsInstant() => ClosePopup();

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref instance, this))
        {
            Enabled = false;
        }
    }

    /// <summary>
    /// Hides both visuals at start, whatever state the scene saved them in.
    /// </summary>
    protected override void Start() => ClosePopup();

    protected override void OnDestroy() => SingleInstance.Release(ref instance, this);

    internal static void ResetForTests() => instance = null;

    private static void SetShown(SceneObject? visual, bool shown)
    {
        if (visual.Alive())
        {
            visual.SetActive(shown);
        }
    }
}
