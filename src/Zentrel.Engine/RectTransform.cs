using System.Numerics;

namespace Zentrel.Engine;

/// <summary>
/// The transform of a UI element: a rectangle placed inside its parent's rectangle by anchors (fractions of
/// the parent), a pivot (fraction of its own size), an anchored position and a size delta, in the units of the
/// parent (canvas units below a canvas). The local position's x/y follow from that layout: the pivot sits at the
/// anchors' reference point plus the anchored position. Rotation and scale apply about the pivot as for any
/// transform; the world space of screen-overlay UI is screen pixels, origin bottom left, y up.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);

    // Layout against the parent's rectangle, recomputed after any change here or above.
    private bool layoutDirty = true;
    private Vector2 size;
    private Vector2 anchorReference;

    /// <summary>Bumped whenever a layout value or the pose changes (here or in an ancestor).</summary>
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

    /// <summary>The rectangle in its own units, relative to the pivot (x/y is the lower-left corner).</summary>
    public UiRect Rect
    {
        get
        {
            EnsureLayout();
            return new UiRect(-pivot * size, size);
        }
    }

    /// <summary>Width and height of the rectangle in its own units.</summary>
    public Vector2 Size
    {
        get
        {
            EnsureLayout();
            return size;
        }
    }

    /// <summary>Sets a size along one axis (0 horizontal, 1 vertical), keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float newSize)
    {
        var parentSize = ParentLocalRect().Size;
        if (axis == 0)
        {
            sizeDelta.X = newSize - parentSize.X * (anchorMax.X - anchorMin.X);
        }
        else
        {
            sizeDelta.Y = newSize - parentSize.Y * (anchorMax.Y - anchorMin.Y);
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
    /// Pure layout arithmetic: where this rectangle lies inside the given parent rectangle, before any
    /// rotation or scale of this transform. Same units as <paramref name="parentRect"/>.
    /// </summary>
    public UiRect ComputeRect(UiRect parentRect)
    {
        var refMin = parentRect.Min + parentRect.Size * anchorMin;
        var refMax = parentRect.Min + parentRect.Size * anchorMax;
        var s = (refMax - refMin) + sizeDelta;
        var anchorRef = refMin + (refMax - refMin) * pivot;
        var pivotPos = anchorRef + anchoredPosition;
        return new UiRect(pivotPos - s * pivot, s);
    }

    /// <summary>
    /// The parent's rectangle in the parent's own units: a rect transform parent's <see cref="Rect"/>; at a root,
    /// <see cref="RootRectProvider"/>'s answer or the screen in pixels.
    /// </summary>
    public UiRect ParentLocalRect()
    {
        if (Parent is RectTransform pr)
        {
            return pr.Rect;
        }
        return RootRectProvider?.Invoke(this) ?? new UiRect(Vector2.Zero, new Vector2(Screen.Width, Screen.Height));
    }

    /// <summary>
    /// This rectangle in the units of the topmost rect transform above it (canvas units below a root canvas),
    /// origin at that root's lower-left corner, rotation and scale of the chain included (bounding box).
    /// </summary>
    public UiRect GetRect()
    {
        RectTransform root = this;
        for (var t = Parent; t is RectTransform r; t = t.Parent)
        {
            root = r;
        }
        if (root == this)
        {
            return ComputeRect(ParentLocalRect());
        }
        var toRoot = LocalToWorldMatrix * root.WorldToLocalMatrix;
        var b = Bounds(Rect, toRoot);
        var rootMin = root.Rect.Min;
        return new UiRect(b.Min - rootMin, b.Size);
    }

    /// <summary>The four corners in world space (screen pixels for overlay UI): bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.Min.X, r.Min.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.Min.X, r.Max.Y, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.Max.X, r.Max.Y, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.Max.X, r.Min.Y, 0f), m);
    }

    /// <summary>The axis-aligned bounds of the rectangle in world space: screen pixels for overlay UI.</summary>
    public UiRect WorldRect => Bounds(Rect, LocalToWorldMatrix);

    /// <summary>Converts a screen point (pixels) to a point in this rectangle's local space (relative to the pivot).</summary>
    public Vector2 ScreenPointToLocalPoint(Vector2 screenPoint)
    {
        var p = Vector3.Transform(new Vector3(screenPoint, 0f), WorldToLocalMatrix);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>True when the screen point lies inside the rectangle (rotation and scale included).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => Rect.Contains(ScreenPointToLocalPoint(screenPoint));

    /// <summary>Gives the parent rectangle of a root rect transform (default: the screen in pixels).</summary>
    public static Func<RectTransform, UiRect?>? RootRectProvider { get; set; }

    internal override Vector3 ReadLocalPosition()
    {
        EnsureLayout();
        var p = anchorReference + anchoredPosition;
        return new Vector3(p.X, p.Y, RawLocalPosition.Z);
    }

    internal override void WriteLocalPosition(Vector3 value)
    {
        // The parent may have changed since the layout was cached (SetParent keeping the world pose).
        layoutDirty = true;
        EnsureLayout();
        anchoredPosition = new Vector2(value.X, value.Y) - anchorReference;
        RawLocalPosition = value;
        Changed();
    }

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

    /// <summary>Forces the layout to be recomputed (the screen or a root provider changed).</summary>
    internal void InvalidateLayout() => Changed();

    private void EnsureLayout()
    {
        if (!layoutDirty && Parent is RectTransform)
        {
            return;
        }
        // Roots are laid out against the screen, which may change without telling us: always recompute.
        var parentRect = ParentLocalRect();
        var refMin = parentRect.Min + parentRect.Size * anchorMin;
        var refMax = parentRect.Min + parentRect.Size * anchorMax;
        size = (refMax - refMin) + sizeDelta;
        anchorReference = refMin + (refMax - refMin) * pivot;
        layoutDirty = false;
    }

    private static UiRect Bounds(UiRect r, Matrix4x4 m)
    {
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(new Vector2(r.Min.X, r.Max.Y), m);
        var c = Vector2.Transform(r.Max, m);
        var d = Vector2.Transform(new Vector2(r.Max.X, r.Min.Y), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new UiRect(min, max - min);
    }

    private void Changed()
    {
        layoutDirty = true;
        MarkDirty();
    }

    /// <inheritdoc />
    protected override void OnPoseChanged()
    {
        layoutDirty = true;
        LayoutVersion++;
    }
}
