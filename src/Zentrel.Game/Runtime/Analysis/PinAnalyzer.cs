using Zentrel.Engine;
using Zentrel.Game.Runtime.Data;
using Zentrel.Game.Runtime.Gameplay;
using Zentrel.Game.Runtime.Gameplay.Receivers;

namespace Zentrel.Game.Runtime.Analysis;

/// <summary>Counts, per colour, the free, once-blocked, deeply blocked and waiting pins of the board.</summary>
public static class PinAnalyzer
{
    [ThreadStatic]
    private static List<PinInteract>? scratch;

    /// <summary>
    /// A fresh map holding an entry only for colours that occur, in the order in which the colours were
    /// first met; the spawner's tie-breaks depend on that order.
    /// </summary>
    public static OrderedDictionary<PinColor, ColorStats> Analyze()
    {
        var map = new OrderedDictionary<PinColor, ColorStats>();
        var world = World.Current;
        if (world is null)
        {
            return map;
        }
        var pins = scratch ??= new List<PinInteract>(512);
        pins.Clear();
        world.FindAll(pins, includeInactive: true);
        for (int i = 0; i < pins.Count; i++)
        {
            var pin = pins[i];
            if (!pin.Alive() || !pin.Enabled || !pin.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            var stats = Entry(map, pin.pinColor);
            // A part already falling but still active counts here, unlike in the tap test.
            int active = 0;
            var blockers = pin.blockers;
            if (blockers is not null)
            {
                for (int b = 0; b < blockers.Length; b++)
                {
                    var part = blockers[b];
                    if (part.Alive() && part.ActiveInHierarchy)
                    {
                        active++;
                    }
                }
            }
            if (active == 0)
            {
                stats.freeCount++;
            }
            else if (active == 1)
            {
                stats.oneBlockCount++;
            }
            else
            {
                stats.deepBlockCount++;
            }
        }
        pins.Clear();

        var holes = PinFallbackReceiver.Find();
        if (holes is null)
        {
            return map;
        }
        foreach (var stored in holes.storedPins)
        {
            if (stored.Alive())
            {
                Entry(map, stored.pinColor).fallbackCount++;
            }
        }
        return map;
    }

    private static ColorStats Entry(OrderedDictionary<PinColor, ColorStats> map, PinColor color)
    {
        if (!map.TryGetValue(color, out var stats))
        {
            stats = new ColorStats();
            map.Add(color, stats);
        }
        return stats;
    }
}
