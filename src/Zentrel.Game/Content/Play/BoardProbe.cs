using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Physics;
using Zentrel.Engine.Rendering;
using Zentrel.Game.Runtime.Gameplay;
using Zentrel.Game.Runtime.Gameplay.Boxes;
using Zentrel.Game.Runtime.Gameplay.Receivers;

namespace Zentrel.Game.Content.Play;

/// <summary>
/// What a player can see of the board: which pins could be pulled now and where on screen to click them, and
/// whether the board is at rest. Shared by the player bot and the level tool's solver, so both play by the
/// same clicks a person would make.
/// </summary>
public static class BoardProbe
{
    // Where on a pin a click is aimed, in the pin's own units: the head, then the rim, then the shaft's top.
    private static readonly Vector3[] AimPoints = [new(0f, 0.18f, 0f), new(0f, 0.05f, 0.35f), new(0f, 0.05f, -0.35f), new(0.35f, 0.05f, 0f), new(-0.35f, 0.05f, 0f)];

    [ThreadStatic]
    private static List<PinInteract>? pinScratch;

    [ThreadStatic]
    private static List<UIBoxController>? boxScratch;

    [ThreadStatic]
    private static List<PartFallBehaviour>? partScratch;

    private static List<PinInteract> PinScratch => pinScratch ??= new List<PinInteract>(256);

    /// <summary>
    /// Pins a player could pull now, in scene order: interactive and not on their way, no blocker in place, shown,
    /// and the first thing a click on them hits.
    /// </summary>
    public static List<(PinInteract Pin, Vector2 Screen)> FreePins()
    {
        var result = new List<(PinInteract, Vector2)>();
        FreePins(result);
        return result;
    }

    /// <summary>The same pins into a list the caller keeps (cleared first), so a bot asking every frame makes no garbage.</summary>
    public static void FreePins(List<(PinInteract Pin, Vector2 Screen)> result)
    {
        result.Clear();
        var world = World.Current;
        var camera = Camera.Main;
        if (world is null || camera is null)
        {
            return;
        }
        var pins = PinScratch;
        pins.Clear();
        world.FindAll(pins);
        foreach (var pin in pins)
        {
            if (!pin.IsActiveAndEnabled || pin.isProcessing || pin.HasActiveBlocker())
            {
                continue;
            }
            if (TryAim(pin, camera, out var screen))
            {
                result.Add((pin, screen));
            }
        }
        pins.Clear();
    }

    /// <summary>A screen point (pixels, bottom left) at which a click lands on this pin, if any.</summary>
    public static bool TryAim(PinInteract pin, Camera camera, out Vector2 screen)
    {
        foreach (var local in AimPoints)
        {
            var p = camera.WorldToScreenPoint(pin.Transform.TransformPoint(local));
            screen = new Vector2(p.X, p.Y);
            if (p.Z <= 0f || screen.X < 0f || screen.Y < 0f || screen.X > Screen.Width || screen.Y > Screen.Height)
            {
                continue;
            }
            if (PinPicker.PinAt(camera, screen) == pin)
            {
                return true;
            }
        }
        screen = default;
        return false;
    }

    /// <summary>True when some box of the pin's colour has a free slot now.</summary>
    public static bool FitsABox(PinInteract pin) => PinReceiverManager.Instance?.HasFreeSlot(pin.pinColor) == true;

    /// <summary>
    /// True while nothing on the board moves: no pin on its way out, into a slot or from a hole to a box, no box
    /// arriving or closing, no part in the air.
    /// </summary>
    public static bool IsQuiet()
    {
        var world = World.Current;
        if (world is null)
        {
            return true;
        }
        var holes = PinFallbackReceiver.Find();
        var pins = PinScratch;
        pins.Clear();
        world.FindAll(pins, includeInactive: true);
        try
        {
            foreach (var pin in pins)
            {
                if (!pin.isProcessing)
                {
                    continue;
                }
                if (pin.Enabled)
                {
                    return false;
                }
                bool seated = pin.Transform.Parent?.SceneObject.GetComponentInParent<PinReceiverBox>(includeInactive: true) is not null
                    || (holes is not null && holes.storedPins.Contains(pin));
                if (!seated)
                {
                    return false;
                }
            }
        }
        finally
        {
            pins.Clear();
        }
        return !Any(world, ref boxScratch, static box => box.isProcessingFullSequence
                || (box.boxBody.Alive() && box.idlePoint.Alive() && Vector3.DistanceSquared(box.boxBody.Position, box.idlePoint.Position) > 1e-6f))
            && !Any(world, ref partScratch, static part => part.hasLaunched);
    }

    // Whether some active component of the type passes the test, walked through a list kept for the purpose.
    private static bool Any<T>(World world, ref List<T>? scratch, Func<T, bool> test) where T : class
    {
        var list = scratch ??= new List<T>(16);
        list.Clear();
        world.FindAll(list);
        try
        {
            foreach (var item in list)
            {
                if (test(item))
                {
                    return true;
                }
            }
            return false;
        }
        finally
        {
            list.Clear();
        }
    }
}
