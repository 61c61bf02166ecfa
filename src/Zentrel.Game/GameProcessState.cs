using TarnixSDK;
using Zentrel.Game.Content;
using Zentrel.Game.Content.Board;
using Zentrel.Game.Content.Play;
using Zentrel.Game.Host;
using Zentrel.Game.Meta;
using Zentrel.Game.Runtime.Audio;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.Runtime.Economy;
using Zentrel.Game.Runtime.Gameplay.Boxes;
using Zentrel.Game.Runtime.Gameplay.Receivers;
using Zentrel.Game.Runtime.Levels;
using Zentrel.Game.Runtime.UI;
using Zentrel.Game.Sdk;
using Zentrel.Game.Store;
using Zentrel.Game.UI;
using Zentrel.Game.UI.Toast;

namespace Zentrel.Game;

/// <summary>
/// The game's process-wide state, reset in one place: the save record, the single-instance managers, the player
/// bot, the SDK facade and its dispatcher. Test harnesses call <see cref="Reset"/> after each test and tools call
/// it between sessions. A new static service of the game adds its own reset here.
/// </summary>
public static class GameProcessState
{
    /// <summary>Back to a fresh process (the engine's state is reset by the engine's own reset).</summary>
    public static void Reset()
    {
        SaveManager.ResetForTests();
        Inventory.ResetForTests();
        CurrencyManager.ResetForTests();
        LevelProgressManager.ResetForTests();
        LevelFlowManager.ResetForTests();
        GameStateManager.ResetForTests();
        UIManager.ResetForTests();
        StorePopupController.ResetForTests();
        UnlockSlotPopupController.ResetForTests();
        BoxSlotUnlockManager.ResetForTests();
        BackgroundMusicManager.ResetForTests();
        PinLevelCounter.ResetForTests();
        PinReceiverManager.ResetForTests();
        GameFailController.ResetForTests();
        Zentrel.Game.Runtime.Gameplay.Undo.PlayHistory.ResetForTests();
        Zentrel.Game.Runtime.Gameplay.Hints.HintController.ResetForTests();
        AutoPlayer.ResetForTests();
        MainScene.ResetForTests();
        BoardAssets.ResetForTests();
        CoinToast.ResetForTests();
        SaveFailureToast.ResetForTests();
        ToastHost.ResetForTests();
        ToastConfig.ResetForTests();
        Ui.ResetForTests();
        WideScreenFit.ResetForTests();
        BootOverlay.ResetForTests();
        HostServices.ResetForTests();
        SdkBootstrap.ResetForTests();
        SdkAccount.ResetForTests();
        CloudSave.ResetForTests();
        CoroutineHost.ResetForTests();
        StoreCatalogService.ResetForTests();
        StoreRemote.ResetForTests();
        PurchaseService.ResetForTests();
        GiftCodeService.ResetForTests();
        GiftCodePanel.ResetForTests();
        TarnixSdkMirex.ResetForTests();
        MirexMainThreadDispatcher.ResetForTests();
    }
}
