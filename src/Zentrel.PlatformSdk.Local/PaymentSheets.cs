namespace Zentrel.PlatformSdk.Local;

/// <summary>The payment sheet waiting for the player, if any; the overlay polls it each frame.</summary>
public static class PaymentSheets
{
    private static readonly SheetSlot<PaymentSheet> Slot = new();

    /// <summary>The sheet to show now, or null.</summary>
    public static PaymentSheet? Current => Slot.Current;

    internal static void Show(PaymentSheet sheet) => Slot.Show(sheet);

    internal static void Clear(PaymentSheet sheet) => Slot.Clear(sheet);

    internal static void ResetForTests() => Slot.Reset();
}
