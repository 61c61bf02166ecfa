/*
 * Forwards button clicks to the level flow and music singletons; when a singleton is null, the
 * click does nothing.
 */
using Zentrel.Engine;
using Zentrel.Game.Runtime.Audio;
using Zentrel.Game.Runtime.Core;

namespace Zentrel.Game.Runtime.UI;

/// <summary>The pause popup's buttons: resume the level, go home, switch the music (with its mute icon).</summary>
public sealed class PausePopupController : Behaviour
{
    public SceneObject? muteIcon;

    public void OnResumeClicked() => LevelFlowManager.Instance?.ResumeLevel();

    public void OnHomeClicked() => LevelFlowManager.Instance?.ReturnToHomeFresh();

    public void OnMusicClicked()
    {
        BackgroundMusicManager.Instance?.ToggleMusic();
        // Must follow the toggle: the icon is set from the manager's IsMuted, and no mute state is
        // kept here.
        RefreshMusicUI();
    }

    public void RefreshMusicUI()
    {
        var music = BackgroundMusicManager.Instance;
        if (muteIcon.Alive() && music is not null)
        {
            muteIcon.SetActive(music.IsMuted);
        }
    }

    /// <summary>
    /// The music can be switched elsewhere while this popup is disabled, so the icon is re-read on
    /// each enable.
    /// </summary>
    protected override void OnEnable() => RefreshMusicUI();
}
