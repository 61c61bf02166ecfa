/*
 * Keeps the table of items and answers lookups by id from a dictionary that the first lookup
 * builds out of that table.
 */
namespace Zentrel.Game.Meta;

/// <summary>The registry of the items the game accepts.</summary>
public static class ItemIds
{
    /// <summary>
    /// Inventory uses these ids as switch case labels, so they must stay compile-time constants.
    /// </summary>
    public const int Coin = 1;
    public const int Drill = 100;

    public enum Kind
    {
        Currency = 0,
        Consumable = 1,
    }

    public sealed record Entry
    {
        public readonly int id;
        public readonly Kind kind;
        public readonly string name;
        public readonly bool displayable;

        public Entry(int id, Kind kind, string name, bool displayable)
        {
            this.id = id;
            this.kind = kind;
            this.name = name;
            this.displayable = displayable;
        }
    }

    /// <summary>
    /// A new entry passes IsKnown at once, but Inventory.Get and Write need their own case for it,
    /// or Get returns 0 and Write stores nothing.
    /// </summary>
    public static readonly IReadOnlyList<Entry> Table = new[]
    {
        new Entry(Coin, Kind.Currency, "Coins", true),
        new Entry(Drill, Kind.Consumable, "Drill", true),
    };

    private static Dictionary<int, Entry>? byId;

    public static Entry? Find(int id)
    {
        var map = byId;
        if (map is null)
        {
            map = new Dictionary<int, Entry>();
            foreach (var entry in Table)
            {
                // With a repeated id the later entry wins.
                map[entry.id] = entry;
            }
            byId = map;
        }
        return map.TryGetValue(id, out var found) ? found : null;
    }

    public static bool IsKnown(int id) => Find(id) is not null;

    /// <summary>
    /// An id outside the table still gets a text: 7 gives "Item 7".
    /// </summary>
    public static string DisplayName(int id) => Find(id)?.name ?? "Item " + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
