/*
 * Checks the text field: filtering of typed and assigned text, caret movement, the placeholder,
 * and how focus is gained and lost. The Field helper builds a complete input box on the fixture's
 * canvas, which the tests focus by a click or by ActivateInputField. Keys and characters go
 * through Host.Input and reach the field only in the steps that follow. Change, submit and end
 * events are collected through listeners where their order or text matters.
 */
using System.Numerics;
using Zentrel.Engine.Ui;

namespace Zentrel.Engine.Tests.Ui;

public class InputFieldTests
{
    /// <summary>
    /// Builds the box around (270, 600), the point the tests click, with a text label and a
    /// placeholder as its children. It steps once before returning, so the field is laid out when
    /// the input comes.
    /// </summary>
    private static (InputField Field, Image Placeholder) Field(UiFixture ui)
    {
        var box = UiFixture.AddImage("Input", ui.Canvas.Transform, new Vector2(270, 600), new Vector2(400, 80));
        var field = box.SceneObject.AddComponent<InputField>();
        field.TargetGraphic = box;
        var label = UiFixture.Rect("Text", box.Transform, new Vector2(200, 40), new Vector2(380, 60)).AddComponent<TextLabel>();
        label.WordWrapping = false;
        var placeholder = UiFixture.AddImage("Placeholder", box.Transform, new Vector2(200, 40), new Vector2(380, 60));
        field.TextComponent = label;
        field.Placeholder = placeholder;
        ui.Host.Step();
        return (field, placeholder);
    }

    /// <summary>
    /// A limit of 0 means no limit. For whole numbers a minus is kept only at the start, so
    /// "-12a-3" gives "-123". The limit counts the characters that survive the filter: "ab-c d_e1"
    /// loses its signs and space first and is then cut to "abcde".
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, 4, "abcdef", "abcd")]
    [InlineData(InputContentType.Standard, 0, "a b!é", "a b!é")]
    [InlineData(InputContentType.IntegerNumber, 0, "-12a-3", "-123")]
    [InlineData(InputContentType.Alphanumeric, 5, "ab-c d_e1", "abcde")]
    public void Typing_and_setting_the_text_respect_the_character_limit_and_content_type(InputContentType type, int limit, string typed, string expected)
    {
        using var ui = new UiFixture();
        var (field, _) = Field(ui);
        field.ContentType = type;
        field.CharacterLimit = limit;

        ui.Click(new Vector2(270, 600));
        Assert.True(field.IsFocused);
        ui.Host.Input.Type(typed);
        ui.Host.Step();
        Assert.Equal(expected, field.Text);
        Assert.Equal(expected, field.TextComponent!.Text);

        // Emptied first, so the next assignment has to produce the text itself: setting from code
        // must filter just as typing does.
        field.Text = "";
        field.Text = typed;
        Assert.Equal(expected, field.Text);
    }

    [Fact]
    public void Editing_keys_move_the_caret_and_enter_submits_and_ends_the_edit()
    {
        using var ui = new UiFixture();
        var (field, placeholder) = Field(ui);
        var events = new List<string>();
        field.OnValueChanged.AddListener(t => events.Add("changed " + t));
        field.OnSubmit.AddListener(t => events.Add("submit " + t));
        field.OnEndEdit.AddListener(t => events.Add("end " + t));

        // Typing before the field has the focus goes nowhere.
        ui.Host.Input.Type("x");
        ui.Host.Step();
        Assert.Equal("", field.Text);
        Assert.True(placeholder.Enabled);

        field.ActivateInputField();
        ui.Host.Input.Type("CODE");
        ui.Host.Input.PressKey(Key.Backspace);
        ui.Host.Input.PressKey(Key.Left);
        ui.Host.Input.Type("X");
        // Backspace leaves "COD", Left puts the caret before the D, and X goes in there, which
        // leaves the caret at 3.
        ui.Host.Steps(6);
        Assert.Equal("COXD", field.Text);
        Assert.Equal(3, field.CaretPosition);
        Assert.False(placeholder.Enabled);
        Assert.True(field.TryGetCaretRect(out var caret, out _));
        Assert.True(caret.Height > 0);

        ui.Host.Input.PressKey(Key.Enter);
        ui.Host.Steps(2);
        Assert.False(field.IsFocused);
        // Every typed character raises its own change, though four came from one call. Moving the
        // caret raises none, and submit comes before end.
        Assert.Equal(new[] { "changed C", "changed CO", "changed COD", "changed CODE", "changed COD", "changed COXD", "submit COXD", "end COXD" }, events);
    }

    [Fact]
    public void An_empty_centred_field_puts_its_caret_before_its_hint_not_across_it()
    {
        using var ui = new UiFixture();
        var (field, image) = Field(ui);
        var label = field.TextComponent!;
        label.Alignment = TextAlignment.MiddleCenter;
        // Shares the label's parent, rectangle and alignment, so a caret simply centred in the
        // empty field would cut through the hint.
        var hint = UiFixture.Rect("Hint", image.Transform.Parent!, new Vector2(200, 40), new Vector2(380, 60)).AddComponent<TextLabel>();
        hint.Text = "Enter code";
        hint.Alignment = TextAlignment.MiddleCenter;
        field.Placeholder = hint;
        field.CaretBlinkRate = 0f;
        field.ActivateInputField();
        ui.Host.Step();

        Assert.True(field.TryGetCaretRect(out var caret, out _));
        // The line's X is local to the hint, so it is converted to world space, which is in
        // pixels, to compare with the caret.
        var hintLeft = hint.RectTransform.TransformPoint(new Vector3(hint.Layout.Lines[0].X, 0f, 0f)).X;
        Assert.True(caret.Max.X <= hintLeft + 0.5f, $"caret ends at {caret.Max.X}, the hint starts at {hintLeft}");
        // Bounds the other side: the caret must stand close to the hint, not at the far edge of
        // the box.
        Assert.True(caret.Max.X >= hintLeft - 3f * field.CaretWidth);

        // Once typed, the caret follows the text again.
        ui.Host.Input.Type("AB");
        ui.Host.Step();
        Assert.True(field.TryGetCaretRect(out var typed, out _));
        Assert.True(typed.Min.X > hintLeft);
    }

    [Fact]
    public void A_press_elsewhere_takes_the_focus_away()
    {
        using var ui = new UiFixture();
        var (field, _) = Field(ui);
        // Starts as null so that an end event with empty text can be told from no event at all.
        string? ended = null;
        field.OnEndEdit.AddListener(t => ended = t);

        ui.Click(new Vector2(270, 600));
        Assert.True(field.IsFocused);
        Assert.Same(field, ui.Events.FocusedInputField);
        // This point is below the box, which covers y 560 to 640, and nothing else is there, so
        // the selection is cleared rather than moved.
        ui.Click(new Vector2(270, 100));

        Assert.False(field.IsFocused);
        Assert.Equal("", ended);
        Assert.Null(ui.Events.SelectedObject);
    }
}
