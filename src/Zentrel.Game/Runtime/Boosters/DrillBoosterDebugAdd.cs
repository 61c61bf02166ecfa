/*
 * Adds amountToAdd drills to BoosterInventory without charging coins, then has the first
 * DrillBoosterController found in the current world, if any, redraw its count.
 */
using Zentrel.Engine;
using Zentrel.Game.Runtime.Economy;

namespace Zentrel.Game.Runtime.Boosters;

/// <summary>A test button that adds drills.</summary>
public sealed class DrillBoosterDebugAdd : Behaviour
{
    public int amountToAdd = 1;

    public void AddDrillForTest()
    {
        BoosterInventory.AddDrill(amountToAdd, "drill");
        World.Current?.FindFirst<DrillBoosterController>()?.RefreshUI();
        Log.Info("Added Drill Booster x" + amountToAdd);
    }
}
