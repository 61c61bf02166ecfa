/*
 * Checks coins and drills against a sandboxed save: what each call does to the balance, which
 * reason it reports, and whether it saves. The constructor creates the CurrencyManager and records
 * the reason of each save in a list, so tests can compare the changes made with the saves that
 * followed.
 */
using Zentrel.Engine;
using Zentrel.Game.Meta;
using Zentrel.Game.Runtime.Economy;
using Zentrel.Game.Tests.Meta;

namespace Zentrel.Game.Tests.Economy;

public sealed class CoinsAndBoostersTests : IDisposable
{
    private readonly SaveSandbox box = new();
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Holds the reason passed with each save, in order; an empty list proves that nothing was
    /// written.
    /// </summary>
    private readonly List<string> saved = new();
    private readonly CurrencyManager coins;

    public CoinsAndBoostersTests()
    {
        coins = new SceneObject("Currency").AddComponent<CurrencyManager>();
        SaveManager.Saved += saved.Add;
    }

    /// <summary>
    /// The host goes first, so that anything its shutdown touches still finds the sandboxed save.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        box.Dispose();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void Non_positive_prices_count_as_paid_and_touch_nothing(int price)
    {
        Assert.True(coins.SpendCoins(price));
        Assert.True(coins.SpendCoins(price, "buy_slot"));
        coins.AddCoins(price);
        BoosterInventory.AddDrill(price, "drill");

        // A new save starts with 300 coins and one drill, so these values mean unchanged. The
        // trace in the other tests starts from the same numbers.
        Assert.Equal((300, 1), (coins.Coins, BoosterInventory.GetDrillCount()));
        Assert.Empty(saved);
        Assert.Empty(box.Log.Entries);
    }

    [Fact]
    public void Coins_change_with_their_default_and_given_reasons()
    {
        var reasons = new List<string>();
        Inventory.Changed += c => reasons.Add(c.source);

        coins.AddCoins(20);
        coins.AddCoins(5, "level_win");
        Assert.True(coins.SpendCoins(25));
        // The balance runs 300 + 20 + 5 - 25 = 300, so a price of 301 is one coin too much and 300
        // then empties it exactly.
        Assert.False(coins.SpendCoins(301, "buy_slot"));
        Assert.True(coins.SpendCoins(300, "buy_slot"));

        Assert.Equal(0, coins.Coins);
        // The refused purchase adds no entry, so buy_slot appears once although it was tried
        // twice.
        Assert.Equal(new[] { "coins", "level_win", "spend", "buy_slot" }, reasons);
        Assert.Equal(reasons, saved);
    }

    [Fact]
    public void Adding_coins_stops_at_the_int32_limit()
    {
        SaveManager.Data.coins = int.MaxValue - 1;
        // Plain 32-bit addition would wrap this sum to -3; the balance has to stop at the maximum
        // instead.
        coins.AddCoins(int.MaxValue, "level_win");
        Assert.Equal(int.MaxValue, coins.Coins);
    }

    [Fact]
    public void Drills_are_added_and_used_with_their_log_lines()
    {
        BoosterInventory.AddDrill(2, "drill");
        Assert.True(box.Log.Contains("[BoosterInventory] Added Drill +2 | Total=3"));

        // One drill from the start and two added make three, so the loop uses up the stock.
        for (int k = 0; k < 3; k++)
        {
            Assert.True(BoosterInventory.UseDrill());
        }
        Assert.True(box.Log.Contains("[BoosterInventory] Drill used. Remaining=0"));

        Assert.False(BoosterInventory.UseDrill());
        Assert.True(box.Log.Contains("[BoosterInventory] No Drill available."));
        // Adding two drills is one save, each use is one more, and the failed fourth use saves
        // nothing.
        Assert.Equal(new[] { "drill", "drill_use", "drill_use", "drill_use" }, saved);
    }

    [Fact]
    public void One_currency_manager_per_scene_and_absent_once_destroyed()
    {
        var second = new SceneObject("Currency (2)");
        second.AddComponent<CurrencyManager>();
        // The extra manager is gone only after a step, so both checks come after it.
        host.Step();

        Assert.Same(coins, CurrencyManager.Instance);
        Assert.True(second.IsDestroyed);

        SceneObject.Destroy(coins.SceneObject);
        host.Step();
        // Instance must not keep pointing at a destroyed manager, so callers have to expect null.
        Assert.Null(CurrencyManager.Instance);
    }
}
