using Zentrel.Engine;
using Zentrel.Engine.Ui;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.Runtime.Gameplay;
using Zentrel.Game.Runtime.Gameplay.Boxes;
using Zentrel.Game.Runtime.Gameplay.Receivers;
using Zentrel.Game.UI;

namespace Zentrel.Game.Content.Play;

/// <summary>
/// The player bot: while the level is played and the board is at rest, it clicks a pin through the same
/// input a person uses: a free pin whose colour has a free box slot, otherwise one that can wait in a hole.
/// On the home screen it clicks Play and the pre-level popup's Play first. Switched on and off for the whole
/// process, so the bot of a reloaded scene carries on.
/// </summary>
public sealed class AutoPlayer : Behaviour
{
    /// <summary>Whether the bot plays (process-wide: survives scene reloads).</summary>
    public static bool Playing { get; set; }

    /// <summary>Where the bot's clicks go (the app's scripted input).</summary>
    public static ScriptedInput? Input { get; set; }

    /// <summary>The run has no window: it is over when the bot's level is, or when the bot is stuck.</summary>
    public static bool EndsTheRun { get; set; }

    /// <summary>How long the board must be at rest before the next click, in seconds of game time.</summary>
    public float restBeforeClick = 0.3f;

    /// <summary>How long the bot lets a menu settle (a popup open) before it clicks its way into play.</summary>
    public float restBeforeMenuClick = 0.6f;

    /// <summary>Headless, how long after the level has ended the run is closed, in seconds of game time.</summary>
    public float quitAfterEnd = 0.5f;

    /// <summary>Headless, how long the bot waits on a board where nothing can be pulled before it gives up.</summary>
    public float giveUpAfter = 5f;

    private float restSince;
    private float endedAt = -1f;
    private float stuckSince = -1f;

    /// <summary>Clicks made by this bot so far.</summary>
    public int clicks;

    internal static void ResetForTests()
    {
        Playing = false;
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
            return;
        }
        if (!BoardProbe.IsQuiet())
        {
            restSince = Time.TimeSinceStart;
            return;
        }
        if (Time.TimeSinceStart - restSince < restBeforeClick)
        {
            return;
        }
        if (Choose() is { } move)
        {
            input.Click(move);
            clicks++;
            stuckSince = -1f;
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
