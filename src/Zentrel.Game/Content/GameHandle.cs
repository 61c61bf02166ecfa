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

    /// <param name="status">The game's current status.</param>
    /// <param name="setAutoplay">Switches the player bot on or off; null when the game has none.</param>
    /// <param name="startLevel">The level the first scene load goes into, or null for the normal start.</param>
    public GameHandle(Func<GameStatus> status, Action<bool>? setAutoplay = null, int? startLevel = null)
    {
        this.status = status ?? throw new ArgumentNullException(nameof(status));
        this.setAutoplay = setAutoplay;
        StartLevel = startLevel;
    }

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
