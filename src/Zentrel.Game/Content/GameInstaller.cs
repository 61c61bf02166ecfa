using Zentrel.Engine;
using Zentrel.Game.Meta;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.Runtime.Levels;

namespace Zentrel.Game.Content;

/// <summary>What the app runs before the first scene: the save is read, the scene registered, the game's status hook set.</summary>
public static class GameInstaller
{
    public static void Install(World world)
    {
        // Loaded before any scene runs, so every manager finds the player's record on creation.
        _ = SaveManager.Data;
        MainScene.Register(world);
        AppHooks.Status = CurrentStatus;
    }

    /// <summary>The state, level, coins and drills the app's summary line and script conditions report.</summary>
    public static GameStatus CurrentStatus()
    {
        var data = SaveManager.Data;
        var state = GameStateManager.Instance?.CurrentState ?? GameState.Home;
        int level = LevelProgressManager.Instance?.CurrentLevelIndex ?? data.currentLevelIndex;
        return new GameStatus(state.ToString(), level, Inventory.Get(ItemIds.Coin), Inventory.Get(ItemIds.Drill));
    }
}
