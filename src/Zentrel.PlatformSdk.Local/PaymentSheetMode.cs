namespace Zentrel.PlatformSdk.Local;

/// <summary>How the payment sheet is answered.</summary>
public enum PaymentSheetMode
{
    /// <summary>The sheet waits for the player's Pay or Cancel.</summary>
    Ask = 0,

    /// <summary>Paid at once, as if the player pressed Pay.</summary>
    Approve = 1,

    /// <summary>Canceled at once, as if the player pressed Cancel.</summary>
    Cancel = 2,

    /// <summary>The payment is left pending; it settles at the next bootstrap.</summary>
    Pending = 3,
}
