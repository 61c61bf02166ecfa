using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Rendering;
using Zentrel.Game.Runtime.Gameplay;

namespace Zentrel.Game.Content.Board;

/// <summary>
/// Keeps the board framed for the window as it is now: when the window's size changes, the model's place and
/// size, the rail of holes and the row of boxes glide to where the board builder would put them for the new size.
/// The view's own state follows the model (the presentation's anchor and captured size, the zoom's scales), so
/// nothing pulls it back to the old frame.
/// </summary>
public sealed class BoardFraming : Behaviour
{
    public Camera? boardCamera;
    public Transform? puzzleRoot;
    public Transform? holeRail;
    public Transform? boxRow;
    public int boxSlots = BoardBuilder.BoxSlotCount;

    /// <summary>Share of the remaining way covered per second of real time.</summary>
    public float followSpeed = 12f;

    // Where the last layout put each piece, and the box row's scale in that layout.
    private BoardFrame placed;
    private BoardFrame target;
    private int width = -1, height = -1;
    private bool moving;

    /// <summary>The layout the board was built with, at the size it was built for.</summary>
    internal void Begin(BoardFrame built)
    {
        placed = target = built;
        width = Screen.Width;
        height = Screen.Height;
    }

    protected override void LateUpdate()
    {
        if (!boardCamera.Alive())
        {
            return;
        }
        if (Screen.Width != width || Screen.Height != height)
        {
            width = Screen.Width;
            height = Screen.Height;
            if (width > 0 && height > 0)
            {
                target = BoardBuilder.FrameFor(boardCamera, boxSlots);
                moving = true;
            }
        }
        if (!moving)
        {
            return;
        }
        float t = Math.Clamp(Time.UnscaledDeltaTime * followSpeed, 0f, 1f);
        bool last = Vector3.DistanceSquared(placed.ModelCentre, target.ModelCentre) < 1e-8f
            && MathF.Abs(placed.ModelScale - target.ModelScale) < 1e-5f
            && Vector3.DistanceSquared(placed.HoleRow, target.HoleRow) < 1e-8f
            && Vector3.DistanceSquared(placed.BoxRow, target.BoxRow) < 1e-8f
            && MathF.Abs(placed.BoxScale - target.BoxScale) < 1e-5f
            && MathF.Abs(placed.HoleScale - target.HoleScale) < 1e-5f;
        var next = last ? target : BoardFrame.Lerp(placed, target, t);
        Apply(placed, next);
        placed = next;
        moving = !last;
    }

    private void Apply(BoardFrame from, BoardFrame to)
    {
        if (puzzleRoot.Alive())
        {
            // The model keeps its offset from its frame's centre (the presentation's recentring, a drag's drift),
            // scaled with it.
            float ratio = from.ModelScale > 0f ? to.ModelScale / from.ModelScale : 1f;
            puzzleRoot.Position = to.ModelCentre + (puzzleRoot.Position - from.ModelCentre) * ratio;
            puzzleRoot.LocalScale *= ratio;
            if (puzzleRoot.SceneObject.GetComponent<PuzzlePresentationController>() is { } presentation)
            {
                presentation.anchorPosition = to.ModelCentre + (presentation.anchorPosition - from.ModelCentre) * ratio;
                presentation.initialBoundsMagnitude *= ratio;
            }
            if (puzzleRoot.SceneObject.GetComponent<PuzzleViewControls>() is { initialized: true } zoom)
            {
                zoom.initialScale *= ratio;
                zoom.targetScale *= ratio;
            }
        }
        if (holeRail.Alive())
        {
            holeRail.Position = to.HoleRow;
            holeRail.LocalScale *= from.HoleScale > 0f ? to.HoleScale / from.HoleScale : 1f;
        }
        if (boxRow.Alive())
        {
            boxRow.Position = to.BoxRow;
            boxRow.LocalScale *= from.BoxScale > 0f ? to.BoxScale / from.BoxScale : 1f;
        }
    }
}
