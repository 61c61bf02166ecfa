using Zentrel.Engine;

namespace Zentrel.Game.Runtime.Core;

/// <summary>Holds the current game state and announces every change, synchronously, in subscription order.</summary>
public sealed class GameStateManager : Behaviour
{
    private static GameStateManager? instance;

    public bool debugLog = true;
    public GameState currentState = GameState.Home;

    /// <summary>Raised with (previous, new) after the state has changed.</summary>
    public event Action<GameState, GameState>? OnStateChanged;

    /// <summary>The live instance, or null when there is none (or it went with its scene).</summary>
    public static GameStateManager? Instance => SingleInstance.Get(instance);

    public GameState CurrentState => currentState;

    public bool IsState(GameState state) => currentState == state;

    public void ChangeState(GameState newState)
    {
        if (newState == currentState)
        {
            return;
        }
        var previous = currentState;
        currentState = newState;
        if (debugLog)
        {
            Log.Info($"[GameStateManager] State changed: {previous} -> {newState}");
        }
        OnStateChanged?.Invoke(previous, newState);
    }

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref instance, this))
        {
            Enabled = false;
            return;
        }
    }

    protected override void Start()
    {
        if (debugLog)
        {
            Log.Info($"[GameStateManager] Start. Initial state = {currentState}");
        }
    }

    protected override void OnDestroy()
    {
        SingleInstance.Release(ref instance, this);
    }

    internal static void ResetForTests() => instance = null;
}
