using System.Collections;
using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Physics;
using Zentrel.Engine.Rendering;
using Zentrel.Game.Runtime.Core;

namespace Zentrel.Game.Runtime.Gameplay;

/// <summary>
/// Keeps the model framed while parts fall away: eases the puzzle root so the centre of what is still shown
/// sits at the root's starting point, pushed along the camera's forward as the model shrinks. Holds still
/// while the player drags and shortly after.
/// </summary>
public sealed class PuzzlePresentationController : Behaviour
{
    public Transform? puzzleRoot;
    public Transform? visualRoot;
    public DragRotateTarget? dragRotateTarget;
    public bool enableAutoPresentation = true;
    public float recenterSpeed = 5f;
    public float maxForwardPush = 1.5f;
    public bool pauseWhileDragging = true;
    public float resumeAfterInputDelay = 0.45f;
    public float firstRefreshDelay = 0.15f;
    public bool useRendererBounds = true;
    public float minBoundsSize = 0.75f;

    /// <summary>Hold still while the desktop pointer rests on the model, so pins stay under it between clicks.</summary>
    public bool holdWhilePointerOverModel = true;

    public Vector3 anchorPosition;
    public float initialBoundsMagnitude = 1f;
    public Camera? mainCam;
    public bool initialized;
    public Routine? refreshRoutine;

    private readonly List<Transform> activeChildren = new(32);

    public void RefreshPresentationDelayed()
    {
        if (refreshRoutine is not null)
        {
            StopRoutine(refreshRoutine);
            refreshRoutine = null;
        }
        refreshRoutine = StartRoutine(DelayedCapture());
    }

    public void CaptureAnchorNow()
    {
        if (!puzzleRoot.Alive())
        {
            puzzleRoot = Transform;
        }
        if (!visualRoot.Alive())
        {
            visualRoot = puzzleRoot.ChildCount > 0 ? puzzleRoot.GetChild(0) : puzzleRoot;
        }
        if (!dragRotateTarget.Alive())
        {
            dragRotateTarget = GetComponent<DragRotateTarget>();
        }
        mainCam = Camera.Main;
        anchorPosition = puzzleRoot.Position;
        initialBoundsMagnitude = MathF.Max(minBoundsSize, ModelSize());
        initialized = true;
    }

    public void SetAutoPresentationEnabled(bool value) => enableAutoPresentation = value;

    protected override void Start() => RefreshPresentationDelayed();

    private IEnumerator DelayedCapture()
    {
        initialized = false;
        yield return null;
        yield return null;
        if (firstRefreshDelay > 0f)
        {
            yield return new WaitForSeconds(firstRefreshDelay);
        }
        CaptureAnchorNow();
        refreshRoutine = null;
    }

    protected override void LateUpdate()
    {
        if (!enableAutoPresentation || !initialized || !puzzleRoot.Alive() || !visualRoot.Alive())
        {
            return;
        }
        var states = GameStateManager.Instance;
        if (states is null || !states.IsState(GameState.Playing) || IsPaused())
        {
            return;
        }
        DragRotateTarget.CollectActiveChildren(visualRoot, activeChildren);
        if (activeChildren.Count == 0)
        {
            return;
        }
        Vector3 center;
        if (useRendererBounds && ViewBounds.TryRendererBounds(activeChildren, out var b))
        {
            center = b.Center;
        }
        else
        {
            center = Vector3.Zero;
            foreach (var c in activeChildren)
            {
                center += c.Position;
            }
            center /= activeChildren.Count;
        }
        float size = MathF.Max(minBoundsSize, ModelSize());
        // A captured size of zero (nothing drawn, no smallest size) would make the push NaN; it means no push.
        float progress = initialBoundsMagnitude > 0f ? Math.Clamp(1f - size / initialBoundsMagnitude, 0f, 1f) : 0f;
        var forward = Vector3.UnitZ;
        if (mainCam.Alive())
        {
            var f = mainCam.Transform.Forward;
            forward = f.Length() > 1e-5f ? Vector3.Normalize(f) : Vector3.Zero;
        }
        var position = puzzleRoot.Position;
        var target = anchorPosition + (position - center) + forward * (progress * maxForwardPush);
        float t = Math.Clamp(Time.DeltaTime * MathF.Max(recenterSpeed, 0.01f), 0f, 1f);
        puzzleRoot.Position = position + (target - position) * t;
    }

    private bool IsPaused()
    {
        if (holdWhilePointerOverModel && PointerOverModel())
        {
            return true;
        }
        if (!pauseWhileDragging || !dragRotateTarget.Alive())
        {
            return false;
        }
        return dragRotateTarget.IsDragging || Time.TimeSinceStart - dragRotateTarget.LastInputTime < resumeAfterInputDelay;
    }

    private bool PointerOverModel()
    {
        if (Input.TouchCount > 0 || !Input.MousePresent || !visualRoot.Alive())
        {
            return false;
        }
        var cam = mainCam.Alive() ? mainCam : Camera.Main;
        // The ray first: the UI test walks the canvases and is needed only when the model is under the pointer.
        return cam is not null && Physics.Raycast(cam.ScreenPointToRay(Input.MousePosition), out var hit)
            && hit.Collider.Transform.IsChildOf(visualRoot) && !Input.IsPointerOverUi();
    }

    /// <summary>Diagonal of the drawn box of the shown parts, never below <see cref="minBoundsSize"/>.</summary>
    private float ModelSize()
    {
        if (!visualRoot.Alive())
        {
            return minBoundsSize;
        }
        DragRotateTarget.CollectActiveChildren(visualRoot, activeChildren);
        if (activeChildren.Count == 0 || !ViewBounds.TryRendererBounds(activeChildren, out var b))
        {
            return minBoundsSize;
        }
        return MathF.Max(minBoundsSize, b.Size.Length());
    }
}
