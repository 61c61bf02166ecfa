namespace Zentrel.Engine.Ui;

/// <summary>
/// Base of the elements a player works: it tracks hover, press and selection from the event system and shows
/// them on its target graphic (a colour tint or a press scale). It takes input only while
/// <see cref="IsInteractable"/>: its own flag and every canvas group above it agree.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private bool interactable = true;
    private Color tintFrom = Color.White;
    private Color tintTo = Color.White;
    private float tintElapsed;
    private float scaleNow = 1f;
    private bool initialised;
    private Graphic? tinted;

    /// <summary>Takes input; when false the element shows its disabled state and ignores presses and clicks.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value)
            {
                return;
            }
            interactable = value;
            if (!value)
            {
                IsPointerDown = false;
                if (owner is not null && owner.World is not null && EventSystem.For(owner.World).SelectedObject == owner)
                {
                    EventSystem.For(owner.World).SetSelected(null);
                }
            }
            ApplyState(instant: false);
        }
    }

    /// <summary>The graphic that shows the state (tinted or scaled).</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>Tint, scale or no visual change.</summary>
    public SelectionTransition Transition { get; set; } = SelectionTransition.ColorTint;

    /// <summary>Tints per state.</summary>
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>Scale while pressed, with <see cref="SelectionTransition.Scale"/>.</summary>
    public float PressedScale { get; set; } = 0.94f;

    /// <summary>True while the pointer is over the element.</summary>
    public bool IsPointerInside { get; private set; }

    /// <summary>True while a press that began on the element is held.</summary>
    public bool IsPointerDown { get; private set; }

    /// <summary>True while the element is the event system's selected object.</summary>
    public bool HasSelection { get; private set; }

    /// <summary>Own flag and every canvas group above allow interaction, and the element is active.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.Combined(SceneObject).Interactable;

    /// <summary>Makes this the selected object of the event system.</summary>
    public void Select()
    {
        if (owner?.World is { } w && IsActiveAndEnabled)
        {
            EventSystem.For(w).SetSelected(owner);
        }
    }

    /// <inheritdoc />
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }
        IsPointerDown = true;
        Select();
        ApplyState(instant: false);
    }

    /// <inheritdoc />
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPointerDown = false;
        ApplyState(instant: false);
    }

    /// <inheritdoc />
    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        ApplyState(instant: false);
    }

    /// <inheritdoc />
    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        ApplyState(instant: false);
    }

    /// <inheritdoc />
    public virtual void OnSelect()
    {
        HasSelection = true;
        ApplyState(instant: false);
    }

    /// <inheritdoc />
    public virtual void OnDeselect()
    {
        HasSelection = false;
        ApplyState(instant: false);
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        EventSystem.For(World);
        ApplyState(instant: true);
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        if (tinted.Alive())
        {
            tinted.SetStateTint(Color.White);
            tinted.visualScale = 1f;
        }
        scaleNow = 1f;
        initialised = false;
    }

    /// <inheritdoc />
    protected internal override void Update()
    {
        // Canvas groups above may change without telling us, so the state is checked each frame.
        ApplyState(instant: false);
        var g = TargetGraphic;
        if (!g.Alive())
        {
            return;
        }
        float dt = owner?.World?.Time.UnscaledDeltaTime ?? 0f;
        if (Transition == SelectionTransition.ColorTint)
        {
            tintElapsed += dt;
            float fade = Colors.FadeDuration;
            float t = fade <= 0f ? 1f : MathUtil.Clamp01(tintElapsed / fade);
            g.SetStateTint(Color.Lerp(tintFrom, tintTo, t));
        }
        else if (Transition == SelectionTransition.Scale)
        {
            float target = State() == UiSelectionState.Pressed ? PressedScale : 1f;
            float fade = Colors.FadeDuration;
            float step = fade <= 0f ? 1f : dt / fade * MathF.Abs(1f - PressedScale);
            scaleNow = MathUtil.MoveTowards(scaleNow, target, step);
            g.visualScale = scaleNow;
        }
    }

    internal override void OnAddedToObject() => SceneObject.AddComponent<RectTransform>();

    /// <summary>The state the element shows now.</summary>
    private protected UiSelectionState State()
    {
        if (!IsInteractable())
        {
            return UiSelectionState.Disabled;
        }
        if (IsPointerDown && IsPointerInside)
        {
            return UiSelectionState.Pressed;
        }
        if (IsPointerDown)
        {
            return UiSelectionState.Highlighted;
        }
        if (IsPointerInside)
        {
            return UiSelectionState.Highlighted;
        }
        return HasSelection ? UiSelectionState.Selected : UiSelectionState.Normal;
    }

    private void ApplyState(bool instant)
    {
        var g = TargetGraphic;
        if (tinted != g && tinted.Alive())
        {
            tinted.SetStateTint(Color.White);
            tinted.visualScale = 1f;
        }
        tinted = g;
        if (!g.Alive() || owner is null)
        {
            return;
        }
        if (Transition != SelectionTransition.ColorTint)
        {
            g.SetStateTint(Color.White);
            if (Transition == SelectionTransition.None)
            {
                g.visualScale = 1f;
            }
            return;
        }
        var cb = Colors;
        var target = State() switch
        {
            UiSelectionState.Disabled => cb.Disabled,
            UiSelectionState.Pressed => cb.Pressed,
            UiSelectionState.Highlighted => cb.Highlighted,
            UiSelectionState.Selected => cb.Selected,
            _ => cb.Normal,
        } * cb.ColorMultiplier;
        if (instant || !initialised || cb.FadeDuration <= 0f)
        {
            tintFrom = tintTo = target;
            tintElapsed = cb.FadeDuration;
            g.SetStateTint(target);
            initialised = true;
            return;
        }
        if (target != tintTo)
        {
            tintFrom = g.TintColor;
            tintTo = target;
            tintElapsed = 0f;
        }
    }

    internal override void ResetEngineStateForClone()
    {
        base.ResetEngineStateForClone();
        IsPointerDown = false;
        IsPointerInside = false;
        HasSelection = false;
        initialised = false;
        scaleNow = 1f;
        tinted = null;
    }
}
