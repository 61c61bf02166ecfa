using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.Game.Content.Board;

/// <summary>
/// Keeps the symbol on a pin head readable from where the player first looks at the model. The symbol lies flat on
/// the crown; a crown seen at a glancing angle (a pin on a top face, seen from a little above) would show it as a
/// thin sliver, so there it stands up as a small badge on the front slope of the head, leaning toward the viewer.
/// </summary>
public static class HeadMark
{
    /// <summary>Below this elevation of the view over the crown (degrees) the symbol leans toward the viewer.</summary>
    public const float GlancingDegrees = 40f;

    /// <summary>Most the symbol leans, and how it sits then (pin units): it clears the dome everywhere.</summary>
    public const float MaxLeanDegrees = 40f;

    public const float BadgeSize = 0.5f;
    public const float BadgeForward = 0.2f;
    public const float BadgeHeight = 0.41f;

    /// <summary>
    /// Turns the symbol of <paramref name="pin"/> (its "Mark" child) toward <paramref name="toViewer"/>, a direction in
    /// the pin's own space; a crown that faces the viewer well enough, or away from it, keeps its flat symbol.
    /// </summary>
    public static void FaceViewer(Transform pin, Vector3 toViewer)
    {
        var mark = pin.Find("Mark");
        if (mark is null || toViewer.LengthSquared() < 1e-8f)
        {
            return;
        }
        var view = Vector3.Normalize(toViewer);
        float elevation = MathF.Asin(Math.Clamp(view.Y, -1f, 1f)) * 180f / MathF.PI;
        if (elevation < 0f || elevation >= GlancingDegrees)
        {
            return;
        }
        var front = new Vector3(view.X, 0f, view.Z);
        if (front.LengthSquared() < 1e-8f)
        {
            return;
        }
        front = Vector3.Normalize(front);
        float lean = MathF.Min(MaxLeanDegrees, GlancingDegrees + 15f - elevation) * MathF.PI / 180f;
        // Leaning the crown's normal (+Y) toward the front: about the axis across the front.
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, front));
        mark.LocalRotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, lean) * mark.LocalRotation);
        mark.LocalPosition = new Vector3(0f, BadgeHeight, 0f) + front * BadgeForward;
        mark.LocalScale = new Vector3(BadgeSize);
    }
}
