using Zentrel.Engine;
using Zentrel.Game.Meta;

namespace Zentrel.Game.Runtime.Core;

/// <summary>Debug action: wipes the local game record (keeping purchase bookkeeping and the music switch) and goes home.</summary>
public sealed class GameDataResetter : Behaviour
{
    public bool debugLog = true;

    public void ResetAllGameData()
    {
        if (debugLog)
        {
            Log.Info("[GameDataResetter] ResetAllGameData() called");
        }
        SaveManager.ResetLocal("debug_reset");
        LevelFlowManager.Instance?.ReturnToHomeFresh();
    }
}
