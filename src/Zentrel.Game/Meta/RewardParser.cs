using System.Globalization;
using Zentrel.Engine;

namespace Zentrel.Game.Meta;

/// <summary>
/// Reads rewards from JSON: strictly for the store catalog (an object of item id to positive integer), leniently
/// for what servers send (several layouts and item-name aliases, bad entries skipped with a warning). Both give
/// at most one entry per item, amounts summed, and refuse a sum past 2147483647.
/// </summary>
public static class RewardParser
{
    private const int MaxLenientDepth = 3;

    private static readonly string[] WrapperKeys = { "rewards", "reward", "item_map", "itemMap" };

    /// <summary>Item names servers use, lower case.</summary>
    public static readonly IReadOnlyDictionary<string, int> Aliases = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["gold"] = ItemIds.Coin,
        ["coin"] = ItemIds.Coin,
        ["coins"] = ItemIds.Coin,
        ["drill"] = ItemIds.Drill,
        ["drills"] = ItemIds.Drill,
    };

    /// <summary>The catalog form: a non-empty object of known item ids to amounts; the first fault is the error.</summary>
    public static bool ParseStrict(object? node, out List<Reward> rewards, out string? error)
    {
        rewards = new List<Reward>();
        error = null;
        if (node is not Dictionary<string, object?> map || map.Count == 0)
        {
            error = "rewards must be a non-empty object";
            return false;
        }
        var result = new List<Reward>(map.Count);
        foreach (var (key, value) in map)
        {
            if (!TryItemId(key, out int id) || !ItemIds.IsKnown(id))
            {
                error = "unknown item id '" + key + "'";
                return false;
            }
            if (!TryAmount(value, out int amount))
            {
                error = "bad amount for item " + key;
                return false;
            }
            result = Merge(result, new Reward(id, amount), out error);
            if (error is not null)
            {
                return false;
            }
        }
        rewards = result;
        return true;
    }

    /// <summary>Whatever valid rewards a server's JSON holds; never fails.</summary>
    public static List<Reward> ParseServer(string? json)
    {
        var result = new List<Reward>();
        if (string.IsNullOrWhiteSpace(json))
        {
            return result;
        }
        if (!MiniJson.TryParse(json, out var root))
        {
            Log.Warning("[Reward] server reward unparsable, skipped");
            return result;
        }
        CollectLenient(root, result, 0);
        return result;
    }

    public static void CollectLenient(object? node, List<Reward> into, int depth)
    {
        if (depth > MaxLenientDepth || node is null)
        {
            return;
        }
        if (node is List<object?> list)
        {
            foreach (var element in list)
            {
                CollectLenient(element, into, depth + 1);
            }
            return;
        }
        if (node is not Dictionary<string, object?> map || map.Count == 0)
        {
            return;
        }
        foreach (var wrapper in WrapperKeys)
        {
            if (map.TryGetValue(wrapper, out var inner))
            {
                CollectLenient(inner, into, depth + 1);
                return;
            }
        }
        if (map.TryGetValue("items", out var items))
        {
            if (items is List<object?> entries)
            {
                foreach (var entry in entries)
                {
                    if (entry is Dictionary<string, object?> e
                        && e.TryGetValue("item_id", out var itemId)
                        && e.TryGetValue("item_count", out var itemCount))
                    {
                        AddLenient(TextOf(itemId), itemCount, into);
                    }
                }
            }
            return;
        }
        if (map.TryGetValue("item_id", out var id) && map.TryGetValue("item_count", out var count))
        {
            AddLenient(TextOf(id), count, into);
            return;
        }
        foreach (var (key, value) in map)
        {
            AddLenient(key, value, into);
        }
    }

    public static void AddLenient(string key, object? value, List<Reward> into)
    {
        if (!TryItemId(key, out int id) && !Aliases.TryGetValue(key.ToLowerInvariant(), out id))
        {
            Log.Warning("[Reward] unregistered reward key skipped: " + key);
            return;
        }
        if (!ItemIds.IsKnown(id) || !TryAmount(value, out int amount))
        {
            Log.Warning("[Reward] invalid reward entry skipped: " + key);
            return;
        }
        var merged = Merge(into, new Reward(id, amount), out string? error);
        if (error is not null)
        {
            Log.Warning("[Reward] " + error);
            return;
        }
        into.Clear();
        into.AddRange(merged);
    }

    /// <summary>Only a JSON integer from 1 to 2147483647 is an amount.</summary>
    public static bool TryAmount(object? value, out int amount)
    {
        if (value is long l && l >= 1 && l <= int.MaxValue)
        {
            amount = (int)l;
            return true;
        }
        amount = 0;
        return false;
    }

    /// <summary>
    /// A copy of <paramref name="list"/> with <paramref name="reward"/> added to its item's entry (or appended);
    /// on overflow the error is set and <paramref name="list"/> itself comes back unchanged.
    /// </summary>
    public static List<Reward> Merge(List<Reward> list, Reward reward, out string? error)
    {
        ArgumentNullException.ThrowIfNull(list);
        error = null;
        var copy = new List<Reward>(list);
        int at = copy.FindIndex(r => r.itemId == reward.itemId);
        if (at < 0)
        {
            copy.Add(reward);
            return copy;
        }
        long sum = (long)copy[at].amount + reward.amount;
        if (sum > int.MaxValue)
        {
            error = "reward overflow for item " + reward.itemId.ToString(CultureInfo.InvariantCulture);
            return list;
        }
        copy[at] = new Reward(reward.itemId, (int)sum);
        return copy;
    }

    private static bool TryItemId(string key, out int id) =>
        int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out id);

    private static string TextOf(object? value) => value switch
    {
        null => "",
        string s => s,
        long l => l.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        _ => value.ToString() ?? "",
    };
}
