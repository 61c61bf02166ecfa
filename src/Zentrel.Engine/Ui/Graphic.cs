namespace Zentrel.Engine.Ui;

/// <summary>
/// Something a canvas draws over its rectangle: an image or a text label. It has a colour, and it receives
/// touches (is hit by the event system) when <see cref="RaycastTarget"/> is set.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color color = Color.White;
    internal Color stateTint = Color.White;
    internal float visualScale = 1f;

    /// <summary>Colour (an image's tint; a text label's default text colour).</summary>
    public Color Color
    {
        get => color;
        set
        {
            if (color != value)
            {
                color = value;
                OnColorChanged();
            }
        }
    }

    /// <summary>Receives touches: the event system hits it, and it blocks what lies behind.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The state tint a selectable applies on top of <see cref="Color"/> (white when none).</summary>
    public Color TintColor => stateTint;

    /// <summary>The press scale a selectable applies to this graphic and everything under it (1 when none).</summary>
    public float VisualScale => visualScale;

    /// <summary>The element's rect transform.</summary>
    public RectTransform RectTransform => (RectTransform)SceneObject.Transform;

    /// <summary>The nearest canvas above (or on) the element, or null.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>Sets the state tint at once (used by selectables).</summary>
    internal void SetStateTint(Color tint) => stateTint = tint;

    /// <summary>Called when the colour changes.</summary>
    private protected virtual void OnColorChanged()
    {
    }

    internal override void OnAddedToObject() => SceneObject.AddComponent<RectTransform>();

    internal override void ResetEngineStateForClone()
    {
        base.ResetEngineStateForClone();
        stateTint = Color.White;
        visualScale = 1f;
    }
}
