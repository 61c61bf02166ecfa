namespace Zentrel.PlatformSdk.Local;

/// <summary>The payment sheet waiting for the player, if any; the overlay polls it each frame.</summary>
public static class PaymentSheets
{
    private static PaymentSheet? current;

    /// <summary>The sheet to show now, or null.</summary>
    public static PaymentSheet? Current => Volatile.Read(ref current);

    internal static void Show(PaymentSheet sheet) => Volatile.Write(ref current, sheet);

    internal static void Clear(PaymentSheet sheet) => Interlocked.CompareExchange(ref current, null, sheet);

    internal static void ResetForTests() => Volatile.Write(ref current, null);
}
