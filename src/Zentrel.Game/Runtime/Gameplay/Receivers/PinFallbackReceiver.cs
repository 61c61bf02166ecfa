using Zentrel.Engine;
using Zentrel.Game.Meta;
using Zentrel.Game.Runtime.Data;
using Zentrel.Game.Runtime.Levels;

namespace Zentrel.Game.Runtime.Gameplay.Receivers;

/// <summary>
/// The holding holes: a pin with no box of its colour waits here until a box arrives. Occupancy is
/// bookkeeping: a hole is taken from the moment it is assigned until its pin is released.
/// Extra holes open one at a time (drill booster); how many are open is saved per level.
/// </summary>
public sealed class PinFallbackReceiver : Behaviour
{
    public Transform?[]? holes;
    public Transform?[]? extraHoles;
    public int maxExtraHolesPerLevel = 2;
    public bool saveExtraHolesPerLevel = true;
    /// <summary>
    /// Oldest assignment first; releasing by colour depends on this order. Its entries must match
    /// the keys of pinToHole, since fullness is judged from this list and free holes from the map.
    /// </summary>
    public List<PinInteract?> storedPins = new();
    public Dictionary<PinInteract, Transform> pinToHole = new();
    /// <summary>
    /// Both the number of open extra holes and the index of the next one to open, because they open
    /// in array order from index 0.
    /// </summary>
    public int activeExtraHoles;

    private const string KeyPrefix = "FallbackExtraHoles_";

    protected override void Awake()
    {
        // A clone must not share its template's bookkeeping.
        // Room for a pin in every hole ahead, so taking one makes nothing.
        int room = Math.Max((holes?.Length ?? 0) + (extraHoles?.Length ?? 0), 1);
        // Sized for standing and extra holes together, open or not, so opening an extra hole later
        // does not make the list grow. The floor of 1 covers a board with no holes.
        storedPins = new List<PinInteract?>(room);
        pinToHole = new Dictionary<PinInteract, Transform>(room);
        ReserveChildren(holes);
        ReserveChildren(extraHoles);
        // Comes last because it also shows or hides the extra hole objects to match the restored
        // count.
        LoadSavedTemporaryHoles();
    }

    private static void ReserveChildren(Transform?[]? list)
    {
        if (list is null)
        {
            return;
        }
        for (int i = 0; i < list.Length; i++)
        {
            list[i]?.ReserveChildren(1);
        }
    }

    /// <summary>The board's holding-hole component (active objects), or null.</summary>
    public static PinFallbackReceiver? Find() => World.Current?.FindFirst<PinFallbackReceiver>();

    /// <summary>Standing holes first, then the open extra holes, each only where present.</summary>
    public List<Transform> GetActiveHoles()
    {
        var list = new List<Transform>();
        AddActiveHoles(list);
        return list;
    }

    /// <summary>
    /// The order here, standing holes and then extras by index, is the same one GetFreeHole
    /// searches in.
    /// </summary>
    private void AddActiveHoles(List<Transform> list)
    {
        if (holes is not null)
        {
            foreach (var h in holes)
            {
                if (h.Alive())
                {
                    list.Add(h);
                }
            }
        }
        if (extraHoles is not null)
        {
            int open = Math.Min(activeExtraHoles, extraHoles.Length);
            // The count is capped by the array length, so a count larger than the array cannot
            // index past its end.
            for (int i = 0; i < open; i++)
            {
                var h = extraHoles[i];
                if (h.Alive())
                {
                    list.Add(h);
                }
            }
        }
    }

    /// <summary>Holes open now: the standing ones and the drilled ones.</summary>
    public int ActiveHoleCount()
    {
        int n = 0;
        if (holes is not null)
        {
            foreach (var h in holes)
            {
                if (h.Alive())
                {
                    n++;
                }
            }
        }
        if (extraHoles is not null)
        {
            int open = Math.Min(activeExtraHoles, extraHoles.Length);
            for (int i = 0; i < open; i++)
            {
                if (extraHoles[i].Alive())
                {
                    n++;
                }
            }
        }
        return n;
    }

    /// <summary>
    /// Returns the first untaken hole, so standing holes fill before extras. It reserves nothing:
    /// two calls in a row give the same hole unless a pin is recorded in between, which
    /// TryGetFreeHole does.
    /// </summary>
    public Transform? GetFreeHole()
    {
        if (holes is not null)
        {
            foreach (var h in holes)
            {
                if (h.Alive() && !IsTaken(h))
                {
                    return h;
                }
            }
        }
        if (extraHoles is not null)
        {
            int open = Math.Min(activeExtraHoles, extraHoles.Length);
            for (int i = 0; i < open; i++)
            {
                var h = extraHoles[i];
                if (h.Alive() && !IsTaken(h))
                {
                    return h;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Looks through the map's values, as the map is keyed by pin. The cost grows with the number
    /// of parked pins, which the holes keep small.
    /// </summary>
    private bool IsTaken(Transform hole)
    {
        foreach (var kv in pinToHole)
        {
            if (kv.Value == hole)
            {
                return true;
            }
        }
        return false;
    }

    public bool HasFreeHole() => GetFreeHole() is not null;

    /// <summary>Active holes that no pin has been given yet (a pin still flying to its hole has one).</summary>
    public int FreeHoleCount()
    {
        int n = 0;
        if (holes is not null)
        {
            foreach (var h in holes)
            {
                if (h.Alive() && !IsTaken(h))
                {
                    n++;
                }
            }
        }
        if (extraHoles is not null)
        {
            int open = Math.Min(activeExtraHoles, extraHoles.Length);
            for (int i = 0; i < open; i++)
            {
                if (extraHoles[i].Alive() && !IsTaken(extraHoles[i]!))
                {
                    n++;
                }
            }
        }
        return n;
    }

    /// <summary>Assigns a free hole to the pin (before it has even started to fly there).</summary>
    public bool TryGetFreeHole(PinInteract? pin, out Transform? hole)
    {
        hole = GetFreeHole();
        if (hole is null)
        {
            return false;
        }
        // Without a pin the caller still gets a hole, but nothing is recorded and the hole stays
        // free.
        if (pin is not null)
        {
            // A pin that asks again keeps its one list entry and its place in the order.
            if (!storedPins.Contains(pin))
            {
                storedPins.Add(pin);
            }
            // Overwrites any earlier hole of this pin, which frees that hole, since a hole is
            // taken only while the map points to it.
            pinToHole[pin] = hole;
        }
        return true;
    }

    /// <summary>Pins given a hole, flying ones included, fill every active hole.</summary>
    public bool IsFull() => storedPins.Count >= ActiveHoleCount();

    /// <summary>Releases the most recently parked pin of the colour; its hole is free at once.</summary>
    public bool TryReleaseLatestMatching(PinColor color, out PinInteract? pin)
    {
        pin = null;
        // Walks from the newest end. With red, blue, red stored, asking for red takes index 2 and
        // leaves red, blue.
        for (int i = storedPins.Count - 1; i >= 0; i--)
        {
            var p = storedPins[i];
            if (!p.Alive() || p.pinColor != color)
            {
                continue;
            }
            // Removing inside the loop is harmless because the method returns straight after, so
            // no shifted index is read.
            storedPins.RemoveAt(i);
            pinToHole.Remove(p);
            pin = p;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Two limits apply and the lower one wins: with 3 extra holes and a maximum of 2 per level,
    /// opening stops at 2.
    /// </summary>
    private bool CanOpen => extraHoles is { Length: > 0 } && activeExtraHoles < extraHoles.Length && activeExtraHoles < maxExtraHolesPerLevel;

    public bool CanAddTemporaryHole() => CanOpen;

    public int GetNextTemporaryHoleIndex() => CanOpen ? activeExtraHoles : -1;

    /// <summary>
    /// Gives the hole that AddTemporaryHole would open next, without opening it; the array entry
    /// itself may be null.
    /// </summary>
    public Transform? GetNextTemporaryHoleTransform() => CanOpen && activeExtraHoles >= 0 ? extraHoles![activeExtraHoles] : null;

    public bool AddTemporaryHole()
    {
        if (!CanOpen)
        {
            return false;
        }
        // The count must rise before the next two calls, since the first shows holes by it and the
        // second stores it.
        activeExtraHoles++;
        ApplyExtraHolesVisualState();
        SaveTemporaryHoles();
        return true;
    }

    /// <summary>
    /// Sets every extra hole on or off rather than only the newest, so it also suits a count that
    /// was just loaded or cleared. With a count of 1, index 0 shows and the rest hide.
    /// </summary>
    public void ApplyExtraHolesVisualState()
    {
        if (extraHoles is null)
        {
            return;
        }
        for (int i = 0; i < extraHoles.Length; i++)
        {
            var h = extraHoles[i];
            if (h.Alive())
            {
                h.SceneObject.SetActive(i < activeExtraHoles);
            }
        }
    }

    /// <summary>"FallbackExtraHoles_" + the current level's puzzle model name, or "DefaultLevel" without one.</summary>
    public string GetSaveKey()
    {
        // The name alone: a catalogue level's model is not built until it is played.
        var model = LevelProgressManager.Instance?.GetCurrentLevel()?.PuzzleName;
        return KeyPrefix + (model ?? "DefaultLevel");
    }

    public void SaveTemporaryHoles()
    {
        if (!saveExtraHolesPerLevel)
        {
            return;
        }
        string key = GetSaveKey();
        var records = SaveManager.Data.extraHoles;
        LevelHoles? record = null;
        foreach (var r in records)
        {
            if (r is not null && string.Equals(r.levelId, key, StringComparison.Ordinal))
            {
                record = r;
                break;
            }
        }
        // The first save for a level adds its record; later saves update that same record, so a
        // level does not gather duplicates.
        if (record is null)
        {
            record = new LevelHoles { levelId = key };
            records.Add(record);
        }
        record.count = activeExtraHoles;
        SaveManager.Save("extra_holes");
    }

    /// <summary>
    /// Starts from 0, so a level with no record opens with its extra holes closed.
    /// </summary>
    public void LoadSavedTemporaryHoles()
    {
        activeExtraHoles = 0;
        if (saveExtraHolesPerLevel)
        {
            string key = GetSaveKey();
            foreach (var r in SaveManager.Data.extraHoles)
            {
                if (r is not null && string.Equals(r.levelId, key, StringComparison.Ordinal))
                {
                    activeExtraHoles = r.count;
                    break;
                }
            }
        }
        activeExtraHoles = Math.Max(0, activeExtraHoles);
        if (extraHoles is not null)
        {
            // Fits a saved count to the present limits: 5 saved, with 3 extra holes and a maximum
            // of 2, becomes 2. The inner floor turns a negative maximum into 0.
            activeExtraHoles = Math.Min(activeExtraHoles, Math.Max(0, Math.Min(extraHoles.Length, maxExtraHolesPerLevel)));
        }
        ApplyExtraHolesVisualState();
    }

    public void ClearSavedTemporaryHoles()
    {
        activeExtraHoles = 0;
        if (saveExtraHolesPerLevel)
        {
            string key = GetSaveKey();
            // Drops every record with this key, and the save below runs only if one was there.
            int removed = SaveManager.Data.extraHoles.RemoveAll(r => r is not null && string.Equals(r.levelId, key, StringComparison.Ordinal));
            if (removed > 0)
            {
                SaveManager.Save("extra_holes_clear");
            }
        }
        ApplyExtraHolesVisualState();
    }

    /// <summary>
    /// Hands out the live list, not a copy, so changes a caller makes to it bypass pinToHole.
    /// </summary>
    public List<PinInteract?> GetAllPins() => storedPins;

    public int CountByColor(PinColor color)
    {
        int n = 0;
        foreach (var p in storedPins)
        {
            if (p.Alive() && p.pinColor == color)
            {
                n++;
            }
        }
        return n;
    }

    /// <summary>
    /// Takes the pin out of both collections, which frees its hole; a pin that was never stored
    /// changes nothing.
    /// </summary>
    public void RemovePin(PinInteract? pin)
    {
        if (pin is null)
        {
            return;
        }
        storedPins.Remove(pin);
        pinToHole.Remove(pin);
    }
}
