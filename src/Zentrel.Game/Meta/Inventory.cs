namespace Zentrel.Game.Meta;

/// <summary>
/// The one place where item counts are read and changed. The counts are fields of the save record; every change
/// is saved at once with its reason and announced through <see cref="Changed"/>. Main thread only.
/// </summary>
public static class Inventory
{
    /// <summary>Raised after each change of a count, synchronously.</summary>
    public static event Action<ItemChange>? Changed;

    public static int Get(int itemId) => itemId switch
    {
        ItemIds.Drill => SaveManager.Data.drills,
        ItemIds.Coin => SaveManager.Data.coins,
        _ => 0,
    };

    /// <summary>Adds a positive amount of a known item, stopping at 2147483647.</summary>
    public static bool Add(int itemId, int amount, string source)
    {
        if (amount <= 0 || !ItemIds.IsKnown(itemId))
        {
            return false;
        }
        long sum = (long)Get(itemId) + amount;
        Set(itemId, (int)Math.Min(sum, int.MaxValue), source);
        return true;
    }

    /// <summary>Spends a positive amount when the balance covers it.</summary>
    public static bool TrySpend(int itemId, int amount, string source)
    {
        if (amount <= 0)
        {
            return false;
        }
        int have = Get(itemId);
        if (have < amount)
        {
            return false;
        }
        Set(itemId, have - amount, source);
        return true;
    }

    /// <summary>Writes a count, saves with <paramref name="source"/> as the reason and announces the change.</summary>
    public static void Set(int itemId, int value, string source)
    {
        int old = Get(itemId);
        Write(SaveManager.Data, itemId, value);
        SaveManager.Save(source);
        Changed?.Invoke(new ItemChange(itemId, old, value, source));
    }

    /// <summary>
    /// Applies a list of rewards all-or-nothing in one save write, together with what
    /// <paramref name="alsoInSameSave"/> changes in the record. False, with nothing changed, saved or announced,
    /// for an unknown item, a non-positive amount, a total past 2147483647 or a save that could not be written.
    /// </summary>
    /// <summary>
    /// Whether <see cref="Grant"/> of these rewards would go through on the counts now: every item known, every
    /// amount positive, no total past 2,147,483,647. Changes nothing.
    /// </summary>
    public static bool CanGrant(IReadOnlyList<Reward>? rewards)
    {
        if (rewards is null)
        {
            return false;
        }
        var totals = new Dictionary<int, long>(2);
        foreach (var r in rewards)
        {
            if (!ItemIds.IsKnown(r.itemId) || r.amount <= 0)
            {
                return false;
            }
            long total = (totals.TryGetValue(r.itemId, out long t) ? t : Get(r.itemId)) + r.amount;
            if (total > int.MaxValue)
            {
                return false;
            }
            totals[r.itemId] = total;
        }
        return true;
    }

    public static bool Grant(IReadOnlyList<Reward>? rewards, string source, Action<SaveData>? alsoInSameSave = null)
    {
        if (rewards is null)
        {
            return false;
        }
        var items = new List<int>(2);
        var before = new List<int>(2);
        foreach (var r in rewards)
        {
            if (!ItemIds.IsKnown(r.itemId) || r.amount <= 0)
            {
                return false;
            }
            if (!items.Contains(r.itemId))
            {
                items.Add(r.itemId);
                before.Add(Get(r.itemId));
            }
        }
        var totals = new long[items.Count];
        for (int k = 0; k < items.Count; k++)
        {
            totals[k] = before[k];
        }
        foreach (var r in rewards)
        {
            int k = items.IndexOf(r.itemId);
            totals[k] += r.amount;
            if (totals[k] > int.MaxValue)
            {
                return false;
            }
        }

        var record = SaveManager.Data;
        var snapshot = new SaveSnapshot(record);
        for (int k = 0; k < items.Count; k++)
        {
            Write(record, items[k], (int)totals[k]);
        }
        try
        {
            alsoInSameSave?.Invoke(record);
        }
        catch
        {
            snapshot.Restore();
            throw;
        }
        // A grant that is not on disk is not granted: the purchase or gift code must stay open for the next try.
        if (!SaveManager.Save(source))
        {
            snapshot.Restore();
            return false;
        }
        for (int k = 0; k < items.Count; k++)
        {
            Changed?.Invoke(new ItemChange(items[k], before[k], (int)totals[k], source));
        }
        return true;
    }

    /// <summary>Stores a count in the record without saving or announcing it; unknown ids are ignored.</summary>
    public static void Write(SaveData record, int itemId, int value)
    {
        ArgumentNullException.ThrowIfNull(record);
        switch (itemId)
        {
            case ItemIds.Drill:
                record.drills = value;
                break;
            case ItemIds.Coin:
                record.coins = value;
                break;
        }
    }

    internal static void ResetForTests() => Changed = null;
}
