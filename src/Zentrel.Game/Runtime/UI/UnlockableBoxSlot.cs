using Zentrel.Engine;
using Zentrel.Game.Runtime.Economy;

namespace Zentrel.Game.Runtime.UI;

/// <summary>
/// One box slot that may be locked: it shows a lock and an unlock button while locked, and buys a temporary
/// unlock for coins through the unlock popup.
/// </summary>
public sealed class UnlockableBoxSlot : Behaviour
{
    public int slotIndex;
    public bool unlockedByDefault;
    public int buyPrice = 100;
    public int buyGrantLevels = 1;
    public bool consumeOnLose;
    public SceneObject? unlockButton;
    public SceneObject? lockedVisual;
    public SceneObject? unlockedVisual;
    public bool debugLog = true;

    public bool IsUnlocked => BoxSlotUnlockManager.Instance is { } manager ? manager.IsSlotUnlocked(slotIndex) : unlockedByDefault;

    /// <summary>The unlock button's handler: asks the unlock popup to offer this slot.</summary>
    public void TryUnlock()
    {
        var popup = UnlockSlotPopupController.Instance;
        if (popup is null)
        {
            Log.Error("[UnlockableBoxSlot] UnlockSlotPopupController.Instance is NULL.");
            return;
        }
        popup.OpenPopup(this);
    }

    /// <summary>Pays <see cref="buyPrice"/> and grants the unlock; false when it could not be paid.</summary>
    public bool TryBuy()
    {
        var coins = CurrencyManager.Instance;
        if (coins is null)
        {
            Log.Error("[UnlockableBoxSlot] CurrencyManager.Instance is NULL.");
            return false;
        }
        // Checked before paying: coins spent on an unlock nobody can grant would be lost.
        var manager = BoxSlotUnlockManager.Instance;
        if (manager is null)
        {
            Log.Error("[UnlockableBoxSlot] BoxSlotUnlockManager.Instance is NULL.");
            return false;
        }
        // A slot the manager does not know can never be granted: refuse before the coins go.
        var registered = manager.GetSlotByIndex(slotIndex);
        if (registered != this)
        {
            Log.Error(string.Format("[UnlockableBoxSlot] Slot {0} is not registered with the BoxSlotUnlockManager.", slotIndex));
            return false;
        }
        if (!coins.SpendCoins(buyPrice, "buy_slot"))
        {
            if (debugLog)
            {
                Log.Warning("[UnlockableBoxSlot] Not enough coins.");
            }
            return false;
        }
        manager.GrantTemporaryUnlock(slotIndex, buyGrantLevels);
        RefreshVisual();
        return true;
    }

    public void RefreshVisual()
    {
        bool open = IsUnlocked;
        if (unlockButton.Alive())
        {
            unlockButton.SetActive(!open);
        }
        if (lockedVisual.Alive())
        {
            lockedVisual.SetActive(!open);
        }
        if (unlockedVisual.Alive())
        {
            unlockedVisual.SetActive(open);
        }
    }

    public void ResetUnlockStateForDebug()
    {
        BoxSlotUnlockManager.Instance?.ClearTemporaryUnlock(slotIndex);
        RefreshVisual();
    }

    protected override void Start() => RefreshVisual();
}
