using Zentrel.Game.UI;
using Zentrel.Game.UI.Toast;

namespace Zentrel.Game.Meta;

/// <summary>Shows "coin +" and the gain whenever the coin count rises; gains close together add up in one toast.</summary>
public static class CoinToast
{
    public const string MergeKey = "coin";

    /// <summary>
    /// Where the toast sits: low, just above the bottom tab bar (toast units from the bottom of the safe area), clear of
    /// the headers at the top of every screen (the win ribbon, the Shop header, the Settings title).
    /// </summary>
    public static readonly System.Numerics.Vector2 Offset = new(0f, 300f);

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
            anchor = ToastAnchor.Bottom,
            offset = Offset,
            mergeKey = MergeKey,
            mergeValue = (long)change.newValue - change.oldValue,
            mergeText = Describe,
            // A win pays just before the scene reloads into the next level; the total stays readable there.
            persistAcrossScenes = true,
        });
    }
}
