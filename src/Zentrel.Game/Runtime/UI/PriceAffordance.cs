using Zentrel.Engine;
using Zentrel.Engine.Ui;
using Zentrel.Game.Meta;

namespace Zentrel.Game.Runtime.UI;

/// <summary>
/// Dims a coin price the player cannot pay: the price's canvas group drops to <see cref="dimAlpha"/> while the
/// coin balance is below <see cref="price"/>, and comes back as soon as it is not. The button still answers (it
/// leads to the store).
/// </summary>
public sealed class PriceAffordance : Behaviour
{
    public int price;
    public CanvasGroup? group;
    public float dimAlpha = 0.5f;

    private Action<ItemChange>? onChanged;

    /// <summary>True while the price is shown dimmed.</summary>
    public bool IsDimmed => group.Alive() && group.Alpha < 1f;

    public void Refresh()
    {
        if (group.Alive())
        {
            group.Alpha = Inventory.Get(ItemIds.Coin) >= price ? 1f : dimAlpha;
        }
    }

    protected override void OnEnable()
    {
        onChanged ??= change =>
        {
            if (change.itemId == ItemIds.Coin)
            {
                Refresh();
            }
        };
        Inventory.Changed += onChanged;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (onChanged is not null)
        {
            Inventory.Changed -= onChanged;
        }
    }
}
