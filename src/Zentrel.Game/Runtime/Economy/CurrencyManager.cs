using Zentrel.Engine;
using Zentrel.Game.Meta;

namespace Zentrel.Game.Runtime.Economy;

/// <summary>The game's coin vocabulary over the inventory; one instance per scene.</summary>
public sealed class CurrencyManager : Behaviour
{
    private static CurrencyManager? instance;

    /// <summary>The live instance, or null when there is none (or it went with its scene).</summary>
    public static CurrencyManager? Instance => SingleInstance.Get(instance);

    public int Coins => Inventory.Get(ItemIds.Coin);

    /// <summary>
    /// Coins already in the balance that the coin displays do not show yet: a win pays the moment it happens,
    /// while its popup still shows the old total and counts it up when the player collects.
    /// </summary>
    public int DisplayHold { get; set; }

    /// <summary>The balance as the coin displays show it.</summary>
    public int DisplayedCoins => Coins - Math.Clamp(DisplayHold, 0, Math.Max(Coins, 0));

    public void AddCoins(int amount) => AddCoins(amount, "coins");

    public void AddCoins(int amount, string source)
    {
        if (amount > 0)
        {
            Inventory.Add(ItemIds.Coin, amount, source);
        }
    }

    /// <summary>Spends coins; a non-positive price counts as paid.</summary>
    public bool SpendCoins(int amount) => SpendCoins(amount, "spend");

    /// <inheritdoc cref="SpendCoins(int)"/>
    public bool SpendCoins(int amount, string source) =>
        amount <= 0 || Inventory.TrySpend(ItemIds.Coin, amount, source);

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref instance, this))
        {
            Enabled = false;
        }
    }

    protected override void OnDestroy()
    {
        SingleInstance.Release(ref instance, this);
    }

    internal static void ResetForTests() => instance = null;
}
