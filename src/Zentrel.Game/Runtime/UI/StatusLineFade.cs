using Zentrel.Engine;
using Zentrel.Engine.Ui;

namespace Zentrel.Game.Runtime.UI;

/// <summary>
/// Lets a message line fade away a while after its text changes, so that an old message does not linger on the
/// screen. The text itself stays as it was written. With a <see cref="backdrop"/> the line sits on it, as a toast
/// does: the backdrop hugs the text (plus <see cref="padding"/>) and fades with it, so the line reads over the board.
/// </summary>
public sealed class StatusLineFade : Behaviour
{
    public TextLabel? label;
    public float holdSeconds = 2.2f;
    public float fadeSeconds = 0.45f;
    public Image? backdrop;
    public System.Numerics.Vector2 padding = new(36f, 14f);

    private string? shownText;
    private float shownAt;
    private float baseAlpha = 1f;
    private float backdropAlpha = 1f;
    private string? fittedText;

    protected override void Awake()
    {
        label ??= GetComponent<TextLabel>();
        if (label.Alive())
        {
            baseAlpha = label.Color.A;
        }
        if (backdrop.Alive())
        {
            backdropAlpha = backdrop.Color.A;
        }
        // Whatever the scene starts with is not news.
        shownAt = -holdSeconds - fadeSeconds;
        shownText = label.Alive() ? label.Text : null;
    }

    /// <summary>Shows the line at full strength again, restarting its time (for a message repeated word for word).</summary>
    public void ShowAgain()
    {
        shownText = label.Alive() ? label.Text : null;
        shownAt = Time.UnscaledTime;
    }

    protected override void LateUpdate()
    {
        if (!label.Alive())
        {
            return;
        }
        var text = label.Text;
        if (!ReferenceEquals(text, shownText))
        {
            shownText = text;
            shownAt = Time.UnscaledTime;
        }
        float age = Time.UnscaledTime - shownAt;
        float k = age <= holdSeconds ? 1f : 1f - Ease.Progress(age - holdSeconds, fadeSeconds);
        var c = label.Color;
        float a = baseAlpha * k;
        if (c.A != a)
        {
            label.Color = c.WithAlpha(a);
        }
        if (backdrop.Alive())
        {
            bool show = k > 0f && !string.IsNullOrEmpty(text);
            if (backdrop.SceneObject.ActiveSelf != show)
            {
                backdrop.SceneObject.SetActive(show);
            }
            if (show)
            {
                if (!ReferenceEquals(text, fittedText))
                {
                    FitBackdrop();
                    fittedText = text;
                }
                float b = backdropAlpha * k;
                if (backdrop.Color.A != b)
                {
                    backdrop.Color = backdrop.Color.WithAlpha(b);
                }
            }
        }
    }

    // The backdrop takes the label's line: from where the text starts to where it ends, in the label's own frame.
    private void FitBackdrop()
    {
        var l = label!.RectTransform!;
        var b = backdrop!.RectTransform!;
        float width = MathF.Min(label.PreferredWidth, l.SizeDelta.X);
        float height = MathF.Min(label.FontSize * 1.3f, l.SizeDelta.Y);
        float left = l.AnchoredPosition.X - l.SizeDelta.X * l.Pivot.X;
        float start = label.Alignment switch
        {
            TextAlignment.MiddleCenter or TextAlignment.TopCenter or TextAlignment.BottomCenter => left + (l.SizeDelta.X - width) * 0.5f,
            TextAlignment.MiddleRight or TextAlignment.TopRight or TextAlignment.BottomRight => left + l.SizeDelta.X - width,
            _ => left,
        };
        b.AnchorMin = l.AnchorMin;
        b.AnchorMax = l.AnchorMax;
        b.Pivot = new System.Numerics.Vector2(0f, 0.5f);
        b.AnchoredPosition = new System.Numerics.Vector2(start - padding.X, l.AnchoredPosition.Y + (0.5f - l.Pivot.Y) * l.SizeDelta.Y);
        b.SizeDelta = new System.Numerics.Vector2(width + 2f * padding.X, height + 2f * padding.Y);
    }
}
