/*
 * Polls the pointer each frame and turns its movement into rotation of the visual root's direct
 * children, leaving the root's own transform as it is. Start records the children's poses, which
 * ResetViewRotation later puts back. While the game is playing, Update hands the frame to the
 * touch or the mouse handler; both keep isDragging and lastPointerPosition, and pass movement
 * through DragTo to RotateByScreenDelta. TurnBy skips that path and applies a ready-made rotation
 * about the same centre.
 */
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Rendering;
using Zentrel.Game.Runtime.Core;

namespace Zentrel.Game.Runtime.Gameplay;

/// <summary>
/// Turns the puzzle model under a drag: sideways spins it about the world vertical, up and down tilts it about
/// the camera's right. The visual root's children are turned about the centre of what is shown, so the model
/// keeps turning about its visible middle as parts fall away. Acts only while playing.
/// </summary>
public sealed class DragRotateTarget : Behaviour
{
    public Transform? visualRoot;
    /// <summary>
    /// Speeds are degrees per unit of pointer travel: 100 units sideways at 0.25 turn the model 25
    /// degrees.
    /// </summary>
    public float horizontalSpeed = 0.25f;
    public float verticalSpeed = 0.18f;
    public float touchHorizontalSpeed = 0.18f;
    public float touchVerticalSpeed = 0.14f;
    public bool allowVerticalRotation = true;
    public bool clampVerticalRotation;
    /// <summary>
    /// Read only when clampVerticalRotation is set; minPitch must not exceed maxPitch, or
    /// Math.Clamp throws.
    /// </summary>
    public float minPitch = -35f;
    public float maxPitch = 35f;
    public bool enableMouseInput = true;
    public bool useLeftMouseButton = true;
    public bool useRightMouseButton;
    public bool enableTouchInput = true;
    public bool blockWhenPointerOverUI = true;
    public bool useRendererBoundsCenter = true;

    public bool isDragging;
    public Vector3 lastPointerPosition;
    /// <summary>
    /// Sum of the drag tilts in degrees since the last capture or reset; the clamp works on this
    /// sum, not on the children's real orientation.
    /// </summary>
    public float currentPitch;
    /// <summary>
    /// Starts far below zero, so the time elapsed since the last input is already large before the
    /// first drag.
    /// </summary>
    public float lastInputTime = -999f;
    public List<ChildState> initialStates = new();

    /// <summary>
    /// Scratch list, refilled by each ComputeCenter call so that a drag does not allocate a new
    /// list every frame.
    /// </summary>
    private readonly List<Transform> activeChildren = new(32);

    public bool IsDragging => isDragging;

    public float LastInputTime => lastInputTime;

    /// <summary>A child's pose relative to the visual root, as recorded by <see cref="CaptureInitialState"/>.</summary>
    public sealed class ChildState
    {
        public Transform? child;
        public Vector3 localPosition;
        public Quaternion localRotation;
        public Vector3 localScale;
    }

    /// <summary>
    /// Records inactive children too. A child added to the root afterwards has no entry, so a reset
    /// leaves it where it is until the next capture.
    /// </summary>
    public void CaptureInitialState()
    {
        if (!visualRoot.Alive())
        {
            return;
        }
        initialStates.Clear();
        for (int i = 0; i < visualRoot.ChildCount; i++)
        {
            var c = visualRoot.GetChild(i);
            initialStates.Add(new ChildState { child = c, localPosition = c.LocalPosition, localRotation = c.LocalRotation, localScale = c.LocalScale });
        }
        currentPitch = 0f;
        isDragging = false;
    }

    public void ResetViewRotation()
    {
        if (!visualRoot.Alive())
        {
            return;
        }
        foreach (var s in initialStates)
        {
            // Children destroyed since the capture keep their entry and are passed over here.
            if (s.child.Alive())
            {
                s.child.LocalPosition = s.localPosition;
                s.child.LocalRotation = s.localRotation;
                s.child.LocalScale = s.localScale;
            }
        }
        currentPitch = 0f;
        isDragging = false;
    }

    protected override void Start()
    {
        // Must come before the capture, which returns without recording anything when there is no
        // root.
        if (!visualRoot.Alive())
        {
            visualRoot = Transform;
        }
        CaptureInitialState();
    }

    protected override void Update()
    {
        var states = GameStateManager.Instance;
        if (states is null || !states.IsState(GameState.Playing))
        {
            // Ends the drag on leaving play, so a pointer still held on return needs a new press
            // and cannot turn the model by the distance moved meanwhile.
            isDragging = false;
            return;
        }
        if (!visualRoot.Alive())
        {
            return;
        }
        // Any touch takes the frame, so the mouse is read only while no finger is down.
        if (enableTouchInput && Input.TouchCount > 0)
        {
            HandleTouch();
        }
        else if (enableMouseInput)
        {
            HandleMouse();
        }
    }

    private void HandleTouch()
    {
        var touch = Input.GetTouch(0);
        var pos = new Vector3(touch.Position, 0f);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                if (blockWhenPointerOverUI && Input.IsPointerOverUi(touch.FingerId))
                {
                    isDragging = false;
                    return;
                }
                isDragging = true;
                // Measures the first move from the press point; a position left from an earlier
                // drag would make the model jump.
                lastPointerPosition = pos;
                lastInputTime = Time.TimeSinceStart;
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                // A touch that began over the UI, or whose drag was cut off, stays ignored until a
                // new Began.
                if (!isDragging)
                {
                    return;
                }
                if (blockWhenPointerOverUI && Input.IsPointerOverUi(touch.FingerId))
                {
                    isDragging = false;
                    return;
                }
                DragTo(pos, touchHorizontalSpeed, touchVerticalSpeed);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                isDragging = false;
                lastInputTime = Time.TimeSinceStart;
                break;
        }
    }

    private void HandleMouse()
    {
        if (!useLeftMouseButton && !useRightMouseButton)
        {
            return;
        }
        bool pressed = (useLeftMouseButton && Input.GetMouseButtonDown(0)) || (useRightMouseButton && Input.GetMouseButtonDown(1));
        bool held = (useLeftMouseButton && Input.GetMouseButton(0)) || (useRightMouseButton && Input.GetMouseButton(1));
        bool released = (useLeftMouseButton && Input.GetMouseButtonUp(0)) || (useRightMouseButton && Input.GetMouseButtonUp(1));
        var pos = new Vector3(Input.MousePosition, 0f);
        if (pressed)
        {
            if (blockWhenPointerOverUI && Input.IsPointerOverUi())
            {
                isDragging = false;
                return;
            }
            isDragging = true;
            lastPointerPosition = pos;
            lastInputTime = Time.TimeSinceStart;
        }
        // Also runs in the frame of the press, where the delta is zero because lastPointerPosition
        // was just set.
        if (held && isDragging)
        {
            if (blockWhenPointerOverUI && Input.IsPointerOverUi())
            {
                isDragging = false;
                return;
            }
            DragTo(pos, horizontalSpeed, verticalSpeed);
        }
        // Comes after the held step, and stamps the time even when the press never became a drag.
        if (released)
        {
            isDragging = false;
            lastInputTime = Time.TimeSinceStart;
        }
    }

    private void DragTo(Vector3 pos, float h, float v)
    {
        var delta = pos - lastPointerPosition;
        lastPointerPosition = pos;
        // Only a move longer than 0.1 units counts as input: (0.06, 0.06) gives 0.0072 and leaves
        // the time alone, though it still rotates the model.
        if (delta.LengthSquared() > 0.01f)
        {
            lastInputTime = Time.TimeSinceStart;
        }
        RotateByScreenDelta(delta.X, delta.Y, h, v);
    }

    private void RotateByScreenDelta(float dx, float dy, float h, float v)
    {
        // Taken once, so the spin and the tilt share one pivot even though the spin may shift the
        // renderer bounds.
        var center = ComputeCenter();
        RotateChildren(center, Vector3.UnitY, -dx * h);
        if (!allowVerticalRotation)
        {
            return;
        }
        float tilt = dy * v;
        if (clampVerticalRotation)
        {
            // Only the part of the tilt that fits is applied: at pitch 30 with a tilt of 10 and a
            // maximum of 35, next is 35 and the children turn by 5. At the limit the tilt becomes
            // 0.
            float next = Math.Clamp(currentPitch + tilt, minPitch, maxPitch);
            tilt = next - currentPitch;
            currentPitch = next;
        }
        else
        {
            currentPitch += tilt;
        }
        var cam = Camera.Main;
        RotateChildren(center, cam is not null ? cam.Transform.Right : Vector3.UnitX, tilt);
    }

    /// <summary>Turns the model by <paramref name="delta"/> (world axes) about its centre, as a drag would.</summary>
    internal void TurnBy(Quaternion delta)
    {
        if (!visualRoot.Alive())
        {
            return;
        }
        var center = ComputeCenter();
        var root = visualRoot!;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var c = root.GetChild(i);
            if (c.SceneObject.ActiveInHierarchy)
            {
                // Position and rotation change together, so the children move as one rigid body.
                // Delta stands on the left to act in world axes after the child's own rotation,
                // and normalizing stops rounding errors from building up over many small turns.
                c.Position = center + Vector3.Transform(c.Position - center, delta);
                c.Rotation = Quaternion.Normalize(delta * c.Rotation);
            }
        }
    }

    /// <summary>
    /// Tries the renderer bounds' centre first, then the plain average of the active children's
    /// positions (x of 0 and 4 gives 2), and the root's position when no child is active. Callers
    /// must have checked that visualRoot is alive.
    /// </summary>
    private Vector3 ComputeCenter()
    {
        var root = visualRoot!;
        CollectActiveChildren(root, activeChildren);
        if (activeChildren.Count == 0)
        {
            return root.Position;
        }
        if (useRendererBoundsCenter && ViewBounds.TryRendererBounds(activeChildren, out var bounds))
        {
            return bounds.Center;
        }
        var sum = Vector3.Zero;
        foreach (var c in activeChildren)
        {
            sum += c.Position;
        }
        return sum / activeChildren.Count;
    }

    private void RotateChildren(Vector3 center, Vector3 axis, float degrees)
    {
        if (degrees == 0f)
        {
            return;
        }
        var root = visualRoot!;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var c = root.GetChild(i);
            if (c.SceneObject.ActiveInHierarchy)
            {
                c.RotateAround(center, axis, degrees);
            }
        }
    }

    /// <summary>
    /// Takes direct children only, and empties the list first. ActiveInHierarchy also counts the
    /// parents, so an inactive root yields an empty list.
    /// </summary>
    internal static void CollectActiveChildren(Transform root, List<Transform> into)
    {
        into.Clear();
        for (int i = 0; i < root.ChildCount; i++)
        {
            var c = root.GetChild(i);
            if (c.SceneObject.ActiveInHierarchy)
            {
                into.Add(c);
            }
        }
    }
}
