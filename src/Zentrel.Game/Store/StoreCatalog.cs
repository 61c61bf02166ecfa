using System.Globalization;
using Zentrel.Game.Meta;

namespace Zentrel.Game.Store;

/// <summary>
/// What the shop sells: coin packs with their prices and rewards, and the revision the server gave the list. Made
/// only by <see cref="TryParse(string?, Revision, out StoreCatalog?, out string?)"/>, which checks every rule of the
/// document before anything is accepted.
/// </summary>
public sealed class StoreCatalog
{
    public const long MaxRevision = int.MaxValue;

    /// <summary>Whether a document must carry "revision" (cache and server) or must not (the packed fallback).</summary>
    public enum Revision
    {
        Required = 0,
        Forbidden = 1,
    }

    /// <summary>One coin pack as the catalog lists it.</summary>
    public sealed class Product
    {
        public string productId = "";

        /// <summary>The price exactly as the catalog writes it, without the currency sign.</summary>
        public string priceUsd = "";

        public List<Reward> rewards = new();

        public string PriceLabel => "$" + priceUsd;

        /// <summary>The amount of the first coin reward, 0 without one.</summary>
        public int Coins
        {
            get
            {
                foreach (var r in rewards)
                {
                    if (r.itemId == ItemIds.Coin)
                    {
                        return r.amount;
                    }
                }
                return 0;
            }
        }
    }

    public long revision;
    public List<Product> iap = new();

    /// <summary>The text the catalog was read from; an identical text from the server only relabels where it came from.</summary>
    public string SourceJson { get; private set; } = "";

    public static StoreCatalog Empty => new() { SourceJson = "{\"iap\":[]}" };

    public Product? Find(string? productId)
    {
        foreach (var p in iap)
        {
            if (string.Equals(p.productId, productId, StringComparison.Ordinal))
            {
                return p;
            }
        }
        return null;
    }

    public static bool TryParse(string? json, Revision revisionRule, out StoreCatalog? catalog, out string? error)
    {
        object? root;
        try
        {
            root = MiniJson.Parse(json);
        }
        catch (FormatException e)
        {
            catalog = null;
            error = "invalid json: " + e.Message;
            return false;
        }
        return TryParse(root, json ?? "", revisionRule, out catalog, out error);
    }

    public static bool TryParse(object? rootObj, string sourceJson, Revision revisionRule, out StoreCatalog? catalog, out string? error)
    {
        catalog = null;
        if (rootObj is not Dictionary<string, object?> root)
        {
            error = "root must be an object";
            return false;
        }
        var result = new StoreCatalog { SourceJson = sourceJson ?? "" };
        bool hasRevision = root.TryGetValue("revision", out var rev);
        if (revisionRule == Revision.Required)
        {
            if (!hasRevision || rev is not long r || r < 0 || r > MaxRevision)
            {
                error = "revision must be an integer in 0..2147483647";
                return false;
            }
            result.revision = r;
        }
        else if (hasRevision)
        {
            error = "revision is not allowed in the local fallback";
            return false;
        }

        if (!root.TryGetValue("iap", out var iapNode) || iapNode is not List<object?> items)
        {
            error = "iap must be an array";
            return false;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < items.Count; i++)
        {
            string at = "iap[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            if (items[i] is not Dictionary<string, object?> item)
            {
                error = at + " must be an object";
                return false;
            }
            if (!item.TryGetValue("productId", out var idNode) || idNode is not string id || string.IsNullOrWhiteSpace(id))
            {
                error = at + ".productId is required";
                return false;
            }
            if (!seen.Add(id))
            {
                error = "duplicate productId " + id;
                return false;
            }
            if (!item.TryGetValue("priceUsd", out var priceNode) || priceNode is not string price || !IsPositiveDecimal(price))
            {
                error = at + ".priceUsd must be a positive decimal string";
                return false;
            }
            item.TryGetValue("rewards", out var rewardsNode);
            if (!RewardParser.ParseStrict(rewardsNode, out var rewards, out _))
            {
                error = at + ".rewards: " + (rewardsNode is null ? "missing" : "invalid");
                return false;
            }
            result.iap.Add(new Product { productId = id, priceUsd = price, rewards = rewards });
        }
        catalog = result;
        error = null;
        return true;
    }

    /// <summary>Digits with at most one decimal point and nothing else, worth more than zero.</summary>
    internal static bool IsPositiveDecimal(string text)
    {
        int digits = 0;
        int points = 0;
        foreach (char c in text)
        {
            if (c == '.')
            {
                points++;
            }
            else if (c is >= '0' and <= '9')
            {
                digits++;
            }
            else
            {
                return false;
            }
        }
        if (digits == 0 || points > 1)
        {
            return false;
        }
        return decimal.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value) && value > 0m;
    }
}
