using System.Numerics;
using System.Runtime.CompilerServices;

namespace Zentrel.Engine.Ui;

/// <summary>
/// The UI's input: a pointer stage of its world that finds the topmost touch-receiving graphic under each
/// pointer (canvases by sorting order, then hierarchy order) and sends press, release, click, drag and
/// enter/exit to the handlers on it or its nearest ancestor that has them. It keeps the selected (focused)
/// object, answers <see cref="InputState.IsPointerOverUi"/> and marks a press that lands on the UI as captured,
/// so it never reaches colliders. Touches drive it when there are any; otherwise the mouse does.
/// One per world, made on first use.
/// </summary>
public sealed class EventSystem : IFrameStage
{
    private static readonly ConditionalWeakTable<World, EventSystem> Systems = new();

    private readonly UiWalker walker = new();
    private readonly List<UiWalker.Hit> hits = new(64);
    private readonly UiDrawList drawList = new();
    private readonly PointerEventData mouse = new(-1);
    private readonly Dictionary<int, PointerEventData> fingers = new();
    private readonly Stack<PointerEventData> pool = new();
    private readonly List<int> gone = new(4);
    private readonly List<SceneObject> chain = new(16);
    private long hitsFrame = -1;
    private int lastScreenW = -1, lastScreenH = -1;
    private bool selecting;

    private EventSystem(World world)
    {
        World = world;
        world.AddPointerStage(this);
        world.Input.PointerOverUiTest = IsPointerOverUi;
    }

    /// <summary>True once the world has an event system (some UI has asked for it).</summary>
    public static bool IsInstalled(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        lock (Systems)
        {
            return Systems.TryGetValue(world, out _);
        }
    }

    /// <summary>
    /// The screen position (pixels) of a shown UI element's rectangle centre: active, below an enabled canvas and
    /// not faded out by a canvas group. Null for anything else.
    /// </summary>
    public static Vector2? ScreenPositionOf(SceneObject obj)
    {
        if (!obj.Alive() || obj.Transform is not RectTransform rt || !obj.ActiveInHierarchy)
        {
            return null;
        }
        var canvas = obj.GetComponentInParent<Canvas>();
        if (canvas is null || !canvas.IsActiveAndEnabled || CanvasGroup.Combined(obj).Alpha <= 0f)
        {
            return null;
        }
        canvas.RootCanvas.Refresh();
        return rt.WorldRect.Center;
    }

    /// <summary>The event system of a world, installed as its pointer stage on first use.</summary>
    public static EventSystem For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        lock (Systems)
        {
            if (!Systems.TryGetValue(world, out var es))
            {
                es = new EventSystem(world);
                Systems.Add(world, es);
            }
            return es;
        }
    }

    /// <summary>The event system of the current world, or null when no world runs.</summary>
    public static EventSystem? Current => World.Current is { } w ? For(w) : null;

    /// <summary>The world it serves.</summary>
    public World World { get; }

    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Seconds within which a second click on the same element counts as a double click.</summary>
    public float MultiClickTime { get; set; } = 0.3f;

    /// <summary>The selected (focused) object, or null.</summary>
    public SceneObject? SelectedObject { get; private set; }

    /// <summary>The mouse pointer's state.</summary>
    public PointerEventData Mouse => mouse;

    /// <summary>The input field that has the keyboard focus, or null.</summary>
    public InputField? FocusedInputField
    {
        get
        {
            var sel = SelectedObject;
            if (!sel.Alive())
            {
                return null;
            }
            var f = sel.GetComponent<InputField>();
            return f is not null && f.IsFocused ? f : null;
        }
    }

    /// <summary>Makes an object the selected one (null: none); the old one is told first.</summary>
    public void SetSelected(SceneObject? obj)
    {
        if (selecting)
        {
            Log.Warning("[UI] Selection changed while a selection change was being handled; ignored.");
            return;
        }
        if (SelectedObject == obj)
        {
            return;
        }
        selecting = true;
        try
        {
            var old = SelectedObject;
            SelectedObject = obj;
            if (old.Alive())
            {
                Send<IDeselectHandler>(old, null, static (h, _) => h.OnDeselect());
            }
            if (obj.Alive())
            {
                Send<ISelectHandler>(obj, null, static (h, _) => h.OnSelect());
            }
        }
        finally
        {
            selecting = false;
        }
    }

    /// <summary>True when the pointer (-1 the mouse, else a finger id of this frame) is over a touch-receiving UI element.</summary>
    public bool IsPointerOverUi(int pointerId)
    {
        if (pointerId == -1)
        {
            return World.Input.MousePresent && mouse.Hovered.Alive();
        }
        return fingers.TryGetValue(pointerId, out var d) && d.Hovered.Alive();
    }

    /// <summary>The pointer's state: -1 the mouse, else a finger of this frame; null for an unknown finger.</summary>
    public PointerEventData? GetPointer(int pointerId) => pointerId == -1 ? mouse : fingers.GetValueOrDefault(pointerId);

    /// <summary>The topmost touch-receiving graphic at a screen point, or null. Uses this frame's layout.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        EnsureHits();
        for (int i = hits.Count - 1; i >= 0; i--)
        {
            var h = hits[i];
            if (h.Rect.Contains(screenPoint) && h.Graphic.Alive())
            {
                return h.Graphic;
            }
        }
        return null;
    }

    /// <summary>
    /// The topmost touch-receiving graphic at a screen point as the UI stands now, including changes made after this
    /// frame's pointer stage (objects shown, hidden or moved by Update).
    /// </summary>
    public Graphic? RaycastNow(Vector2 screenPoint)
    {
        hitsFrame = -1;
        return Raycast(screenPoint);
    }

    /// <summary>Builds the draw list of this frame (the backend calls it at draw time; reused from frame to frame).</summary>
    public UiDrawList BuildDrawList()
    {
        CheckScreen();
        drawList.items.Clear();
        walker.Collect(World, drawList.items, null, FocusedInputField);
        drawList.Frame = World.Time.FrameCount;
        return drawList;
    }

    /// <inheritdoc />
    void IFrameStage.Run(World world)
    {
        if (!SelectedObject.Alive() || !SelectedObject.ActiveInHierarchy)
        {
            if (SelectedObject is not null)
            {
                SetSelected(null);
            }
        }
        CheckScreen();
        hitsFrame = -1;
        EnsureHits();
        var input = world.Input;
        bool captured = false;

        // The mouse's hover is known every frame; its buttons drive events only when no finger is down.
        var mousePos = input.MousePosition;
        mouse.Delta = mouse.Seen ? mousePos - mouse.LastPosition : Vector2.Zero;
        mouse.Position = mousePos;
        mouse.Seen = true;
        mouse.Hovered = input.MousePresent ? Raycast(mousePos)?.SceneObject : null;
        if (input.GetMouseButtonDown(0) && mouse.Hovered is not null)
        {
            captured = true;
        }
        if (input.TouchCount == 0)
        {
            Hover(mouse, mouse.Hovered);
            if (input.GetMouseButtonDown(0))
            {
                Press(mouse);
            }
            if (mouse.IsPressed)
            {
                DragStep(mouse);
            }
            if (input.GetMouseButtonUp(0) && mouse.IsPressed)
            {
                Release(mouse);
            }
        }
        else if (mouse.IsPressed && !input.GetMouseButton(0))
        {
            Release(mouse);
        }
        mouse.LastPosition = mousePos;

        foreach (var kv in fingers)
        {
            kv.Value.Seen = false;
        }
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (!fingers.TryGetValue(t.FingerId, out var d))
            {
                d = pool.Count > 0 ? pool.Pop() : new PointerEventData(0);
                d = Reset(d, t.FingerId);
                fingers[t.FingerId] = d;
                d.LastPosition = t.Position;
            }
            d.Seen = true;
            d.Delta = t.Position - d.LastPosition;
            d.Position = t.Position;
            d.Hovered = Raycast(t.Position)?.SceneObject;
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    if (d.Hovered is not null)
                    {
                        captured = true;
                    }
                    Hover(d, d.Hovered);
                    if (d.IsPressed)
                    {
                        Release(d);
                    }
                    Press(d);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    Hover(d, d.Hovered);
                    if (d.IsPressed)
                    {
                        DragStep(d);
                    }
                    break;
                default:
                    if (d.IsPressed)
                    {
                        DragStep(d);
                        Release(d);
                    }
                    Hover(d, null);
                    break;
            }
            d.LastPosition = t.Position;
        }
        // Fingers that lifted last frame (or vanished) leave now; this frame's ended ones still answer the over-UI test.
        gone.Clear();
        foreach (var kv in fingers)
        {
            if (!kv.Value.Seen)
            {
                gone.Add(kv.Key);
            }
        }
        for (int i = 0; i < gone.Count; i++)
        {
            var d = fingers[gone[i]];
            if (d.IsPressed)
            {
                Release(d);
            }
            Hover(d, null);
            fingers.Remove(gone[i]);
            pool.Push(d);
        }
        if (captured)
        {
            input.PressCapturedByUi = true;
        }
    }

    private static PointerEventData Reset(PointerEventData d, int id)
    {
        var fresh = d;
        fresh.PointerId = id;
        fresh.Hovered = null;
        fresh.PointerEnter = null;
        fresh.PointerPress = null;
        fresh.RawPointerPress = null;
        fresh.PointerDrag = null;
        fresh.IsPressed = false;
        fresh.Dragging = false;
        fresh.EligibleForClick = false;
        fresh.ClickCount = 0;
        return fresh;
    }

    private void EnsureHits()
    {
        long frame = World.Time.FrameCount;
        if (hitsFrame == frame)
        {
            return;
        }
        hits.Clear();
        walker.Collect(World, null, hits, null);
        hitsFrame = frame;
    }

    private void CheckScreen()
    {
        if (Screen.Width == lastScreenW && Screen.Height == lastScreenH)
        {
            return;
        }
        lastScreenW = Screen.Width;
        lastScreenH = Screen.Height;
        // Roots are laid out against the screen; their cached world poses must follow it.
        var roots = World.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].Transform is RectTransform rt)
            {
                rt.InvalidateLayout();
            }
        }
        hitsFrame = -1;
    }

    private void Press(PointerEventData d)
    {
        var hit = d.Hovered;
        d.IsPressed = true;
        d.PressPosition = d.Position;
        d.EligibleForClick = true;
        d.Dragging = false;
        d.UseDragThreshold = true;
        d.RawPointerPress = hit;

        var newSelection = HandlerOf<ISelectHandler>(hit);
        if (newSelection != SelectedObject)
        {
            SetSelected(null);
        }
        var press = HandlerOf<IPointerDownHandler>(hit);
        if (press is not null)
        {
            Send<IPointerDownHandler>(press, d, static (h, e) => h.OnPointerDown(e!));
        }
        else
        {
            press = HandlerOf<IPointerClickHandler>(hit);
        }
        float now = World.Time.UnscaledTime;
        if (press is not null && press == d.PointerPress && now - d.ClickTime < MultiClickTime)
        {
            d.ClickCount++;
        }
        else if (press != d.PointerPress || now - d.ClickTime >= MultiClickTime)
        {
            d.ClickCount = 1;
        }
        d.ClickTime = now;
        d.PointerPress = press;
        d.PointerDrag = HandlerOf<IDragHandler>(hit);
        if (d.PointerDrag is not null)
        {
            Send<IInitializePotentialDragHandler>(d.PointerDrag, d, static (h, e) => h.OnInitializePotentialDrag(e!));
        }
    }

    private void DragStep(PointerEventData d)
    {
        if (!d.PointerDrag.Alive())
        {
            return;
        }
        bool moving = d.Delta != Vector2.Zero;
        if (!d.Dragging)
        {
            if (!moving)
            {
                return;
            }
            bool past = !d.UseDragThreshold || (d.Position - d.PressPosition).LengthSquared() >= DragThreshold * DragThreshold;
            if (!past)
            {
                return;
            }
            Send<IBeginDragHandler>(d.PointerDrag, d, static (h, e) => h.OnBeginDrag(e!));
            d.Dragging = true;
            if (d.PointerPress != d.PointerDrag)
            {
                // The drag takes the press over: its handler is released and no click follows.
                if (d.PointerPress.Alive())
                {
                    Send<IPointerUpHandler>(d.PointerPress, d, static (h, e) => h.OnPointerUp(e!));
                }
                d.EligibleForClick = false;
                d.PointerPress = null;
                d.RawPointerPress = null;
            }
        }
        if (moving && d.PointerDrag.Alive())
        {
            Send<IDragHandler>(d.PointerDrag, d, static (h, e) => h.OnDrag(e!));
        }
    }

    private void Release(PointerEventData d)
    {
        var press = d.PointerPress;
        if (press.Alive())
        {
            Send<IPointerUpHandler>(press, d, static (h, e) => h.OnPointerUp(e!));
        }
        var clickHandler = HandlerOf<IPointerClickHandler>(d.Hovered);
        if (press.Alive() && press == clickHandler && d.EligibleForClick)
        {
            Send<IPointerClickHandler>(press, d, static (h, e) => h.OnPointerClick(e!));
        }
        if (d.Dragging && d.PointerDrag.Alive())
        {
            Send<IEndDragHandler>(d.PointerDrag, d, static (h, e) => h.OnEndDrag(e!));
        }
        d.IsPressed = false;
        d.Dragging = false;
        d.EligibleForClick = false;
        d.RawPointerPress = null;
        d.PointerDrag = null;
        // PointerPress stays for double-click counting until the next press decides.
        d.PointerPress = press is not null && press == clickHandler ? press : null;
    }

    private void Hover(PointerEventData d, SceneObject? target)
    {
        var old = d.PointerEnter;
        if (old == target)
        {
            return;
        }
        // Exit from the old element up to (not including) the first ancestor shared with the new one, then enter the new chain.
        var common = CommonAncestor(old, target);
        for (var t = old?.Transform; t is not null && t.SceneObject != common; t = t.Parent)
        {
            if (t.SceneObject.Alive())
            {
                Send<IPointerExitHandler>(t.SceneObject, d, static (h, e) => h.OnPointerExit(e!));
            }
        }
        d.PointerEnter = target;
        chain.Clear();
        for (var t = target?.Transform; t is not null && t.SceneObject != common; t = t.Parent)
        {
            chain.Add(t.SceneObject);
        }
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            Send<IPointerEnterHandler>(chain[i], d, static (h, e) => h.OnPointerEnter(e!));
        }
        chain.Clear();
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null)
        {
            return null;
        }
        for (var ta = a.Transform; ta is not null; ta = ta.Parent)
        {
            for (var tb = b.Transform; tb is not null; tb = tb.Parent)
            {
                if (ta == tb)
                {
                    return ta.SceneObject;
                }
            }
        }
        return null;
    }

    /// <summary>The object, from the start upward, that has an active handler of the kind; null when none.</summary>
    internal static SceneObject? HandlerOf<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && IsLive(comps[i]))
                {
                    return t.SceneObject;
                }
            }
        }
        return null;
    }

    private static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    private static void Send<T>(SceneObject target, PointerEventData? data, Action<T, PointerEventData?> call) where T : class
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T handler && IsLive(comps[i]))
            {
                try
                {
                    call(handler, data);
                }
                catch (Exception ex)
                {
                    Log.Error($"[UI] {typeof(T).Name} on '{target.Name}' failed: {ex}");
                }
            }
        }
    }
}
