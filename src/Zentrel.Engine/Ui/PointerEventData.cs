using System.Numerics;

namespace Zentrel.Engine.Ui;

/// <summary>
/// The state of one pointer (the mouse, id -1, or a finger by its id) as the event system tracks it; handed to
/// every pointer handler. Positions are screen pixels, origin bottom left, y up.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => PointerId = pointerId;

    /// <summary>-1 for the mouse, else the finger id.</summary>
    public int PointerId { get; internal set; }

    /// <summary>Current position.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the current press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The topmost touch-receiving element under the pointer this frame (the graphic's object), or null.</summary>
    public SceneObject? Hovered { get; internal set; }

    /// <summary>The object that received the pointer-enter, or null.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The object that handles the current press (down/up/click), or null.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The element hit when the press began, whether or not it handles presses.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The object that receives drag events for the current press, or null.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>True while the pointer is held down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>True once the press moved past the drag threshold (or at once when the threshold is off).</summary>
    public bool Dragging { get; internal set; }

    /// <summary>False once a drag took the press away from its press handler: the release will not click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Set by an <see cref="IInitializePotentialDragHandler"/> to start dragging without the threshold.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Clicks in a row on the same element (double-click is 2).</summary>
    public int ClickCount { get; internal set; }

    /// <summary>Unscaled time of the last click.</summary>
    public float ClickTime { get; internal set; }

    internal Vector2 LastPosition;
    internal bool Seen;
}
