using Zentrel.Engine;
using Zentrel.Engine.Ui;

namespace Zentrel.Game.Runtime.UI;

/// <summary>
/// Lets a message line fade away a while after its text changes, so that an old message does not linger on the
/// screen. The text itself stays as it was written.
/// </summary>
public sealed class StatusLineFade : Behaviour
{
    public TextLabel? label;
    public float holdSeconds = 2.2f;
    public float fadeSeconds = 0.45f;

    private string? shownText;
    private float shownAt;
    private float baseAlpha = 1f;

    protected override void Awake()
    {
        label ??= GetComponent<TextLabel>();
        if (label.Alive())
        {
            baseAlpha = label.Color.A;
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
    }
}
