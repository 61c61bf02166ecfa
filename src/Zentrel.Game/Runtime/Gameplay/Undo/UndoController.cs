using Zentrel.Engine;
using Zentrel.Engine.Ui;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.UI;

namespace Zentrel.Game.Runtime.Gameplay.Undo;

/// <summary>
/// The undo button and the play keys of the player aids: Ctrl+Z or Backspace takes the last pull back, H asks for
/// a hint. The button is live only while an undo can run (in play, the board at rest, a pull to take back).
/// </summary>
public sealed class UndoController : Behaviour
{
    public Button? undoButton;

    protected override void Update()
    {
        bool inPlay = InPlay();
        var history = PlayHistory.Instance;
        bool can = inPlay && history is not null && history.CanUndo();
        if (undoButton.Alive() && undoButton.Interactable != can)
        {
            undoButton.Interactable = can;
        }
        if (!inPlay || GiftCodePanel.Current is not null || BootOverlay.Visible)
        {
            return;
        }
        bool control = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        if (can && ((control && Input.GetKeyDown(Key.Z)) || Input.GetKeyDown(Key.Backspace)))
        {
            history!.Undo();
        }
        if (!control && Input.GetKeyDown(Key.H))
        {
            Hints.HintController.Instance?.Request(free: false);
        }
    }

    /// <summary>The button's click.</summary>
    public void OnUndoClicked()
    {
        if (InPlay())
        {
            PlayHistory.Instance?.Undo();
        }
    }

    private static bool InPlay() => GameStateManager.Instance is not { } states || states.CurrentState == GameState.Playing;
}
