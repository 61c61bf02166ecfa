using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Rendering;
using Zentrel.Game.Content.Levels;
using Zentrel.Game.Runtime.Gameplay;
using Zentrel.Game.Runtime.Gameplay.Boxes;
using Zentrel.Game.Runtime.Gameplay.Receivers;

namespace Zentrel.LevelTool.Solver;

/// <summary>
/// Plays an order found on the reduced board on the real one: the game's own board, boxes, spawner and
/// holes, each pin clicked through the camera after the model has been turned to face it, as a player turns
/// it, and the board left to rest after each click. The order must win there too, and the boxes and holes
/// must agree with the reduced board after every click; this keeps the reduced rules honest.
/// </summary>
public static class RealBoardReplay
{
    /// <summary>Null when the order wins on the real board exactly as predicted, else what went differently.</summary>
    public static string? Check(BoardRules rules, SceneObject template, IReadOnlyList<int> order)
    {
        var predicted = BoardState.Start(rules);
        using var session = BoardSession.Start(rules.Level, template);
        string? fault = Compare(session, predicted, "at the start");
        if (fault is not null)
        {
            return fault;
        }
        for (int k = 0; k < order.Count; k++)
        {
            int pin = order[k];
            string name = rules.Names[pin];
            if (!ClickFacing(session, name))
            {
                return $"click {k + 1} ({name}): the pin cannot be clicked on the real board from any side";
            }
            var expect = predicted.Click(pin);
            var outcome = session.Outcome;
            if (outcome != expect)
            {
                return $"click {k + 1} ({name}): the real board is {outcome}, the reduced one {expect}";
            }
            fault = Compare(session, predicted, $"after click {k + 1} ({name})");
            if (fault is not null)
            {
                return fault;
            }
        }
        return session.Outcome == LevelOutcome.Won ? null : $"the order ends with the real board {session.Outcome}";
    }

    private static string? Compare(BoardSession session, BoardState predicted, string when)
    {
        var (boxes, holes) = RealBoxes();
        string want = predicted.Boxes();
        // The random rule's colour is the platform's draw; the reduced board only knows it is a dead one.
        if (!SameBoxes(boxes, want))
        {
            return $"{when}: boxes are {boxes} on the real board, {want} on the reduced one";
        }
        if (holes != predicted.HoleColours())
        {
            return $"{when}: holes hold {holes} on the real board, {predicted.HoleColours()} on the reduced one";
        }
        return null;
    }

    private static bool SameBoxes(string real, string reduced)
    {
        var a = real.Split(',');
        var b = reduced.Split(',');
        if (a.Length != b.Length)
        {
            return false;
        }
        for (int i = 0; i < a.Length; i++)
        {
            if (a[i] != b[i] && !(b[i] == "dead" && a[i].EndsWith(":0", StringComparison.Ordinal)))
            {
                return false;
            }
        }
        return true;
    }

    private static (string Boxes, string Holes) RealBoxes()
    {
        var world = World.Current!;
        var spawner = world.FindFirst<UIBoxSpawnManager>()!;
        var parts = new List<string>();
        for (int i = 0; i < spawner.slots.Count; i++)
        {
            if (!spawner.IsSlotUnlocked(i))
            {
                continue;
            }
            var box = spawner.slots[i]?.currentBox;
            if (box.Alive() && box.receiverBox is { } r)
            {
                int seated = r.slots?.Count(s => r.IsSlotOccupied(s)) ?? 0;
                parts.Add($"{r.boxColor}:{seated}");
            }
            else
            {
                parts.Add("-");
            }
        }
        var holes = PinFallbackReceiver.Find()!;
        return (string.Join(",", parts), string.Join(",", holes.storedPins.Where(p => p.Alive()).Select(p => p!.pinColor.ToString())));
    }

    // Views tried for a click: straight down the pull path first, then leaning off it, as a player turns the
    // model until nothing else stands in front of the pin.
    private static readonly (float Tilt, float Around)[] Views = BuildViews();

    private static (float, float)[] BuildViews()
    {
        var views = new List<(float, float)> { (0f, 0f) };
        foreach (float tilt in new[] { 15f, 30f, 45f, 60f })
        {
            for (int k = 0; k < 8; k++)
            {
                views.Add((tilt, k * 45f));
            }
        }
        return views.ToArray();
    }

    private static bool ClickFacing(BoardSession session, string name)
    {
        ShowUncovered();
        foreach (var (tilt, around) in Views)
        {
            if (!Face(name, tilt, around))
            {
                return false;
            }
            if (session.Click(name))
            {
                return true;
            }
        }
        return false;
    }

    // The board rests as soon as a thrown-off part is gone; the pins it hid show again on the next frame,
    // which a player always waits for. The session steps no further, so that frame's showing is done here.
    private static void ShowUncovered()
    {
        foreach (var v in World.Current!.FindAll<PinVisibility>())
        {
            bool covered = v.blockers?.Any(b => b.Alive() && b.ActiveInHierarchy) == true;
            if (!covered)
            {
                v.SetVisibleState(true);
            }
        }
    }

    // Turns the model so the pin's pull direction points at the camera, leaning off by a tilt in some direction.
    private static bool Face(string pinName, float tilt, float around)
    {
        var world = World.Current;
        var camera = Camera.Main;
        if (world is null || camera is null)
        {
            return false;
        }
        PinInteract? pin = null;
        foreach (var p in world.FindAll<PinInteract>())
        {
            if (p.Name == pinName && p.IsActiveAndEnabled)
            {
                pin = p;
                break;
            }
        }
        if (pin is null)
        {
            return false;
        }
        var model = pin.Transform;
        while (model.Parent is { } parent && parent.SceneObject.Name != "PuzzleRoot")
        {
            model = parent;
        }
        var toCamera = Vector3.Normalize(camera.Transform.Position - model.Position);
        var side = Vector3.Normalize(Vector3.Cross(toCamera, MathF.Abs(toCamera.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var lean = Quaternion.CreateFromAxisAngle(toCamera, around * MathUtil.Deg2Rad) * Quaternion.CreateFromAxisAngle(side, tilt * MathUtil.Deg2Rad);
        var turn = MathUtil.FromToRotation(pin.Transform.Up, Vector3.Transform(toCamera, lean));
        model.Rotation = Quaternion.Normalize(turn * model.Rotation);
        return true;
    }
}
