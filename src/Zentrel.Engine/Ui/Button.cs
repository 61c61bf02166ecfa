namespace Zentrel.Engine.Ui;

/// <summary>A button: clicking it (press and release on it) while it is interactable calls <see cref="OnClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    private UiEvent onClick = new();

    /// <summary>The click listeners.</summary>
    public UiEvent OnClick => onClick;

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }
        onClick.Invoke();
    }

    internal override void ResetEngineStateForClone()
    {
        base.ResetEngineStateForClone();
        onClick = onClick.Clone();
    }
}
