using System.Numerics;

namespace Zentrel.Engine.Ui;

/// <summary>
/// A vertical scroll view: its own rectangle is the viewport, <see cref="Content"/> (anchored at the viewport's
/// top) is moved up and down inside it by a drag that starts anywhere on it and by the mouse wheel over it,
/// never past its ends. With <see cref="Clipping"/> on, everything below the viewport is drawn and touched
/// only inside it. A drag started on a button of the content scrolls and never clicks the button.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The scrolled rectangle; its height is the whole list.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>Whether drawing and touches of the content are cut to the viewport.</summary>
    public bool Clipping { get; set; } = true;

    /// <summary>Content units one wheel notch scrolls.</summary>
    public float WheelStep { get; set; } = 160f;

    /// <summary>How far the content is scrolled down from its top, in content units (0 … <see cref="MaxOffset"/>).</summary>
    public float Offset { get; private set; }

    /// <summary>True while a drag is scrolling.</summary>
    public bool Dragging { get; private set; }

    /// <summary>The furthest the content can scroll: its height beyond the viewport's.</summary>
    public float MaxOffset
    {
        get
        {
            if (!Content.Alive() || Transform is not RectTransform viewport)
            {
                return 0f;
            }
            return MathF.Max(0f, Content.Size.Y - viewport.Size.Y);
        }
    }

    /// <summary>Scrolls to an offset, kept within the ends.</summary>
    public void ScrollTo(float offset)
    {
        Offset = float.IsFinite(offset) ? Math.Clamp(offset, 0f, MaxOffset) : 0f;
        if (Content.Alive())
        {
            Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, Offset);
        }
    }

    /// <summary>Scrolls so a rectangle of the content (a direct child) stands in the middle of the viewport, as far as the ends allow.</summary>
    public void CenterOn(RectTransform child)
    {
        if (!Content.Alive() || Transform is not RectTransform viewport)
        {
            return;
        }
        // The child's centre measured down from the content's top edge.
        float top = Content.Size.Y * (1f - Content.Pivot.Y);
        float centre = top - (child.AnchoredPosition.Y + child.Size.Y * (0.5f - child.Pivot.Y) + Content.Size.Y * (child.AnchorMin.Y - Content.Pivot.Y));
        ScrollTo(centre - viewport.Size.Y * 0.5f);
    }

    /// <inheritdoc />
    public void OnBeginDrag(PointerEventData e) => Dragging = true;

    /// <inheritdoc />
    public void OnDrag(PointerEventData e)
    {
        // Screen pixels up move the content up, showing what lies below.
        ScrollTo(Offset + e.Delta.Y / PixelsPerUnit());
    }

    /// <inheritdoc />
    public void OnEndDrag(PointerEventData e) => Dragging = false;

    protected internal override void Update()
    {
        float wheel = Input.MouseWheel;
        if (wheel == 0f || Transform is not RectTransform viewport)
        {
            return;
        }
        var mouse = Input.MousePosition;
        if (!viewport.WorldRect.Contains(mouse))
        {
            return;
        }
        // Only when the pointer is on this view, not on a popup over it.
        var top = EventSystem.Current?.Raycast(mouse);
        if (top is not null && !top.Transform.IsChildOf(Transform))
        {
            return;
        }
        ScrollTo(Offset - wheel * WheelStep);
    }

    private float PixelsPerUnit()
    {
        if (Transform is not RectTransform viewport || viewport.Size.Y <= 0f)
        {
            return 1f;
        }
        float ppu = viewport.WorldRect.Height / viewport.Size.Y;
        return ppu > 0f ? ppu : 1f;
    }
}
