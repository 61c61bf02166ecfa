namespace Zentrel.PlatformSdk.Local;

/// <summary>The sign-in sheet waiting for the player, if any; the overlay polls it each frame.</summary>
public static class SignInSheets
{
    private static readonly SheetSlot<SignInSheet> Slot = new();

    /// <summary>The sheet to show now, or null.</summary>
    public static SignInSheet? Current => Slot.Current;

    internal static void Show(SignInSheet sheet) => Slot.Show(sheet);

    internal static void Clear(SignInSheet sheet) => Slot.Clear(sheet);

    internal static void ResetForTests() => Slot.Reset();
}
