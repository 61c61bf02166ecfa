namespace Zentrel.Engine.Ui;

/// <summary>An on/off switch: a click flips <see cref="IsOn"/>, shows or hides its <see cref="Graphic"/> and tells the listeners.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private UiValueEvent<bool> onValueChanged = new();

    /// <summary>The check mark shown while on.</summary>
    public Graphic? Graphic { get; set; }

    /// <summary>The switch's state; setting it tells the listeners when it changes.</summary>
    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Listeners of state changes.</summary>
    public UiValueEvent<bool> OnValueChanged => onValueChanged;

    /// <summary>Sets the state without telling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            IsOn = !isOn;
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic();
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value)
        {
            ShowGraphic();
            return;
        }
        isOn = value;
        ShowGraphic();
        if (notify)
        {
            onValueChanged.Invoke(value);
        }
    }

    private void ShowGraphic()
    {
        if (Graphic.Alive())
        {
            Graphic.Enabled = isOn;
        }
    }

    internal override void ResetEngineStateForClone()
    {
        base.ResetEngineStateForClone();
        onValueChanged = onValueChanged.Clone();
    }
}
