using Zentrel.Engine;
using Zentrel.Engine.Ui;
using System.Numerics;

namespace Zentrel.Game.Runtime.UI;

/// <summary>
/// Keeps the menus' column whole on any window: screens taller than the reference keep its width, wider ones
/// keep its height (and the menus widen into the extra width). On a landscape window the canvas is made less tall
/// than the reference, down to <see cref="landscapeHeight"/> units, so the menus scale with the window's height
/// rather than shrinking to a strip laid out for a phone held upright.
/// </summary>
public sealed class CanvasRatioMatch : Behaviour
{
    public CanvasScaler? scaler;

    /// <summary>Canvas units a landscape window of 16:10 or wider is tall (0: always the reference height).</summary>
    public float landscapeHeight;

    private const float FullLandscapeAspect = 1.6f;

    private Vector2 authoredReference;

    protected override void Awake() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        scaler ??= GetComponent<CanvasScaler>();
        if (!scaler.Alive() || Screen.Width <= 0 || Screen.Height <= 0)
        {
            return;
        }
        if (authoredReference == Vector2.Zero)
        {
            authoredReference = scaler.ReferenceResolution;
        }
        var reference = authoredReference;
        float aspect = Screen.Width / (float)Screen.Height;
        float match = aspect > reference.X / reference.Y ? 1f : 0f;
        if (scaler.MatchWidthOrHeight != match)
        {
            scaler.MatchWidthOrHeight = match;
        }
        // From square on, the canvas gets shorter as the window widens, reaching landscapeHeight at 16:10.
        float height = reference.Y;
        if (landscapeHeight > 0f && aspect > 1f)
        {
            float t = MathF.Min(1f, (aspect - 1f) / (FullLandscapeAspect - 1f));
            height = reference.Y + (landscapeHeight - reference.Y) * t;
        }
        if (scaler.ReferenceResolution.Y != height)
        {
            scaler.ReferenceResolution = new Vector2(reference.X, height);
        }
    }
}
