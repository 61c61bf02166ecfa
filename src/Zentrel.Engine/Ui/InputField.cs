using System.Numerics;
using System.Text;

namespace Zentrel.Engine.Ui;

/// <summary>
/// A one-line text entry. A press on it (or <see cref="ActivateInputField"/>) gives it the keyboard focus; typed
/// characters (<see cref="InputState.InputString"/>) are inserted at the caret, filtered by
/// <see cref="ContentType"/> and cut at <see cref="CharacterLimit"/>; Backspace and Delete remove, Left, Right,
/// Home and End move the caret, Enter submits and ends the edit. The text shows in <see cref="TextComponent"/>,
/// the <see cref="Placeholder"/> while it is empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private const float RepeatDelay = 0.5f;
    private const float RepeatInterval = 0.05f;

    private string text = "";
    private int characterLimit;
    private InputContentType contentType;
    private int caretPosition;
    private bool focused;
    private float blinkStart;
    private TextLabel? textComponent;
    private Key repeatKey;
    private float repeatAt;
    private UiValueEvent<string> onValueChanged = new();
    private UiValueEvent<string> onEndEdit = new();
    private UiValueEvent<string> onSubmit = new();
    private StringBuilder builder = new();

    /// <summary>The label that shows the text (its rich text is switched off).</summary>
    public TextLabel? TextComponent
    {
        get => textComponent;
        set
        {
            textComponent = value;
            if (value.Alive())
            {
                value.RichText = false;
                value.clipToRect = true;
            }
            Refresh();
        }
    }

    /// <summary>Shown instead of the text while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>The text; setting it filters and cuts it like typing does, and tells the listeners when it changes.</summary>
    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    /// <summary>Most characters (UTF-16 units) the text may hold; 0 means no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            SetText(text, notify: true);
        }
    }

    /// <summary>Which characters are accepted.</summary>
    public InputContentType ContentType
    {
        get => contentType;
        set
        {
            contentType = value;
            SetText(text, notify: true);
        }
    }

    /// <summary>Accepts focus but no edits.</summary>
    public bool ReadOnly { get; set; }

    /// <summary>Caret blinks per second (0: always shown).</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    /// <summary>Caret width in canvas units.</summary>
    public float CaretWidth { get; set; } = 3f;

    /// <summary>Caret colour; the text's colour when not set.</summary>
    public Color? CaretColor { get; set; }

    /// <summary>Index in the text before which typing inserts.</summary>
    public int CaretPosition
    {
        get => caretPosition;
        set
        {
            caretPosition = Math.Clamp(value, 0, text.Length);
            RestartBlink();
        }
    }

    /// <summary>True while the field has the keyboard focus.</summary>
    public bool IsFocused => focused;

    /// <summary>True when the caret is drawn this frame (focused and in the visible half of its blink).</summary>
    public bool CaretVisible
    {
        get
        {
            if (!focused || ReadOnly)
            {
                return false;
            }
            if (CaretBlinkRate <= 0f)
            {
                return true;
            }
            float t = (Now() - blinkStart) * CaretBlinkRate;
            return t - MathF.Floor(t) < 0.5f;
        }
    }

    /// <summary>Listeners told of every change of the text.</summary>
    public UiValueEvent<string> OnValueChanged => onValueChanged;

    /// <summary>Listeners told when an edit ends (Enter, focus lost, deactivated), with the text.</summary>
    public UiValueEvent<string> OnEndEdit => onEndEdit;

    /// <summary>Listeners told when Enter submits the text.</summary>
    public UiValueEvent<string> OnSubmit => onSubmit;

    /// <summary>Sets the text without telling the listeners (filtered and cut the same way).</summary>
    public void SetTextWithoutNotify(string? value) => SetText(value, notify: false);

    /// <summary>Gives the field the keyboard focus (selecting it), with the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable())
        {
            return;
        }
        Select();
        if (!focused)
        {
            focused = true;
            caretPosition = text.Length;
        }
        RestartBlink();
    }

    /// <summary>Takes the focus away; ends the edit when it had the focus.</summary>
    public void DeactivateInputField()
    {
        if (!focused)
        {
            return;
        }
        focused = false;
        repeatKey = Key.None;
        if (textComponent.Alive())
        {
            textComponent.scrollX = 0f;
        }
        onEndEdit.Invoke(text);
    }

    /// <inheritdoc />
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable())
        {
            return;
        }
        bool was = focused;
        ActivateInputField();
        if (was || focused)
        {
            caretPosition = CaretFromScreen(eventData.Position);
            RestartBlink();
        }
    }

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData)
    {
    }

    /// <inheritdoc />
    public override void OnDeselect()
    {
        base.OnDeselect();
        DeactivateInputField();
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    /// <inheritdoc />
    protected internal override void Update()
    {
        base.Update();
        if (!focused)
        {
            return;
        }
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        var input = World.Input;
        if (!ReadOnly)
        {
            var typed = input.InputString;
            for (int i = 0; i < typed.Length; i++)
            {
                // Control characters come as keys, not as typed text.
                if (!char.IsControl(typed[i]))
                {
                    Insert(typed[i]);
                }
            }
        }
        if (Pressed(input, Key.Backspace) && !ReadOnly && caretPosition > 0)
        {
            int n = caretPosition >= 2 && char.IsLowSurrogate(text[caretPosition - 1]) && char.IsHighSurrogate(text[caretPosition - 2]) ? 2 : 1;
            caretPosition -= n;
            ReplaceText(text.Remove(caretPosition, n));
        }
        if (Pressed(input, Key.Delete) && !ReadOnly && caretPosition < text.Length)
        {
            int n = caretPosition + 1 < text.Length && char.IsHighSurrogate(text[caretPosition]) && char.IsLowSurrogate(text[caretPosition + 1]) ? 2 : 1;
            ReplaceText(text.Remove(caretPosition, n));
        }
        if (Pressed(input, Key.Left))
        {
            CaretPosition = caretPosition - 1;
        }
        if (Pressed(input, Key.Right))
        {
            CaretPosition = caretPosition + 1;
        }
        if (input.GetKeyDown(Key.Home))
        {
            CaretPosition = 0;
        }
        if (input.GetKeyDown(Key.End))
        {
            CaretPosition = text.Length;
        }
        if (input.GetKeyDown(Key.Enter) && focused)
        {
            onSubmit.Invoke(text);
            DeactivateInputField();
        }
        ScrollToCaret();
    }

    /// <summary>The caret's rectangle in screen pixels; false when it is not drawn.</summary>
    public bool TryGetCaretRect(out UiRect rect, out Color color)
    {
        rect = default;
        color = default;
        var label = textComponent;
        if (!CaretVisible || !label.Alive() || !label.IsActiveAndEnabled)
        {
            return false;
        }
        var local = CaretLocal(label, out float height);
        var rt = label.RectTransform;
        var a = rt.TransformPoint(new Vector3(local.X - label.scrollX, local.Y, 0f));
        float s = rt.LossyScale.X;
        float w = MathF.Max(1f, CaretWidth * s);
        rect = new UiRect(new Vector2(a.X - w * 0.5f, a.Y), new Vector2(w, height * rt.LossyScale.Y));
        color = CaretColor ?? label.Color;
        return true;
    }

    private static readonly Key[] RepeatKeys = { Key.Backspace, Key.Delete, Key.Left, Key.Right };

    // A key press, or a held key repeating after a delay.
    private bool Pressed(InputState input, Key key)
    {
        float now = Now();
        if (input.GetKeyDown(key))
        {
            repeatKey = key;
            repeatAt = now + RepeatDelay;
            return true;
        }
        if (repeatKey == key && input.GetKey(key) && now >= repeatAt)
        {
            repeatAt = now + RepeatInterval;
            return true;
        }
        if (repeatKey == key && !input.GetKey(key))
        {
            repeatKey = Key.None;
        }
        return false;
    }

    private void Insert(char c)
    {
        if (characterLimit > 0 && text.Length >= characterLimit)
        {
            return;
        }
        if (!Accepts(c, caretPosition, text))
        {
            return;
        }
        ReplaceText(text.Insert(caretPosition, c.ToString()));
        caretPosition++;
        RestartBlink();
    }

    private bool Accepts(char c, int position, string current) => contentType switch
    {
        InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && position == 0 && !current.Contains('-')),
        InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        _ => !char.IsControl(c),
    };

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        builder.Clear();
        for (int i = 0; i < value.Length; i++)
        {
            if (characterLimit > 0 && builder.Length >= characterLimit)
            {
                break;
            }
            char c = value[i];
            if (Accepts(c, builder.Length, builder.ToString()))
            {
                builder.Append(c);
            }
        }
        // Never cut a surrogate pair in half at the limit.
        if (builder.Length > 0 && char.IsHighSurrogate(builder[^1]))
        {
            builder.Length--;
        }
        var filtered = builder.ToString();
        bool changed = !string.Equals(filtered, text, StringComparison.Ordinal);
        text = filtered;
        caretPosition = Math.Clamp(caretPosition, 0, text.Length);
        Refresh();
        if (changed && notify)
        {
            onValueChanged.Invoke(text);
        }
    }

    private void ReplaceText(string value)
    {
        text = value;
        caretPosition = Math.Clamp(caretPosition, 0, text.Length);
        Refresh();
        RestartBlink();
        onValueChanged.Invoke(text);
    }

    private void Refresh()
    {
        if (textComponent.Alive())
        {
            textComponent.Text = text;
        }
        if (Placeholder.Alive())
        {
            Placeholder.Enabled = text.Length == 0;
        }
    }

    private void RestartBlink() => blinkStart = Now();

    private float Now() => owner?.World?.Time.UnscaledTime ?? 0f;

    private int CaretFromScreen(Vector2 screen)
    {
        var label = textComponent;
        if (!label.Alive())
        {
            return text.Length;
        }
        var local = label.RectTransform.ScreenPointToLocalPoint(screen);
        float x = local.X + label.scrollX;
        var glyphs = label.Layout.Glyphs;
        for (int i = 0; i < glyphs.Length; i++)
        {
            var g = glyphs[i];
            if (g.SourceIndex >= 0 && x < g.X + g.Advance * 0.5f)
            {
                return g.SourceIndex;
            }
        }
        return text.Length;
    }

    // The caret's foot (x at the insertion point, y at the line's bottom) in the label's local units.
    private Vector2 CaretLocal(TextLabel label, out float height)
    {
        var layout = label.Layout;
        var m = TextMeasurer.Current.Metrics(label.Font, label.FontSizeUsed);
        height = m.Ascent + m.Descent;
        var lines = layout.Lines;
        var glyphs = layout.Glyphs;
        if (lines.Length == 0 || glyphs.Length == 0)
        {
            var rect = label.RectTransform.Rect;
            var margins = label.Margins;
            float left = rect.Min.X + margins.X, right = rect.Max.X - margins.Z;
            float bottom = rect.Min.Y + margins.W, top = rect.Max.Y - margins.Y;
            int h = (int)label.Alignment % 3, v = (int)label.Alignment / 3;
            float x = h == 0 ? left : h == 1 ? (left + right) * 0.5f : right;
            float y = v == 0 ? top - height : v == 1 ? (top + bottom - height) * 0.5f : bottom;
            // An empty field whose hint is shown: the caret stands where the hint's text begins, not on top of it.
            if (Placeholder is TextLabel hint && hint.Alive() && hint.IsActiveAndEnabled && hint.Layout.Lines.Length > 0)
            {
                var start = hint.RectTransform.TransformPoint(new Vector3(hint.Layout.Lines[0].X, 0f, 0f));
                x = label.RectTransform.InverseTransformPoint(start).X - CaretWidth;
            }
            return new Vector2(x, y);
        }
        var line = lines[0];
        float cx = line.X;
        for (int i = 0; i < glyphs.Length; i++)
        {
            var g = glyphs[i];
            if (g.SourceIndex < 0)
            {
                continue;
            }
            if (g.SourceIndex >= caretPosition)
            {
                cx = g.X;
                break;
            }
            cx = g.X + g.Advance;
        }
        return new Vector2(cx, line.BaselineY - line.Descent);
    }

    private void ScrollToCaret()
    {
        var label = textComponent;
        if (!label.Alive() || label.WordWrapping)
        {
            return;
        }
        var rect = label.RectTransform.Rect;
        var margins = label.Margins;
        float left = rect.Min.X + margins.X, right = rect.Max.X - margins.Z;
        var layout = label.Layout;
        if (layout.Width <= right - left + 1e-3f)
        {
            label.scrollX = 0f;
            return;
        }
        float cx = CaretLocal(label, out _).X;
        if (cx - label.scrollX > right)
        {
            label.scrollX = cx - right;
        }
        else if (cx - label.scrollX < left)
        {
            label.scrollX = cx - left;
        }
    }

    internal override void ResetEngineStateForClone()
    {
        base.ResetEngineStateForClone();
        focused = false;
        repeatKey = Key.None;
        builder = new StringBuilder();
        onValueChanged = onValueChanged.Clone();
        onEndEdit = onEndEdit.Clone();
        onSubmit = onSubmit.Clone();
    }
}
