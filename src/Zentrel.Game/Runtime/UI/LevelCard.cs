using Zentrel.Engine;
using Zentrel.Engine.Ui;

namespace Zentrel.Game.Runtime.UI;

/// <summary>The parts of one card of the level list, filled in by <see cref="LevelCardsView"/>.</summary>
public sealed class LevelCard : Behaviour
{
    public TextLabel? numberText;

    /// <summary>The number's colour on a reached level (a locked one shows it dimmed).</summary>
    public Color numberColor = Color.White;

    public TextLabel? nameText;
    public TextLabel? difficultyText;
    public Graphic? face;
    public SceneObject? lockIcon;
    public SceneObject? currentMarker;
    public SceneObject?[]? stars;
    public Button? button;
}
