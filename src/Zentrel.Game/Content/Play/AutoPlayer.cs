using Zentrel.Engine;
using Zentrel.Engine.Rendering;
using Zentrel.Engine.Ui;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.Runtime.Gameplay;
using Zentrel.Game.Runtime.Gameplay.Boxes;
using Zentrel.Game.Runtime.Gameplay.Hints;
using Zentrel.Game.Runtime.Gameplay.Receivers;
using Zentrel.Game.UI;

namespace Zentrel.Game.Content.Play;

/// <summary>
/// The player bot: while the level is played and the board is at rest, it clicks a pin through the same
/// input a person uses: a free pin whose colour has a free box slot, otherwise one that can wait in a hole.
/// When nothing can be pulled from where it looks, it turns the model with a drag as a person would, a step
/// about the vertical at a time, then tilted up and down, and looks again. On the home screen it clicks Play
/// and the pre-level popup's Play first. Switched on and off for the whole
/// process, so the bot of a reloaded scene carries on.
/// </summary>
public sealed class AutoPlayer : Behaviour
{
    /// <summary>Whether the bot plays (process-wide: survives scene reloads).</summary>
    public static bool Playing { get; set; }

    /// <summary>The bot pulls what the hint names (process-wide), instead of choosing greedily.</summary>
    public static bool FollowsHints { get; set; }

    /// <summary>Where the bot's clicks go (the app's scripted input).</summary>
    public static ScriptedInput? Input { get; set; }

    /// <summary>
    /// The run has no window and no script: it is over when the bot's level is, or when the bot is stuck (a script
    /// that switches the bot on ends its run itself).
    /// </summary>
    public static bool EndsTheRun { get; set; }

    /// <summary>How long the board must be at rest before the next click, in seconds of game time.</summary>
    public float restBeforeClick = 0.3f;

    /// <summary>How long the bot lets a menu settle (a popup open) before it clicks its way into play.</summary>
    public float restBeforeMenuClick = 0.6f;

    /// <summary>Headless, how long after the level has ended the run is closed, in seconds of game time.</summary>
    public float quitAfterEnd = 0.5f;

    /// <summary>Headless, how long the bot waits on a board where nothing can be pulled before it gives up.</summary>
    public float giveUpAfter = 5f;

    /// <summary>How far one turn spins the model about the vertical, in degrees.</summary>
    public float turnStep = 45f;

    /// <summary>How far the model is tilted up, then down, once a full spin has shown nothing, in degrees.</summary>
    public float tiltStep = 30f;

    /// <summary>How long the model is left to settle after a turn before the bot looks again, in seconds of game time.</summary>
    public float restAfterTurn = 1f;

    /// <summary>Frames the mouse takes over a turning drag.</summary>
    public int turnFrames = 12;

    // Heights (fractions of the screen) a turning drag may run across, tried in order until one clears the UI.
    private static readonly float[] TurnHeights = [0.5f, 0.42f, 0.58f, 0.34f, 0.66f];

    private float restSince;
    private float restNeeded;
    private float endedAt = -1f;
    private float stuckSince = -1f;

    // Turns made since the last pull, and the tilts of the second and third spins of this search.
    private int turnsMade;
    private float ringTiltA;
    private float ringTiltB;

    /// <summary>Clicks made by this bot so far.</summary>
    public int clicks;

    internal static void ResetForTests()
    {
        Playing = false;
        FollowsHints = false;
        Input = null;
        EndsTheRun = false;
    }

    protected override void Update()
    {
        var input = Input;
        if (Playing && EndsTheRun && Ended())
        {
            // A headless run played by the bot is over when its level is.
            if (endedAt < 0f)
            {
                endedAt = Time.TimeSinceStart;
            }
            else if (Time.TimeSinceStart - endedAt >= quitAfterEnd)
            {
                SceneObject.World?.RequestQuit();
            }
        }
        else
        {
            // A script moved on to another level: its end counts from its own last frame.
            endedAt = -1f;
        }
        if (Playing && input is not null && input.PendingFrames == 0 && MenuButtonToPlay() is { } menuButton)
        {
            // On the home screen the bot starts the current level as a person would: Play, then the popup's Play.
            if (Time.TimeSinceStart - restSince >= restBeforeMenuClick && EventSystem.ScreenPositionOf(menuButton) is { } at)
            {
                input.Click(at);
                restSince = Time.TimeSinceStart;
            }
            return;
        }
        if (!Playing || input is null || input.PendingFrames > 0 || !InPlay())
        {
            restSince = Time.TimeSinceStart;
            stuckSince = -1f;
            if (input is null || input.PendingFrames == 0)
            {
                // Out of play (a new level, a restart) the next search starts from the view in front.
                turnsMade = 0;
            }
            return;
        }
        if (!BoardProbe.IsQuiet())
        {
            restSince = Time.TimeSinceStart;
            return;
        }
        if (Time.TimeSinceStart - restSince < MathF.Max(restBeforeClick, restNeeded))
        {
            return;
        }
        restNeeded = 0f;
        if (FollowsHints && HintController.Instance is { } hints)
        {
            FollowHint(input, hints);
            return;
        }
        if (Choose() is { } move)
        {
            input.Click(move);
            clicks++;
            stuckSince = -1f;
            turnsMade = 0;
        }
        else if (TryTurn(input))
        {
            stuckSince = -1f;
            restNeeded = restAfterTurn;
        }
        else if (stuckSince < 0f)
        {
            stuckSince = Time.TimeSinceStart;
        }
        else if (EndsTheRun && Time.TimeSinceStart - stuckSince >= giveUpAfter)
        {
            Log.Warning("[AutoPlayer] No pin can be pulled from here; stopping the run.");
            SceneObject.World?.RequestQuit();
        }
        restSince = Time.TimeSinceStart;
    }

    // The hint bot: asks for a hint, waits for it, clicks the pin it names where a click reaches it (the hint turns
    // the model toward a pin on the far side; the bot's own turns are the last resort), and stops on a lost board.
    private void FollowHint(ScriptedInput input, HintController hints)
    {
        if (hints.Searching || hints.Turning)
        {
            restSince = Time.TimeSinceStart;
            return;
        }
        if (hints.Shown is not { } pin)
        {
            if (hints.ShowsLost && EndsTheRun)
            {
                Log.Warning("[AutoPlayer] The hint finds the level lost; stopping the run.");
                SceneObject.World?.RequestQuit();
                return;
            }
            hints.Request(free: true);
            restSince = Time.TimeSinceStart;
            return;
        }
        // A point under a control would press the control (the hint, the undo), not the pin.
        if (Camera.Main is { } camera && BoardProbe.TryAim(pin, camera, out var at) && EventSystem.Current?.Raycast(at) is null)
        {
            input.Click(at);
            clicks++;
            stuckSince = -1f;
            turnsMade = 0;
        }
        else if (TryTurn(input))
        {
            restNeeded = restAfterTurn;
        }
        else if (stuckSince < 0f)
        {
            stuckSince = Time.TimeSinceStart;
        }
        else if (EndsTheRun && Time.TimeSinceStart - stuckSince >= giveUpAfter)
        {
            Log.Warning("[AutoPlayer] The hinted pin cannot be clicked from any view; stopping the run.");
            SceneObject.World?.RequestQuit();
        }
        restSince = Time.TimeSinceStart;
    }

    /// <summary>
    /// Turns the model to the next view of this search with a drag across the board: a step about the vertical,
    /// and at the start of the second and third spins a tilt as well. False once every view has been seen, or
    /// when the model cannot be turned from here.
    /// </summary>
    private bool TryTurn(ScriptedInput input)
    {
        if (SceneObject.World?.FindFirst<DragRotateTarget>() is not { } drag || !drag.IsActiveAndEnabled
            || !drag.enableMouseInput || !drag.useLeftMouseButton || drag.horizontalSpeed <= 0f || turnStep <= 0f)
        {
            return false;
        }
        int perSpin = Math.Max(1, (int)MathF.Round(360f / turnStep));
        bool tilts = drag.allowVerticalRotation && drag.verticalSpeed > 0f && tiltStep > 0f;
        int views = tilts ? perSpin * 3 : perSpin;
        if (turnsMade + 1 >= views)
        {
            return false;
        }
        if (turnsMade == 0)
        {
            // The two other tilts of a level, a raised and a lowered view, leaving out the one nearest to the present.
            float pitch = drag.currentPitch;
            float up = MathF.Abs(pitch - tiltStep), level = MathF.Abs(pitch), down = MathF.Abs(pitch + tiltStep);
            (ringTiltA, ringTiltB) = level <= up && level <= down ? (tiltStep, -tiltStep) : up < down ? (0f, -tiltStep) : (0f, tiltStep);
        }
        int turn = turnsMade + 1;
        float dx = turnStep / drag.horizontalSpeed;
        float dy = 0f;
        if (tilts && turn % perSpin == 0)
        {
            float target = turn / perSpin == 1 ? ringTiltA : ringTiltB;
            dy = (target - drag.currentPitch) / drag.verticalSpeed;
        }
        turnsMade = turn;
        var half = new System.Numerics.Vector2(dx, dy) * 0.5f;
        var events = EventSystem.Current;
        foreach (float height in TurnHeights)
        {
            var centre = new System.Numerics.Vector2(Screen.Width * 0.5f, Screen.Height * height);
            var from = centre - half;
            var to = centre + half;
            // A press on a control would be the control's, and a drag that crosses one stops turning there.
            if (events is not null && (events.RaycastNow(from) is not null || events.Raycast(centre) is not null || events.Raycast(to) is not null))
            {
                continue;
            }
            input.Drag(from, to, turnFrames);
            return true;
        }
        return false;
    }

    /// <summary>The menu button that leads into play from here (home: Play; the pre-level popup: its Play), or null.</summary>
    private SceneObject? MenuButtonToPlay()
    {
        if (BootOverlay.Visible || GameStateManager.Instance is not { } states)
        {
            return null;
        }
        string? name = states.CurrentState switch
        {
            GameState.Home => "PlayButton",
            GameState.LevelIntro => "PreLevelPlayButton",
            _ => null,
        };
        if (name is null || SceneObject.World?.FindObject(name) is not { } button)
        {
            return null;
        }
        return button.GetComponent<Button>() is { } b && b.IsInteractable() ? button : null;
    }

    private static bool Ended()
    {
        if (GameStateManager.Instance is { } states)
        {
            return states.CurrentState is GameState.Win or GameState.Lose;
        }
        return GameFailController.Instance is { gameFinished: true };
    }

    private static bool InPlay()
    {
        // Clicks would land on the boot overlay, not on the board beneath it.
        if (BootOverlay.Visible || GameFailController.Instance is { gameFinished: true })
        {
            return false;
        }
        return GameStateManager.Instance is not { } states || states.CurrentState == GameState.Playing;
    }

    [ThreadStatic]
    private static List<(PinInteract Pin, System.Numerics.Vector2 Screen)>? freeScratch;

    /// <summary>The screen point the bot clicks next, or null when no pin can be pulled.</summary>
    public static System.Numerics.Vector2? Choose()
    {
        var free = freeScratch ??= new List<(PinInteract Pin, System.Numerics.Vector2 Screen)>(64);
        BoardProbe.FreePins(free);
        if (free.Count == 0)
        {
            return null;
        }
        // A pin whose box is waiting, preferring one that frees its part (and what the part was covering).
        (PinInteract Pin, System.Numerics.Vector2 Screen)? best = null;
        foreach (var f in free)
        {
            if (!BoardProbe.FitsABox(f.Pin))
            {
                continue;
            }
            if (best is null || (f.Pin.IsLastPinForPart() && !best.Value.Pin.IsLastPinForPart()))
            {
                best = f;
            }
        }
        if (best is { } boxMove)
        {
            return boxMove.Screen;
        }
        var holes = PinFallbackReceiver.Find();
        if (holes is null || !holes.HasFreeHole())
        {
            return null;
        }
        // Every pin now has to wait in a hole; one that frees its part opens the most.
        foreach (var f in free)
        {
            if (f.Pin.IsLastPinForPart())
            {
                return f.Screen;
            }
        }
        return free[0].Screen;
    }
}
