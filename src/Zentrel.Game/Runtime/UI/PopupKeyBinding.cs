using Zentrel.Engine;
using Zentrel.Engine.Ui;

namespace Zentrel.Game.Runtime.UI;

/// <summary>One popup the keys reach: Enter presses its main button, Escape its close button.</summary>
public sealed class PopupKeyBinding
{
    public SceneObject? popup;
    public Button? mainButton;
    public Button? closeButton;
}
