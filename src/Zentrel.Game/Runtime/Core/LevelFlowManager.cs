using Zentrel.Engine;

namespace Zentrel.Game.Runtime.Core;

/// <summary>The life of a level. For now only the two endings the board hands over: they announce the state.</summary>
public sealed class LevelFlowManager : Behaviour
{
    private static LevelFlowManager? instance;

    public static LevelFlowManager? Instance => SingleInstance.Get(instance);

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref instance, this))
        {
            Enabled = false;
        }
    }

    protected override void OnDestroy() => SingleInstance.Release(ref instance, this);

    public void WinLevel() => GameStateManager.Instance?.ChangeState(GameState.Win);

    public void LoseLevel() => GameStateManager.Instance?.ChangeState(GameState.Lose);
}
