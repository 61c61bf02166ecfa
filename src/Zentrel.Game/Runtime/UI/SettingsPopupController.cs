/*
 * Shows and hides the popup by switching popupRoot, with no animation, and passes the music and
 * home buttons on to their singletons. The mute icon is redrawn from the music manager at start,
 * on opening and after a toggle.
 */
using Zentrel.Engine;
using Zentrel.Game.Runtime.Audio;
using Zentrel.Game.Runtime.Core;

namespace Zentrel.Game.Runtime.UI;

/// <summary>The settings popup: music switch with its mute icon, return, and home. A running level goes on behind it.</summary>
public sealed class SettingsPopupController : Behaviour
{
    public SceneObject? popupRoot;
    public SceneObject? muteIcon;

    public void OpenPopup()
    {
        if (popupRoot.Alive())
        {
            popupRoot.SetActive(true);
        }
        // Re-read on opening because the pause popup toggles the same music manager.
        RefreshMusicUI();
    }

    public void ClosePopup()
    {
        if (popupRoot.Alive())
        {
            popupRoot.SetActive(false);
        }
    }

    public void CloseInstant() => ClosePopup();

    public void OnMusicClicked()
    {
        var music = BackgroundMusicManager.Instance;
        if (music is null)
        {
            return;
        }
        music.ToggleMusic();
        RefreshMusicUI();
    }

    public void OnReturnClicked() => ClosePopup();

    public void OnHomeClicked()
    {
        // Closed first, so the popup is hidden even when there is no level flow manager to go home
        // with.
        ClosePopup();
        LevelFlowManager.Instance?.ReturnToHomeFresh();
    }

    public void RefreshMusicUI()
    {
        var music = BackgroundMusicManager.Instance;
        if (muteIcon.Alive() && music is not null)
        {
            muteIcon.SetActive(music.IsMuted);
        }
    }

    protected override void Start()
    {
        // Hides a popup root that was left active in the scene.
        ClosePopup();
        RefreshMusicUI();
    }
}
