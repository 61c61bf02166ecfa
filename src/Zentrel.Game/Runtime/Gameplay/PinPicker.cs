using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Physics;
using Zentrel.Engine.Rendering;

namespace Zentrel.Game.Runtime.Gameplay;

/// <summary>
/// Which pin a press at a screen point is for. The pin whose head the ray meets first wins, so a back-row head
/// seen above a front-row pin is pulled even where the front pin's generous tap capsule reaches over it. Only
/// when no head lies exactly under the point do the capsules decide, and then the pin whose head is nearest to
/// the point on screen, not the first capsule along the ray. A part or anything else in front hides what is
/// behind it.
/// </summary>
public static class PinPicker
{
    [ThreadStatic]
    private static List<RaycastHit>? hitScratch;

    private static List<RaycastHit> HitScratch => hitScratch ??= new List<RaycastHit>(16);

    /// <summary>The pin a press at <paramref name="screen"/> (pixels, bottom left) is for, or null.</summary>
    public static PinInteract? PinAt(Camera camera, Vector2 screen)
    {
        var ray = camera.ScreenPointToRay(screen);
        var hits = HitScratch;
        hits.Clear();
        Physics.RaycastAll(ray, hits);

        // Hits come nearest first; the first thing that is not a pin hides everything behind it.
        float wall = float.PositiveInfinity;
        int count = hits.Count;
        for (int i = 0; i < hits.Count; i++)
        {
            if (hits[i].Collider.GetComponentInParent<PinInteract>() is null)
            {
                wall = hits[i].Distance;
                count = i;
                break;
            }
        }

        PinInteract? onHead = null;
        float headDistance = float.PositiveInfinity;
        PinInteract? nearest = null;
        float nearestOnScreen = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            var pin = hits[i].Collider.GetComponentInParent<PinInteract>()!;
            if (!pin.IsActiveAndEnabled || pin.isProcessing)
            {
                // A pin on its way out neither takes the press nor hides the pins behind it.
                continue;
            }
            var head = pin.GetComponent<PinHead>();
            if (head is not null && head.Raycast(ray, out float d) && d < headDistance && d <= wall)
            {
                onHead = pin;
                headDistance = d;
                continue;
            }
            if (onHead is null)
            {
                var aim = head is not null ? head.WorldCentre : pin.Transform.Position;
                var p = camera.WorldToScreenPoint(aim);
                float off = Vector2.DistanceSquared(new Vector2(p.X, p.Y), screen);
                if (off < nearestOnScreen)
                {
                    nearest = pin;
                    nearestOnScreen = off;
                }
            }
        }
        hits.Clear();
        return onHead ?? nearest;
    }
}
