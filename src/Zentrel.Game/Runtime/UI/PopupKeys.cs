using Zentrel.Engine;
using Zentrel.Engine.Ui;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.UI;

namespace Zentrel.Game.Runtime.UI;

/// <summary>
/// Desktop keys for the popups. Escape closes the popup on top (its close button), and in play, with no popup
/// open, pauses the level; Enter presses the top popup's main button. <see cref="popups"/> lists the popups from
/// the top of the drawing order down; a button that is not interactable is not pressed. The gift-code panel and
/// the boot overlay handle their own keys, so nothing here acts while they show.
/// </summary>
public sealed class PopupKeys : Behaviour
{
    public List<PopupKeyBinding> popups = new();

    protected override void Update()
    {
        bool escape = Input.GetKeyDown(Key.Escape) || Input.BackPressed;
        bool enter = Input.GetKeyDown(Key.Enter);
        if ((!escape && !enter) || GiftCodePanel.Current is not null || BootOverlay.Visible)
        {
            return;
        }
        var top = TopPopup();
        if (top is null)
        {
            if (escape && GameStateManager.Instance?.IsState(GameState.Playing) == true)
            {
                LevelFlowManager.Instance?.PauseLevel();
            }
            return;
        }
        Press(escape ? top.closeButton : top.mainButton);
    }

    /// <summary>The first listed popup that is showing, or null.</summary>
    public PopupKeyBinding? TopPopup()
    {
        foreach (var p in popups)
        {
            if (p.popup.Alive() && p.popup.ActiveInHierarchy)
            {
                return p;
            }
        }
        return null;
    }

    private static void Press(Button? button)
    {
        if (button.Alive() && button.IsInteractable())
        {
            button.OnClick.Invoke();
        }
    }
}
