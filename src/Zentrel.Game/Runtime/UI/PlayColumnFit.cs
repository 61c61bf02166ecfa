using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.Game.Runtime.UI;

/// <summary>
/// Keeps its rectangle a centred column of the parent: the parent's full width on portrait screens, at most
/// <see cref="maxAspect"/> times the parent's height on wide ones. Controls placed at the column's edges (the zoom
/// slider, the booster dock) then stay beside the board instead of drifting to the far sides of a wide window.
/// On a window wide enough for the board to stand beside its rows they go to the window's edges instead.
/// </summary>
public sealed class PlayColumnFit : Behaviour
{
    /// <summary>Widest column as a multiple of the parent's height.</summary>
    public float maxAspect = 1f;

    /// <summary>From this width over height on the column is the parent's full width (0: never): the board then
    /// stands beside its rows and the controls go to the window's edges, clear of both.</summary>
    public float fullWidthFromAspect;

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (SceneObject.RectTransform is not { } rt || rt.Parent is not RectTransform parent)
        {
            return;
        }
        var size = parent.Rect.Size;
        bool full = fullWidthFromAspect > 0f && Screen.Height > 0 && Screen.Width >= Screen.Height * fullWidthFromAspect;
        float width = full ? size.X : MathF.Min(size.X, size.Y * MathF.Max(0.1f, maxAspect));
        var offset = new Vector2(-width * 0.5f, 0f);
        if (rt.AnchorMin != new Vector2(0.5f, 0f) || rt.AnchorMax != new Vector2(0.5f, 1f) || rt.OffsetMin != offset)
        {
            rt.AnchorMin = new Vector2(0.5f, 0f);
            rt.AnchorMax = new Vector2(0.5f, 1f);
            rt.OffsetMin = offset;
            rt.OffsetMax = new Vector2(width * 0.5f, 0f);
        }
    }
}
