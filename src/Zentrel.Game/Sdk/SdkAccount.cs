namespace Zentrel.Game.Sdk;

/// <summary>Who is signed in to the platform SDK; ready from the SDK's ready event until a log-out. Main thread only.</summary>
public static class SdkAccount
{
    /// <summary>True while an account is signed in and the SDK is ready.</summary>
    public static bool IsReady { get; private set; }

    /// <summary>The signed-in account's id ("" when none).</summary>
    public static string UserId { get; private set; } = "";

    /// <summary>The signed-in account's display name ("" when none).</summary>
    public static string DisplayName { get; private set; } = "";

    /// <summary>Raised after every <see cref="SetReady"/> and <see cref="Clear"/>.</summary>
    public static event Action? Changed;

    public static void SetReady(string? userId, string? displayName)
    {
        IsReady = true;
        UserId = userId ?? "";
        DisplayName = displayName ?? "";
        Changed?.Invoke();
    }

    public static void Clear()
    {
        IsReady = false;
        UserId = "";
        DisplayName = "";
        Changed?.Invoke();
    }

    /// <summary>Nobody signed in and no subscribers: a fresh process.</summary>
    internal static void ResetForTests()
    {
        IsReady = false;
        UserId = "";
        DisplayName = "";
        Changed = null;
    }
}
