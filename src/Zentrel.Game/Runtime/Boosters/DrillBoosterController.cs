using Zentrel.Engine;
using Zentrel.Engine.Ui;
using Zentrel.Game.Runtime.Economy;
using Zentrel.Game.Runtime.Gameplay.Receivers;
using Zentrel.Game.Runtime.UI;

namespace Zentrel.Game.Runtime.Boosters;

/// <summary>
/// The drill button: spends a drill to open one more holding hole in the current level, shown by the
/// fly-and-dig animation; without a drill it opens the buy popup.
/// </summary>
public sealed class DrillBoosterController : Behaviour
{
    public PinFallbackReceiver? fallbackReceiver;
    public DrillBoosterPopupController? popupController;
    public DrillHoleUnlockAnimator? unlockAnimator;
    public RectTransform?[]? overlayTargetPoints;
    public Button? drillButton;
    public TextLabel? countText;
    public TextLabel? statusText;
    public string noSpaceMessage = "No more extra holes available.";
    public string usedMessage = "+1 hole added.";
    public bool debugLog = true;
    public bool isProcessing;

    // A drill has been spent for a hole that is not open yet; it goes back to the player if the hole never comes.
    private bool drillOwed;
    private bool refundedDuringUse;
    private Action? finishAddHole;
    private Action? animationStopped;

    public void OnDrillButtonClicked() => TryUseDrill();

    public void TryUseAfterReward() => TryUseDrill();

    /// <summary>True when a use has started (the drill is spent, the hole follows when the dig ends).</summary>
    public bool TryUseDrill()
    {
        if (isProcessing || (unlockAnimator.Alive() && unlockAnimator.IsPlaying()))
        {
            return false;
        }
        if (!fallbackReceiver.Alive())
        {
            fallbackReceiver = PinFallbackReceiver.Find();
        }
        if (fallbackReceiver is null)
        {
            Log.Error("[DrillBoosterController] No PinFallbackReceiver found.");
            return false;
        }
        if (!fallbackReceiver.CanAddTemporaryHole())
        {
            ShowStatus(noSpaceMessage);
            RefreshUI();
            return false;
        }
        if (!BoosterInventory.UseDrill())
        {
            if (popupController.Alive())
            {
                popupController.OpenForLevelUse(this);
            }
            RefreshUI();
            return false;
        }
        drillOwed = true;
        refundedDuringUse = false;
        // The badge shows the spent drill gone while it flies.
        RefreshUI();
        if (PlayUnlockAnimationThenAddHole())
        {
            // Without an animation the hole is added at once, and that may already have failed and refunded.
            return !refundedDuringUse;
        }
        RefundDrill();
        SetProcessing(false);
        RefreshUI();
        return false;
    }

    /// <summary>Entry <paramref name="index"/> of <see cref="overlayTargetPoints"/>, or null.</summary>
    public RectTransform? GetOverlayTargetPoint(int index)
    {
        if (index < 0 || overlayTargetPoints is null || index >= overlayTargetPoints.Length)
        {
            return null;
        }
        var point = overlayTargetPoints[index];
        return point.Alive() ? point : null;
    }

    public void RefreshUI()
    {
        if (countText.Alive())
        {
            countText.Text = "x" + BoosterInventory.GetDrillCount();
        }
    }

    /// <summary>Opens the hole the spent drill paid for; called when the dig ends, or at once without an animation.</summary>
    public void FinishAddHole()
    {
        if (IsDestroyed)
        {
            return;
        }
        if (fallbackReceiver.Alive() && fallbackReceiver.AddTemporaryHole())
        {
            drillOwed = false;
            ShowStatus(usedMessage);
            RefreshUI();
            if (debugLog)
            {
                Log.Info("[DrillBoosterController] Drill used. Remaining: " + BoosterInventory.GetDrillCount());
            }
        }
        else
        {
            RefundDrill();
            ShowStatus(noSpaceMessage);
            RefreshUI();
        }
        SetProcessing(false);
    }

    protected override void Awake()
    {
        finishAddHole = FinishAddHole;
        animationStopped = OnAnimationStopped;
    }

    protected override void Start()
    {
        if (!fallbackReceiver.Alive())
        {
            fallbackReceiver = PinFallbackReceiver.Find();
        }
        RefreshUI();
    }

    protected override void OnDestroy()
    {
        // The scene is going (home, restart, quit) before the dig ended: the drill must not go with it.
        RefundDrill();
    }

    private bool PlayUnlockAnimationThenAddHole()
    {
        int index = fallbackReceiver!.GetNextTemporaryHoleIndex();
        if (index < 0)
        {
            ShowStatus(noSpaceMessage);
            RefreshUI();
            return false;
        }
        var overlayTarget = GetOverlayTargetPoint(index);
        var realTarget = fallbackReceiver.GetNextTemporaryHoleTransform();
        SetProcessing(true);
        if (unlockAnimator.Alive() && overlayTarget is not null)
        {
            if (!unlockAnimator.Play(overlayTarget, realTarget, finishAddHole ??= FinishAddHole, animationStopped ??= OnAnimationStopped))
            {
                SetProcessing(false);
                return false;
            }
        }
        else
        {
            FinishAddHole();
        }
        return true;
    }

    // The animation ended without reaching the end of the dig (its component was disabled or destroyed).
    private void OnAnimationStopped()
    {
        if (IsDestroyed || !isProcessing)
        {
            return;
        }
        RefundDrill();
        SetProcessing(false);
        RefreshUI();
    }

    private void RefundDrill()
    {
        if (!drillOwed)
        {
            return;
        }
        drillOwed = false;
        refundedDuringUse = true;
        BoosterInventory.AddDrill(1, "drill");
    }

    private void SetProcessing(bool processing)
    {
        isProcessing = processing;
        if (drillButton.Alive())
        {
            drillButton.Interactable = !processing;
        }
    }

    private void ShowStatus(string message)
    {
        if (statusText.Alive())
        {
            statusText.Text = message;
            statusText.GetComponent<StatusLineFade>()?.ShowAgain();
        }
    }
}
