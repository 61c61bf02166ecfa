namespace Zentrel.Engine.Ui;

/// <summary>The tints a selectable gives its target graphic in each state, and how fast it fades between them.</summary>
/// <param name="Normal">Idle.</param>
/// <param name="Highlighted">The pointer is over it.</param>
/// <param name="Pressed">Held down.</param>
/// <param name="Selected">Focused (after a press).</param>
/// <param name="Disabled">Not interactable (itself or through a canvas group).</param>
/// <param name="ColorMultiplier">Multiplies every tint.</param>
/// <param name="FadeDuration">Seconds of unscaled time to fade to a new tint.</param>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled, float ColorMultiplier, float FadeDuration)
{
    /// <summary>
    /// White idle and selected (a tapped button must not stay tinted), slightly darker on hover, darker pressed,
    /// grey at half opacity disabled.
    /// </summary>
    public static ColorBlock Default { get; } = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        Color.White,
        new Color(0.78f, 0.78f, 0.78f, 0.5f),
        1f,
        0.1f);
}
