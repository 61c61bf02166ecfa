using Zentrel.Engine;
using Zentrel.Engine.Ui;
using Zentrel.Game.UI;
using Zentrel.Game.Content.Play;
using Zentrel.Game.Host;
using Zentrel.Game.Meta;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.Runtime.Levels;

namespace Zentrel.Game.Content;

/// <summary>
/// What the app runs before the first scene: the save is read and the online services start (the boot overlay
/// covers the game until the SDK is ready), the scene is registered, the game's handle made.
/// </summary>
public static class GameInstaller
{
    /// <summary>Installs the game in the world; the handle is what the app reads back (status, the player bot).</summary>
    /// <param name="world">The world the app runs.</param>
    /// <param name="launch">Where to start and how the app runs (a normal windowed start when null).</param>
    /// <param name="onlineServices">
    /// Start the host layer and the platform SDK. Off only for harnesses that play the board and the menus
    /// without any SDK behind them.
    /// </param>
    public static GameHandle Install(World world, GameLaunch? launch = null, bool onlineServices = true)
    {
        launch ??= GameLaunch.Default;
        Action? afterFirstFrame = null;
        if (onlineServices && !launch.Headless)
        {
            // In the window the first picture is the loading cover alone: it goes up first, and the save and the
            // online services start right after it, still before the first scene.
            BootOverlay.Show();
            afterFirstFrame = static () => StartOnline(null);
        }
        else if (onlineServices)
        {
            // Headless frames outrun the SDK's answers: its timeouts and retries count the machine's seconds.
            StartOnline(new SystemClockSource());
        }
        else
        {
            // Loaded before any scene runs, so every manager finds the player's record on creation.
            _ = SaveManager.Data;
        }
        // The overlay's font resource is the game's one bold face.
        Resources.RegisterAsset(Ui.FontPath, Font.Default);
        CoinToast.Install();
        Menus.GiftCodePanelBuilder.Register();
        WideScreenFit.Install(world);
        int? start = launch.StartLevel is int level ? StartAt(level, MainScene.Catalogue.Count) : null;
        MainScene.Register(world);
        AutoPlayer.Input = launch.Input;
        AutoPlayer.EndsTheRun = launch.Headless && !launch.Scripted;
        return new GameHandle(CurrentStatus, static on => AutoPlayer.Playing = on, start, static () => BootOverlay.Visible, afterFirstFrame);
    }

    /// <summary>
    /// The process's start of the online services, before any scene: the save is read, then the host layer and the
    /// SDK bootstrap start. Harnesses that simulate a run of the app start it through here too.
    /// </summary>
    /// <param name="realClock">The clock the host's delays count on (null: the world's unscaled time).</param>
    public static void StartOnline(IClockSource? realClock)
    {
        // Loaded before any scene runs, so every manager finds the player's record on creation.
        _ = SaveManager.Data;
        CoroutineHost.RealClock = realClock;
        HostServices.Start();
    }

    /// <summary>--level N: the first scene load goes straight into level N of the catalogue.</summary>
    private static int? StartAt(int level, int count)
    {
        if (count == 0)
        {
            Log.Error("[GameInstaller] --level " + level + ": the level catalogue is empty.");
            return null;
        }
        if (level < 0 || level >= count)
        {
            Log.Warning($"[GameInstaller] --level {level}: the catalogue has levels 0 to {count - 1}; starting level {Math.Clamp(level, 0, count - 1)}.");
            level = Math.Clamp(level, 0, count - 1);
        }
        // The progress manager reads these on creation; they are saved with the next progress save.
        var data = SaveManager.Data;
        data.currentLevelIndex = level;
        data.highestUnlockedLevelIndex = Math.Max(data.highestUnlockedLevelIndex, level);
        LevelFlowManager.entryMode = LevelEntryMode.DirectToGameplay;
        return level;
    }

    /// <summary>The state, level, coins and drills the app's summary line and script conditions report.</summary>
    public static GameStatus CurrentStatus()
    {
        var data = SaveManager.Data;
        var state = GameStateManager.Instance?.CurrentState ?? GameState.Home;
        int level = LevelProgressManager.Instance?.CurrentLevelIndex ?? data.currentLevelIndex;
        return new GameStatus(state.ToString(), level, Inventory.Get(ItemIds.Coin), Inventory.Get(ItemIds.Drill), SaveManager.LastSaveFailed);
    }
}
