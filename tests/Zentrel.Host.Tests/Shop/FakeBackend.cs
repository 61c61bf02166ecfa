/*
 * Stands in for the store: it notes starts and finishes in call order and raises no events, so a
 * test must deliver each outcome itself.
 */
using Zentrel.Game.Store;

namespace Zentrel.Host.Tests.Shop;

/// <summary>A payment provider that records what the purchase service asks of it.</summary>
internal sealed class FakeBackend : IPurchaseBackend
{
    public bool CanPurchase { get; set; } = true;

    public string AccountId { get; set; } = "acct-1";

    public bool StartAnswer { get; set; } = true;

    public List<(string ProductId, string ClientId)> Starts { get; } = new();

    public List<(string Key, bool Consumed)> Finishes { get; } = new();

    public bool Start(string productId, string clientPurchaseId)
    {
        // Recorded before answering, so a refused start is listed too.
        Starts.Add((productId, clientPurchaseId));
        return StartAnswer;
    }

    public void Finish(string transactionKey, bool consumed) => Finishes.Add((transactionKey, consumed));
}
