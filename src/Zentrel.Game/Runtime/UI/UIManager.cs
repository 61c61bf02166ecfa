/*
 * Maps each game state to the set of screens that should be visible. State changes arrive through
 * the GameStateManager event, to which OnEnable and Start subscribe and from which OnDisable
 * unsubscribes. HandleStateChanged sets the screens outright for the new state, so it can also be
 * called by RefreshFromCurrentState to bring the screens in line at start. The pre-level, win and
 * lose popups open through ShowAnimated but are hidden at once by switching them off.
 */
using Zentrel.Engine;
using Zentrel.Game.Runtime.Core;

namespace Zentrel.Game.Runtime.UI;

/// <summary>Shows the screens of the current game state; the pre-level, win and lose popups open animated.</summary>
public sealed class UIManager : Behaviour
{
    private static UIManager? instance;

    public SceneObject? homeScreen;
    public SceneObject? preLevelOverlay;
    public SceneObject? gameplayHUD;
    public SceneObject? pausePopup;
    public SceneObject? winPopup;
    public SceneObject? losePopup;
    public SimplePopupAnimator? preLevelPopupAnimator;
    public SimplePopupAnimator? winPopupAnimator;
    public SimplePopupAnimator? losePopupAnimator;
    public bool debugLog = true;
    public bool subscribed;

    /// <summary>
    /// The manager that holds the handler, kept so that unsubscribing reaches that same object even
    /// if GameStateManager.Instance has changed since.
    /// </summary>
    private GameStateManager? subscribedTo;

    public static UIManager? Instance => SingleInstance.Get(instance);

    /// <summary>
    /// Decides by newState alone; oldState is there to match the event and is not read. A state
    /// without a case only loses the HUD and the pause popup.
    /// </summary>
    public void HandleStateChanged(GameState oldState, GameState newState)
    {
        // Both go off first, so only the states that need them switch them on again: Playing, Win
        // and Lose show the HUD, and Paused shows both.
        SetActive(gameplayHUD, false);
        SetActive(pausePopup, false);
        switch (newState)
        {
            case GameState.Home:
                SetActive(homeScreen, true);
                HidePreLevelImmediate();
                HideWinImmediate();
                HideLoseImmediate();
                break;
            case GameState.LevelIntro:
                // The home screen stays on behind the pre-level popup; it goes off when the state
                // moves on to PreparingLevel.
                SetActive(homeScreen, true);
                HideWinImmediate();
                HideLoseImmediate();
                ShowPreLevelAnimated();
                break;
            case GameState.PreparingLevel:
                SetActive(homeScreen, false);
                HidePreLevelImmediate();
                HideWinImmediate();
                HideLoseImmediate();
                break;
            case GameState.Playing:
                SetActive(homeScreen, false);
                HidePreLevelImmediate();
                HideWinImmediate();
                HideLoseImmediate();
                SetActive(gameplayHUD, true);
                break;
            case GameState.Paused:
                SetActive(homeScreen, false);
                HidePreLevelImmediate();
                HideWinImmediate();
                HideLoseImmediate();
                SetActive(gameplayHUD, true);
                SetActive(pausePopup, true);
                break;
            case GameState.Win:
                SetActive(homeScreen, false);
                HidePreLevelImmediate();
                HideLoseImmediate();
                SetActive(gameplayHUD, true);
                ShowWinAnimated();
                break;
            case GameState.Lose:
                SetActive(homeScreen, false);
                HidePreLevelImmediate();
                HideWinImmediate();
                SetActive(gameplayHUD, true);
                ShowLoseAnimated();
                break;
        }
        if (debugLog)
        {
            Log.Info($"[UIManager] UI updated for state: {newState}");
        }
    }

    public void RefreshFromCurrentState()
    {
        var states = GameStateManager.Instance;
        if (states is not null)
        {
            // Home is only a filler for the old state, which the handler ignores, so the refresh
            // works from any current state.
            HandleStateChanged(GameState.Home, states.CurrentState);
        }
        else if (debugLog)
        {
            Log.Warning("[UIManager] GameStateManager.Instance is null. Cannot refresh UI state.");
        }
    }

    public void ShowPreLevelAnimated() => ShowAnimated(preLevelOverlay, preLevelPopupAnimator);

    public void ShowWinAnimated() => ShowAnimated(winPopup, winPopupAnimator);

    public void ShowLoseAnimated() => ShowAnimated(losePopup, losePopupAnimator);

    public void HidePreLevelImmediate() => SetActive(preLevelOverlay, false);

    public void HideWinImmediate() => SetActive(winPopup, false);

    public void HideLoseImmediate() => SetActive(losePopup, false);

    public void HideAll()
    {
        SetActive(homeScreen, false);
        SetActive(preLevelOverlay, false);
        SetActive(gameplayHUD, false);
        SetActive(pausePopup, false);
        SetActive(winPopup, false);
        SetActive(losePopup, false);
    }

    /// <summary>
    /// Skips a target that is unassigned or no longer alive, so a scene may leave out some of the
    /// screens.
    /// </summary>
    public void SetActive(SceneObject? target, bool value)
    {
        if (target.Alive())
        {
            target.SetActive(value);
        }
    }

    protected override void Awake()
    {
        // The instance that fails to claim the slot disables itself, so that two managers do not
        // drive the screens.
        if (!SingleInstance.Claim(ref instance, this))
        {
            Enabled = false;
            return;
        }
    }

    protected override void OnEnable() => TrySubscribeToGameState();

    protected override void OnDisable() => UnsubscribeFromGameState();

    protected override void Start()
    {
        // Second try: if no GameStateManager was available in OnEnable, the subscription is made
        // here. When the first try succeeded, the subscribed flag makes this call do nothing.
        TrySubscribeToGameState();
        RefreshFromCurrentState();
    }

    protected override void OnDestroy()
    {
        SingleInstance.Release(ref instance, this);
    }

    /// <summary>
    /// Without a live animator the popup still opens, just without the animation.
    /// </summary>
    private static void ShowAnimated(SceneObject? popup, SimplePopupAnimator? animator)
    {
        if (!popup.Alive())
        {
            return;
        }
        // The popup is switched on before its animator is told to show, so the animation starts on
        // an active object.
        popup.SetActive(true);
        if (animator.Alive())
        {
            animator.Show();
        }
    }

    private void TrySubscribeToGameState()
    {
        var states = GameStateManager.Instance;
        // The flag keeps the handler from being added twice, which would run every state change
        // twice. With no manager yet, the flag stays false and a later call can try again.
        if (subscribed || states is null)
        {
            return;
        }
        states.OnStateChanged += HandleStateChanged;
        subscribedTo = states;
        subscribed = true;
        if (debugLog)
        {
            Log.Info("[UIManager] Subscribed to GameStateManager.");
        }
    }

    private void UnsubscribeFromGameState()
    {
        if (!subscribed)
        {
            return;
        }
        // A manager that is already gone needs no removal, but the two fields below are cleared
        // either way so that a later OnEnable can subscribe afresh.
        if (subscribedTo.Alive())
        {
            subscribedTo.OnStateChanged -= HandleStateChanged;
        }
        subscribedTo = null;
        subscribed = false;
    }

    internal static void ResetForTests() => instance = null;
}
