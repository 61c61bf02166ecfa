using Zentrel.Engine;

namespace Zentrel.Game.Content;

/// <summary>
/// What the app reads from the installed game: its status (for the summary line and script conditions), the
/// switch of its player bot, and the level its first scene load goes into.
/// </summary>
public sealed class GameHandle
{
    private readonly Func<GameStatus> status;
    private readonly Action<bool>? setAutoplay;
    private readonly Func<bool>? startCovered;
    private Action? afterFirstFrame;

    /// <param name="status">The game's current status.</param>
    /// <param name="setAutoplay">Switches the player bot on or off; null when the game has none.</param>
    /// <param name="startLevel">The level the first scene load goes into, or null for the normal start.</param>
    /// <param name="startCovered">Whether the game's start-up cover hides the whole screen now; null when it has none.</param>
    /// <param name="afterFirstFrame">The set-up the first picture does not need, run once it is up; null when there is none.</param>
    public GameHandle(Func<GameStatus> status, Action<bool>? setAutoplay = null, int? startLevel = null, Func<bool>? startCovered = null,
        Action? afterFirstFrame = null)
    {
        this.status = status ?? throw new ArgumentNullException(nameof(status));
        this.setAutoplay = setAutoplay;
        this.startCovered = startCovered;
        this.afterFirstFrame = afterFirstFrame;
        StartLevel = startLevel;
    }

    /// <summary>
    /// Runs the set-up the game left for after its first frame (once; later calls do nothing). The app calls it
    /// after the first frame, before the first scene loads.
    /// </summary>
    public void AfterFirstFrame()
    {
        var run = afterFirstFrame;
        afterFirstFrame = null;
        run?.Invoke();
    }

    /// <summary>
    /// True while an opaque start-up screen of the game's own (the loading cover) hides the whole window, so what
    /// lies under it cannot be seen yet.
    /// </summary>
    public bool StartCovered => startCovered?.Invoke() == true;

    /// <summary>The level the first scene load goes into (after clamping to the catalogue), or null.</summary>
    public int? StartLevel { get; }

    /// <summary>True when the game has a player bot to switch.</summary>
    public bool HasPlayerBot => setAutoplay is not null;

    /// <summary>Switches the player bot on or off; false when the game has none.</summary>
    public bool SetAutoplay(bool on)
    {
        if (setAutoplay is null)
        {
            return false;
        }
        setAutoplay(on);
        return true;
    }

    /// <summary>The current status, or <see cref="GameStatus.Default"/> when reading it fails.</summary>
    public GameStatus Status()
    {
        try
        {
            return status();
        }
        catch (Exception ex)
        {
            Log.Error("[App] game status unavailable: " + ex.Message);
            return GameStatus.Default;
        }
    }

    /// <summary>The status of a game that is not there.</summary>
    public static GameStatus StatusOf(GameHandle? game) => game?.Status() ?? GameStatus.Default;
}
