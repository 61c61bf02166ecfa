using Zentrel.Engine;
using Zentrel.Engine.Ui;
using Zentrel.Game.Meta;

namespace Zentrel.Game.Runtime.Core;

/// <summary>
/// Wipes the local game record (keeping purchase bookkeeping and the music switch) and goes home. The button asks
/// first: its first tap only changes its label to <see cref="confirmPrompt"/>, and a second tap within
/// <see cref="confirmSeconds"/> does the wipe.
/// </summary>
public sealed class GameDataResetter : Behaviour
{
    public bool debugLog = true;
    public TextLabel? buttonLabel;
    public string confirmPrompt = "Tap again to reset";
    public float confirmSeconds = 3f;

    private float armedUntil = float.NegativeInfinity;
    private string? idleLabel;

    /// <summary>True while a first tap waits for its confirming second tap.</summary>
    public bool IsArmed => armedUntil > float.NegativeInfinity;

    /// <summary>The button's handler: the first tap arms, a second one in time resets.</summary>
    public void OnResetClicked()
    {
        if (IsArmed && Time.UnscaledTime <= armedUntil)
        {
            Disarm();
            ResetAllGameData();
            return;
        }
        armedUntil = Time.UnscaledTime + confirmSeconds;
        if (buttonLabel.Alive())
        {
            idleLabel ??= buttonLabel.Text;
            buttonLabel.Text = confirmPrompt;
        }
    }

    public void ResetAllGameData()
    {
        if (debugLog)
        {
            Log.Info("[GameDataResetter] ResetAllGameData() called");
        }
        SaveManager.ResetLocal("debug_reset");
        LevelFlowManager.Instance?.ReturnToHomeFresh();
    }

    protected override void Update()
    {
        // The prompt does not outlive its time, nor the popup it is on.
        if (IsArmed && (Time.UnscaledTime > armedUntil || (buttonLabel.Alive() && !buttonLabel.SceneObject.ActiveInHierarchy)))
        {
            Disarm();
        }
    }

    protected override void OnDisable() => Disarm();

    private void Disarm()
    {
        armedUntil = float.NegativeInfinity;
        if (idleLabel is not null && buttonLabel.Alive())
        {
            buttonLabel.Text = idleLabel;
        }
        idleLabel = null;
    }
}
