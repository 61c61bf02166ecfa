using Zentrel.Game.Meta;
using Zentrel.Game.Sdk;
using Zentrel.Game.Store;
using Zentrel.Game.UI;
using Zentrel.Game.UI.Toast;

namespace Zentrel.Game.Host;

/// <summary>
/// Starts the host layer once, before the first scene: the save is loaded, the entry points of the settings popup
/// are wired, and the SDK bootstrap starts (the boot overlay covers the game until the SDK is ready).
/// </summary>
public static class HostServices
{
    public const string TextGiftCodesUnavailable = "Gift codes are not available yet";
    public const string TextNotSignedIn = "Not signed in";
    public const string TextWaitForAction = "Please wait until the current action finishes";

    private static bool started;

    /// <summary>Opens the gift-code panel; null until a panel is wired.</summary>
    public static Action? OpenGiftCode { get; set; }

    /// <summary>Logs out; wired to the bootstrap's log-out by <see cref="Start"/>.</summary>
    public static Action? Logout { get; set; }

    /// <summary>Whether a log-out can run now; wired to the bootstrap by <see cref="Start"/>.</summary>
    public static Func<bool>? LogoutAvailable { get; set; }

    /// <summary>True once <see cref="Start"/> ran.</summary>
    public static bool Started => started;

    /// <summary>Runs once per process; later calls do nothing.</summary>
    public static void Start()
    {
        if (started)
        {
            return;
        }
        started = true;
        _ = SaveManager.Data;
        StoreCatalogService.LoadLocal();
        CoinToast.Install();
        SaveFailureToast.Install();
        SaveRepairNotice.Show();
        OpenGiftCode = GiftCodePanel.Open;
        Logout = SdkBootstrap.LogOut;
        LogoutAvailable = static () => SdkBootstrap.CanLogOut;
        SdkBootstrap.Install();
        SdkBootstrap.Begin();
    }

    /// <summary>The gift-code button: opens the panel, or tells the player it is not there.</summary>
    public static void RequestGiftCode()
    {
        if (OpenGiftCode is { } open)
        {
            open();
            return;
        }
        Toast.Show(TextGiftCodesUnavailable);
    }

    /// <summary>The log-out button: logs out, or tells the player why it cannot now.</summary>
    public static void RequestLogout()
    {
        if (Logout is not { } logout)
        {
            Toast.Show(TextNotSignedIn);
            return;
        }
        if (LogoutAvailable is { } available && !available())
        {
            Toast.Show(TextWaitForAction);
            return;
        }
        logout();
    }

    /// <summary>Not started, nothing wired: a fresh process.</summary>
    internal static void ResetForTests()
    {
        started = false;
        OpenGiftCode = null;
        Logout = null;
        LogoutAvailable = null;
    }
}
