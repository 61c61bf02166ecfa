using System.Numerics;

namespace Zentrel.Engine;

/// <summary>
/// The transform of a UI element: a rectangle placed inside its parent's rectangle by anchors (fractions of
/// the parent), a pivot (fraction of its own size), an anchored position and a size delta. Units are canvas
/// units, y up, origin at the bottom left of the canvas.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Bumped whenever a layout value changes.</summary>
    public int LayoutVersion { get; private set; }

    /// <summary>Lower-left anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { anchorMin = value; Changed(); }
    }

    /// <summary>Upper-right anchor as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { anchorMax = value; Changed(); }
    }

    /// <summary>Pivot as a fraction of the own rectangle.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set { pivot = value; Changed(); }
    }

    /// <summary>Offset of the pivot from the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set { anchoredPosition = value; Changed(); }
    }

    /// <summary>Size added to the anchors' span.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { sizeDelta = value; Changed(); }
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offsetMax = OffsetMax;
            sizeDelta = offsetMax - value;
            anchoredPosition = value + sizeDelta * pivot;
            Changed();
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offsetMin = OffsetMin;
            sizeDelta = value - offsetMin;
            anchoredPosition = offsetMin + sizeDelta * pivot;
            Changed();
        }
    }

    /// <summary>Sets a size along one axis (0 horizontal, 1 vertical), keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect().Size;
        if (axis == 0)
        {
            sizeDelta.X = size - parentSize.X * (anchorMax.X - anchorMin.X);
        }
        else
        {
            sizeDelta.Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y);
        }
        Changed();
    }

    /// <summary>Stretches over the whole parent with no margins.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
        Changed();
    }

    /// <summary>
    /// The rectangle in canvas units: where the parent rectangle is the given one. Scale of this transform
    /// scales the rectangle about its pivot; the local position's x/y add to the anchored position.
    /// </summary>
    public UiRect ComputeRect(UiRect parentRect)
    {
        var refMin = parentRect.Min + parentRect.Size * anchorMin;
        var refMax = parentRect.Min + parentRect.Size * anchorMax;
        var size = (refMax - refMin) + sizeDelta;
        var anchorRef = refMin + (refMax - refMin) * pivot;
        var pivotPos = anchorRef + anchoredPosition;
        var min = pivotPos - size * pivot;
        return new UiRect(min, size);
    }

    /// <summary>The parent's rectangle in canvas units (the root's is the canvas rectangle).</summary>
    public UiRect ParentRect()
    {
        if (Parent is RectTransform pr)
        {
            return pr.GetRect();
        }
        return RootRectProvider?.Invoke(this) ?? new UiRect(Vector2.Zero, new Vector2(Screen.Width, Screen.Height));
    }

    /// <summary>This rectangle in canvas units, resolved through the parents.</summary>
    public UiRect GetRect() => ComputeRect(ParentRect());

    /// <summary>Width and height of the rectangle.</summary>
    public Vector2 Size => GetRect().Size;

    /// <summary>Gives the rectangle of a root rect transform (set by the UI layer for canvases).</summary>
    public static Func<RectTransform, UiRect?>? RootRectProvider { get; set; }

    internal override void CopyFrom(Transform from)
    {
        CopyLocalPose(from);
        if (from is RectTransform r)
        {
            anchorMin = r.anchorMin;
            anchorMax = r.anchorMax;
            pivot = r.pivot;
            anchoredPosition = r.anchoredPosition;
            sizeDelta = r.sizeDelta;
            Changed();
        }
    }

    private void Changed()
    {
        LayoutVersion++;
        MarkDirty();
    }

    /// <inheritdoc />
    protected override void OnPoseChanged() => LayoutVersion++;
}
