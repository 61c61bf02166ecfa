namespace Zentrel.PlatformSdk.Local;

/// <summary>One order in the local server's order book (stored as JSON).</summary>
internal sealed class ServerOrder
{
    public const string Started = "STARTED";
    public const string Pending = "PENDING";
    public const string Canceled = "CANCELED";
    public const string Verified = "VERIFIED";
    public const string Kept = "KEPT";
    public const string Finished = "FINISHED";

    public string OrderId { get; set; } = "";

    public string ClientPurchaseId { get; set; } = "";

    public string ProductId { get; set; } = "";

    public string PriceUsd { get; set; } = "";

    public string RewardJson { get; set; } = "{}";

    public string TransactionKey { get; set; } = "";

    public string State { get; set; } = Started;

    public long CreatedAtUnixMs { get; set; }

    public long UpdatedAtUnixMs { get; set; }

    /// <summary>A canceled order whose cancellation was told again at a bootstrap after it.</summary>
    public bool CancelRetold { get; set; }

    /// <summary>Verified but not finished as handled: delivered again at the next bootstrap.</summary>
    public bool AwaitsDelivery => State is Verified or Kept;
}
