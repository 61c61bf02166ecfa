/*
 * Ends a level once, as a win or a loss, by playing the matching music and telling
 * LevelFlowManager. TriggerWin and TriggerFail share gameFinished, so the first call decides the
 * result and later ones do nothing until ResetState clears it. Awake claims the static instance,
 * OnDestroy releases it, and a component that fails the claim disables itself.
 */
using Zentrel.Engine;
using Zentrel.Game.Runtime.Audio;
using Zentrel.Game.Runtime.Core;

namespace Zentrel.Game.Runtime.Gameplay.Boxes;

/// <summary>The one place where a level ends: once, with its music, handing over to the level flow.</summary>
public sealed class GameFailController : Behaviour
{
    private static GameFailController? instance;

    public bool gameFinished;

    /// <summary>The single live instance, or null.</summary>
    public static GameFailController? Instance => SingleInstance.Get(instance);

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref instance, this))
        {
            Enabled = false;
            return;
        }
    }

    protected override void OnDestroy()
    {
        SingleInstance.Release(ref instance, this);
    }

    internal static void ResetForTests() => instance = null;

    public void TriggerWin()
    {
        if (gameFinished)
        {
            return;
        }
        // Set before the music and the level flow are called, so a trigger raised from inside them
        // returns at the check above.
        gameFinished = true;
        Log.Info("[GameFailController] WIN");
        if (BackgroundMusicManager.Instance is { } music)
        {
            music.PlayClip(music.winMusic, false);
        }
        LevelFlowManager.Instance?.WinLevel();
    }

    public void TriggerFail()
    {
        if (gameFinished)
        {
            return;
        }
        gameFinished = true;
        Log.Info("[GameFailController] FAIL");
        if (BackgroundMusicManager.Instance is { } music)
        {
            music.PlayClip(music.loseMusic, false);
        }
        LevelFlowManager.Instance?.LoseLevel();
    }

    public bool IsGameFinished() => gameFinished;

    public void ResetState() => gameFinished = false;
}
