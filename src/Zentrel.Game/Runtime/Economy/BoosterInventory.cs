/*
 * Reads and changes the drill count through Inventory and keeps no copy, so the logged totals are
 * read again after each change.
 */
using Zentrel.Engine;
using Zentrel.Game.Meta;

namespace Zentrel.Game.Runtime.Economy;

/// <summary>The game's drill vocabulary over the inventory.</summary>
public static class BoosterInventory
{
    public static int GetDrillCount() => Inventory.Get(ItemIds.Drill);

    public static void AddDrill(int amount, string source)
    {
        // Zero or a negative amount returns before the inventory is touched, so this cannot take
        // drills away.
        if (amount <= 0)
        {
            return;
        }
        Inventory.Add(ItemIds.Drill, amount, source);
        Log.Info("[BoosterInventory] Added Drill +" + amount + " | Total=" + GetDrillCount());
    }

    public static bool UseDrill()
    {
        // Check and spend are one call; only true means a drill was paid.
        if (Inventory.TrySpend(ItemIds.Drill, 1, "drill_use"))
        {
            Log.Info("[BoosterInventory] Drill used. Remaining=" + GetDrillCount());
            return true;
        }
        Log.Info("[BoosterInventory] No Drill available.");
        return false;
    }
}
