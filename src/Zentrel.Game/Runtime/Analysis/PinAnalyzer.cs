using Zentrel.Engine;
using Zentrel.Game.Rules;
using Zentrel.Game.Runtime.Data;
using Zentrel.Game.Runtime.Gameplay;
using Zentrel.Game.Runtime.Gameplay.Receivers;

namespace Zentrel.Game.Runtime.Analysis;

/// <summary>Counts, per colour, the free, once-blocked, deeply blocked and waiting pins of the board.</summary>
public static class PinAnalyzer
{
    [ThreadStatic]
    private static List<PinInteract>? scratch;

    // The map handed out and one record per colour, reused by every analysis on the thread, so the spawner's
    // choice costs no garbage.
    [ThreadStatic]
    private static OrderedDictionary<PinColor, ColorStats>? result;

    [ThreadStatic]
    private static ColorStats[]? records;

    /// <summary>
    /// A map holding an entry only for colours that occur, in the order in which the colours were first met; the
    /// spawner's tie-breaks depend on that order. The map and its records are this thread's and are refilled by
    /// the next analysis on it: read them before analysing again, copy what must be kept.
    /// </summary>
    public static OrderedDictionary<PinColor, ColorStats> Analyze()
    {
        var map = result ??= new OrderedDictionary<PinColor, ColorStats>(PinColorCount);
        map.Clear();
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

    private static readonly int PinColorCount = Enum.GetValues<PinColor>().Length;

    private static ColorStats Entry(OrderedDictionary<PinColor, ColorStats> map, PinColor color)
    {
        if (!map.TryGetValue(color, out var stats))
        {
            var all = records ??= new ColorStats[PinColorCount];
            int i = (int)color;
            if ((uint)i < (uint)all.Length)
            {
                stats = all[i] ??= new ColorStats();
                stats.freeCount = stats.oneBlockCount = stats.deepBlockCount = stats.fallbackCount = 0;
            }
            else
            {
                // A colour outside the twelve (a cast number) still gets counted, on a record of its own.
                stats = new ColorStats();
            }
            map.Add(color, stats);
        }
        return stats;
    }
}
