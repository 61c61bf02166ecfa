using System.Numerics;

namespace Zentrel.Engine;

/// <summary>
/// Where the app and the layers it hosts meet without referencing each other. The app sets the launch values
/// before start-up; the game, the UI layer and the window backend register the hooks the app's script runner
/// and summary line call. A hook left unset means that layer is not there (headless has no screenshots).
/// </summary>
public static class AppHooks
{
    /// <summary>Catalogue index to start in play (--level), or null for the normal start.</summary>
    public static int? StartLevel { get; set; }

    /// <summary>The player bot was asked for at start (--autoplay).</summary>
    public static bool AutoplayRequested { get; set; }

    /// <summary>Another local-SDK configuration file (--sdk-config), or null for the shipped one.</summary>
    public static string? SdkConfigPath { get; set; }

    /// <summary>True when the app runs without a window.</summary>
    public static bool Headless { get; set; }

    /// <summary>
    /// Screen position (pixels, origin bottom left) of the centre of a UI element, or null when the object is not
    /// a shown UI element. Registered by the UI layer; used to click UI elements by name.
    /// </summary>
    public static Func<SceneObject, Vector2?>? UiScreenPosition { get; set; }

    /// <summary>The game's current status; unset, <see cref="GameStatus.Default"/> is reported.</summary>
    public static Func<GameStatus>? Status { get; set; }

    /// <summary>The input the app's script runner queues on; the game's player bot clicks through it too.</summary>
    public static ScriptedInput? ScriptInput { get; set; }

    /// <summary>Switches the player bot on or off. Registered by the game.</summary>
    public static Action<bool>? SetAutoplay { get; set; }

    /// <summary>
    /// Saves a PNG of the last drawn frame to the path; returns null on success or the reason it failed.
    /// Registered by the window backend.
    /// </summary>
    public static Func<string, string?>? Screenshot { get; set; }

    /// <summary>The registered status, or the default when the game has not registered one (or it fails).</summary>
    public static GameStatus CurrentStatus()
    {
        var hook = Status;
        if (hook is null)
        {
            return GameStatus.Default;
        }
        try
        {
            return hook();
        }
        catch (Exception ex)
        {
            Log.Error("[App] game status unavailable: " + ex.Message);
            return GameStatus.Default;
        }
    }

    /// <summary>Clears every value and hook (a fresh process state for tests).</summary>
    internal static void Reset()
    {
        StartLevel = null;
        AutoplayRequested = false;
        SdkConfigPath = null;
        Headless = false;
        UiScreenPosition = null;
        Status = null;
        SetAutoplay = null;
        ScriptInput = null;
        Screenshot = null;
    }
}
