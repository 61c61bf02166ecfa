namespace Zentrel.Game.Store;

/// <summary>The payment provider as the purchase service sees it.</summary>
public interface IPurchaseBackend
{
    bool CanPurchase { get; }

    string AccountId { get; }

    /// <summary>True when the payment flow began; its outcome comes later as calls of the purchase service.</summary>
    bool Start(string productId, string clientPurchaseId);

    /// <summary>Tells the provider whether the game handled (granted) the order.</summary>
    void Finish(string transactionKey, bool consumed);
}
