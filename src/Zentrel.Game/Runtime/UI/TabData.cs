using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Ui;

namespace Zentrel.Game.Runtime.UI;

/// <summary>One tab of the bottom bar: its button, the screen it opens, and the button's resting place.</summary>
public sealed class TabData
{
    public string tabName = "";
    public TabType type;
    public Button? button;
    public SceneObject? screen;
    public RectTransform? buttonTransform;
    public Vector2 originalAnchoredPosition;
}
