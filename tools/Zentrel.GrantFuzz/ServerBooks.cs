using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Zentrel.GrantFuzz;

/// <summary>
/// The local server's own books for one account, read from its files: the orders it verified (with their
/// transaction keys and rewards) and the gift codes it redeemed. Nothing here asks the game.
/// </summary>
internal sealed class ServerBooks
{
    private ServerBooks(string accountFolder)
    {
        AccountFolder = accountFolder;
    }

    public string AccountFolder { get; }

    /// <summary>Verified orders: transaction key, product, reward JSON, state.</summary>
    public List<(string Key, string ProductId, string RewardJson, string State)> VerifiedOrders { get; } = new();

    /// <summary>Orders of every state, for the report.</summary>
    public Dictionary<string, int> OrdersByState { get; } = new(StringComparer.Ordinal);

    /// <summary>The state of every order by its client purchase id.</summary>
    public Dictionary<string, string> StateByClientId { get; } = new(StringComparer.Ordinal);

    /// <summary>Successful redemptions: transaction key, code, and whether the game confirmed the grant.</summary>
    public List<(string Key, string Code, bool Finished)> Redemptions { get; } = new();

    public IEnumerable<string> Keys => VerifiedOrders.Select(o => o.Key).Concat(Redemptions.Select(r => r.Key));

    public static ServerBooks Read(string serverFolder, string userId)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(userId));
        var books = new ServerBooks(Path.Combine(serverFolder, "accounts", "u_" + Convert.ToHexStringLower(hash, 0, 12)));
        if (ReadArray(Path.Combine(books.AccountFolder, "orders.json")) is { } orders)
        {
            foreach (var o in orders.OfType<JsonObject>())
            {
                string state = (string?)o["State"] ?? "";
                string key = (string?)o["TransactionKey"] ?? "";
                books.OrdersByState[state] = books.OrdersByState.GetValueOrDefault(state) + 1;
                books.StateByClientId[(string?)o["ClientPurchaseId"] ?? ""] = state;
                if (key.Length > 0)
                {
                    books.VerifiedOrders.Add((key, (string?)o["ProductId"] ?? "", (string?)o["RewardJson"] ?? "{}", state));
                }
            }
        }
        if (ReadArray(Path.Combine(books.AccountFolder, "redemptions.json")) is { } redemptions)
        {
            foreach (var r in redemptions.OfType<JsonObject>())
            {
                books.Redemptions.Add(((string?)r["TransactionKey"] ?? "", (string?)r["Code"] ?? "", r["Finished"] is JsonValue f && f.GetValue<bool>()));
            }
        }
        return books;
    }

    /// <summary>Sum of one item's amounts in a reward object such as {"1":500,"100":3}.</summary>
    public static long Amount(string rewardJson, int itemId)
    {
        var node = JsonNode.Parse(rewardJson) as JsonObject;
        return node is not null && node.TryGetPropertyValue(itemId.ToString(System.Globalization.CultureInfo.InvariantCulture), out var v) && v is not null
            ? v.GetValue<long>()
            : 0;
    }

    private static JsonArray? ReadArray(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            return JsonNode.Parse(File.ReadAllText(path)) as JsonArray;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
