using Zentrel.Game.UI;
using Zentrel.Game.UI.Toast;

namespace Zentrel.Game.Meta;

/// <summary>Shows "coin +" and the gain whenever the coin count rises; gains close together add up in one toast.</summary>
public static class CoinToast
{
    public const string MergeKey = "coin";

    private static readonly Func<long, string> Describe = total => "coin +" + Ui.Num(total);
    private static bool installed;

    /// <summary>Subscribes once; later calls do nothing.</summary>
    public static void Install()
    {
        if (installed)
        {
            return;
        }
        installed = true;
        Inventory.Changed += OnChanged;
    }

    internal static void ResetForTests()
    {
        Inventory.Changed -= OnChanged;
        installed = false;
    }

    private static void OnChanged(ItemChange change)
    {
        if (change.itemId != ItemIds.Coin || change.newValue <= change.oldValue)
        {
            return;
        }
        Toast.Show(null, new ToastOptions
        {
            anchor = ToastAnchor.Center,
            mergeKey = MergeKey,
            mergeValue = (long)change.newValue - change.oldValue,
            mergeText = Describe,
            // A win pays just before the scene reloads into the next level; the total stays readable there.
            persistAcrossScenes = true,
        });
    }
}
