namespace Zentrel.PlatformSdk.Local;

/// <summary>The sign-in sheet waiting for the player, if any; the overlay polls it each frame.</summary>
public static class SignInSheets
{
    private static SignInSheet? current;

    /// <summary>The sheet to show now, or null.</summary>
    public static SignInSheet? Current => Volatile.Read(ref current);

    internal static void Show(SignInSheet sheet) => Volatile.Write(ref current, sheet);

    internal static void Clear(SignInSheet sheet) => Interlocked.CompareExchange(ref current, null, sheet);

    internal static void ResetForTests() => Volatile.Write(ref current, null);
}
