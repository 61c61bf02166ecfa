namespace Zentrel.Game.Meta;

/// <summary>A purchase that was started and has not been settled; kept so a crash cannot lose it.</summary>
public sealed class PendingPurchase
{
    public string? clientPurchaseId;
    public string? accountId;
    public string? productId;
    public List<Reward> rewards = new();
    public long createdAtUnixMs;
}
