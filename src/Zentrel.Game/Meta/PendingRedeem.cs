namespace Zentrel.Game.Meta;

/// <summary>A redeemed gift code whose rewards have not been granted yet; the reward JSON is kept exactly as the server sent it.</summary>
public sealed class PendingRedeem
{
    public string? transactionKey;
    public string? accountId;
    public string? rewardJson;
    public long createdAtUnixMs;
}
