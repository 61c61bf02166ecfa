using Zentrel.Engine;
using Zentrel.Engine.Ui;

namespace Zentrel.Game.Runtime.UI;

/// <summary>
/// Keeps the menus' column whole on any window: screens taller than the reference keep its width, wider ones
/// keep its height (and the menus widen into the extra width).
/// </summary>
public sealed class CanvasRatioMatch : Behaviour
{
    public CanvasScaler? scaler;

    protected override void Awake() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        scaler ??= GetComponent<CanvasScaler>();
        if (!scaler.Alive() || Screen.Width <= 0 || Screen.Height <= 0)
        {
            return;
        }
        var reference = scaler.ReferenceResolution;
        float match = Screen.Width / (float)Screen.Height > reference.X / reference.Y ? 1f : 0f;
        if (scaler.MatchWidthOrHeight != match)
        {
            scaler.MatchWidthOrHeight = match;
        }
    }
}
