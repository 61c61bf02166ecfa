using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.Game.Runtime.UI;

/// <summary>
/// A second place for a UI element on a landscape window, where the column laid out for a phone held upright is
/// too short for its screens stacked one over the other: an anchor, a position from it and a scale. The authored
/// placement comes back when the window turns portrait again.
/// </summary>
public sealed class OrientationPlacement : Behaviour
{
    public Vector2 landscapeAnchor = new(0.5f, 0.5f);
    public Vector2 landscapePosition;
    public float landscapeScale = 1f;

    private bool captured;
    private Vector2 anchorMin, anchorMax, position;
    private Vector3 scale;
    private int shown = -1;

    protected override void Awake() => Apply();

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (Transform is not RectTransform rt || Screen.Width <= 0 || Screen.Height <= 0)
        {
            return;
        }
        if (!captured)
        {
            captured = true;
            anchorMin = rt.AnchorMin;
            anchorMax = rt.AnchorMax;
            position = rt.AnchoredPosition;
            scale = rt.LocalScale;
        }
        int wanted = Screen.Width > Screen.Height ? 1 : 0;
        if (wanted == shown)
        {
            return;
        }
        shown = wanted;
        if (wanted == 1)
        {
            rt.AnchorMin = rt.AnchorMax = landscapeAnchor;
            rt.AnchoredPosition = landscapePosition;
            rt.LocalScale = scale * landscapeScale;
        }
        else
        {
            rt.AnchorMin = anchorMin;
            rt.AnchorMax = anchorMax;
            rt.AnchoredPosition = position;
            rt.LocalScale = scale;
        }
    }
}
