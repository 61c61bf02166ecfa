using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.Game.Runtime.UI;

/// <summary>
/// Keeps its rectangle a centred column of the parent: the parent's full width on portrait screens, at most
/// <see cref="maxAspect"/> times the parent's height on wide ones. Controls placed at the column's edges (the zoom
/// slider, the booster dock) then stay beside the board instead of drifting to the far sides of a wide window.
/// </summary>
public sealed class PlayColumnFit : Behaviour
{
    /// <summary>Widest column as a multiple of the parent's height.</summary>
    public float maxAspect = 1f;

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (SceneObject.RectTransform is not { } rt || rt.Parent is not RectTransform parent)
        {
            return;
        }
        var size = parent.Rect.Size;
        float width = MathF.Min(size.X, size.Y * MathF.Max(0.1f, maxAspect));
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
