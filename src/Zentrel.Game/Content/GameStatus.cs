namespace Zentrel.Game.Content;

/// <summary>What the app reports about the game: at exit in its summary line, and to script conditions.</summary>
/// <param name="State">Name of the current game state.</param>
/// <param name="Level">Catalogue index of the current level.</param>
/// <param name="Coins">Coin balance.</param>
/// <param name="Drills">Drill count.</param>
/// <param name="SaveFailed">The last save could not be written: the progress is in memory only.</param>
public readonly record struct GameStatus(string State, int Level, long Coins, long Drills, bool SaveFailed = false)
{
    /// <summary>What is reported before the game registers its own status.</summary>
    public static GameStatus Default => new("Home", 0, 0, 0);
}
