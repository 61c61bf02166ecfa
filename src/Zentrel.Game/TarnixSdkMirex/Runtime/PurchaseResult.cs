using Zentrel.Game.Meta;

namespace TarnixSDK;

/// <summary>A purchase payload of the SDK, read member by member.</summary>
public sealed class PurchaseResult
{
    private PurchaseResult()
    {
    }

    public string TransactionKey { get; private set; } = "";

    /// <summary>"purchase" unless the payload says otherwise.</summary>
    public string Source { get; private set; } = "purchase";

    public string AuthorityMode { get; private set; } = "";

    public string ProductId { get; private set; } = "";

    /// <summary>The "rewardJson" member: a JSON text holding the rewards; null when missing.</summary>
    public string? RewardJson { get; private set; }

    public string? GrantId { get; private set; }

    /// <summary>The "projection" member written back as compact JSON; null only when missing.</summary>
    public string? ProjectionJson { get; private set; }

    /// <summary>
    /// Reads a payload. Members that are missing or not JSON strings take their defaults; text that is not a JSON
    /// object raises <see cref="FormatException"/>.
    /// </summary>
    public static PurchaseResult Parse(string payloadJson)
    {
        if (MiniJson.Parse(payloadJson) is not Dictionary<string, object?> root)
        {
            throw new FormatException("purchase payload is not a JSON object");
        }
        var r = new PurchaseResult
        {
            TransactionKey = Text(root, "transactionKey") ?? "",
            Source = Text(root, "source") ?? "purchase",
            AuthorityMode = Text(root, "authorityMode") ?? "",
            ProductId = Text(root, "productId") ?? "",
            RewardJson = Text(root, "rewardJson"),
            GrantId = Text(root, "grantId"),
        };
        if (root.TryGetValue("projection", out var projection))
        {
            r.ProjectionJson = MiniJson.Serialize(projection);
        }
        return r;
    }

    private static string? Text(Dictionary<string, object?> root, string key) =>
        root.TryGetValue(key, out var v) && v is string s ? s : null;
}
