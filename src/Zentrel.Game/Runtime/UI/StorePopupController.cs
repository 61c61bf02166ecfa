using Zentrel.Engine;
using Zentrel.Engine.Ui;

namespace Zentrel.Game.Runtime.UI;

/// <summary>The popup shown when a purchase cannot be paid: it tells the player to get more coins.</summary>
public sealed class StorePopupController : Behaviour
{
    private static StorePopupController? instance;

    public SceneObject? storePopupVisual;
    public TextLabel? messageText;
    public string defaultMessage = "Not enough coins!\nGet more coins to continue.";

    public static StorePopupController? Instance => SingleInstance.Get(instance);

    public void Show()
    {
        if (messageText.Alive())
        {
            messageText.Text = defaultMessage;
        }
        if (storePopupVisual.Alive())
        {
            storePopupVisual.SetActive(true);
        }
    }

    public void Show(UnlockableBoxSlot? slot) => Show();

    public void Hide()
    {
        if (storePopupVisual.Alive())
        {
            storePopupVisual.SetActive(false);
        }
    }

    public void HideInstant() => Hide();

    public void OnCloseButtonClicked() => Hide();

    protected override void Awake()
    {
        // A second store popup is left alone rather than removed: it may carry other authored content.
        SingleInstance.ClaimIfFree(ref instance, this);
    }

    protected override void Start() => Hide();

    protected override void OnDestroy() => SingleInstance.Release(ref instance, this);

    internal static void ResetForTests() => instance = null;
}
