using System.Numerics;

namespace Zentrel.Engine.Ui;

/// <summary>
/// A slider: a value between <see cref="MinValue"/> and <see cref="MaxValue"/> (whole numbers optional), shown by
/// stretching <see cref="FillRect"/> and moving <see cref="HandleRect"/>; pressing or dragging along it sets the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private bool wholeNumbers;
    private SliderDirection direction = SliderDirection.LeftToRight;
    private UiValueEvent<float> onValueChanged = new();
    private Vector2 grabOffset;

    /// <summary>The value at the start of the track.</summary>
    public float MinValue
    {
        get => minValue;
        set
        {
            if (!float.IsFinite(value))
            {
                return;
            }
            minValue = value;
            Set(this.value, notify: true);
        }
    }

    /// <summary>The value at the end of the track.</summary>
    public float MaxValue
    {
        get => maxValue;
        set
        {
            if (!float.IsFinite(value))
            {
                return;
            }
            maxValue = value;
            Set(this.value, notify: true);
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, notify: true);
        }
    }

    /// <summary>The value, kept within the range; setting it tells the listeners when it changes. NaN is ignored.</summary>
    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => MathF.Abs(maxValue - minValue) < 1e-12f ? 0f : MathUtil.Clamp01((value - minValue) / (maxValue - minValue));
        set => Value = minValue + (maxValue - minValue) * MathUtil.Clamp01(value);
    }

    /// <summary>Which way the value grows.</summary>
    public SliderDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            UpdateVisuals();
        }
    }

    /// <summary>Stretched from the start of its parent to the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Moved along its parent to the value; dragging is measured along the handle's parent.</summary>
    public RectTransform? HandleRect { get; set; }

    /// <summary>Listeners of value changes.</summary>
    public UiValueEvent<float> OnValueChanged => onValueChanged;

    /// <summary>Sets the value without telling the listeners.</summary>
    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    /// <inheritdoc />
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable())
        {
            return;
        }
        grabOffset = Vector2.Zero;
        if (HandleRect.Alive() && HandleRect.ContainsScreenPoint(eventData.Position))
        {
            // Grabbing the handle off-centre must not make it jump.
            grabOffset = HandleRect.ScreenPointToLocalPoint(eventData.Position) - HandleRect.Rect.Center;
        }
        else
        {
            Track(eventData.Position);
        }
    }

    /// <inheritdoc />
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    /// <inheritdoc />
    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable() && eventData.PointerPress == owner)
        {
            Track(eventData.Position);
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void Track(Vector2 screenPoint)
    {
        var area = HandleRect.Alive() ? HandleRect.Parent as RectTransform : FillRect.Alive() ? FillRect.Parent as RectTransform : null;
        area ??= SceneObject.Transform as RectTransform;
        if (area is null)
        {
            return;
        }
        var rect = area.Rect;
        var local = area.ScreenPointToLocalPoint(screenPoint) - LocalGrabOffset(area);
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        float t = vertical
            ? (rect.Height <= 0f ? 0f : (local.Y - rect.Min.Y) / rect.Height)
            : (rect.Width <= 0f ? 0f : (local.X - rect.Min.X) / rect.Width);
        t = MathUtil.Clamp01(t);
        if (direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom)
        {
            t = 1f - t;
        }
        NormalizedValue = t;
    }

    private Vector2 LocalGrabOffset(RectTransform area)
    {
        if (grabOffset == Vector2.Zero || !HandleRect.Alive())
        {
            return Vector2.Zero;
        }
        // The grab offset is in the handle's units; the track's units may differ by the handle's scale.
        var s = HandleRect.LocalScale;
        return new Vector2(grabOffset.X * s.X, grabOffset.Y * s.Y);
    }

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v))
        {
            return;
        }
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers)
        {
            v = MathF.Round(v);
            v = Math.Clamp(v, MathF.Ceiling(lo), MathF.Floor(hi) < MathF.Ceiling(lo) ? MathF.Ceiling(lo) : MathF.Floor(hi));
        }
        bool changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify)
        {
            onValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        bool reverse = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        int axis = vertical ? 1 : 0;
        if (FillRect.Alive())
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (reverse)
            {
                SetAxis(ref min, axis, 1f - t);
            }
            else
            {
                SetAxis(ref max, axis, t);
            }
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect.Alive())
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = reverse ? 1f - t : t;
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }

    internal override void ResetEngineStateForClone()
    {
        base.ResetEngineStateForClone();
        onValueChanged = onValueChanged.Clone();
    }
}
