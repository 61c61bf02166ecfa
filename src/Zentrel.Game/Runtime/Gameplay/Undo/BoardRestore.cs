using Zentrel.Engine;
using Zentrel.Game.Rules;
using Zentrel.Game.Runtime.Data;
using Zentrel.Game.Runtime.Gameplay.Boxes;
using Zentrel.Game.Runtime.Gameplay.Receivers;
using Zentrel.Game.Runtime.UI;

namespace Zentrel.Game.Runtime.Gameplay.Undo;

/// <summary>
/// Puts the board in play back to a checkpoint: a fresh model from the level's template, turned as the player
/// has it, with the pins and parts the checkpoint has off it taken away; its pins in the holes and its boxes,
/// each with its seated pins, as they were; the spawner's recent spawns and generator as they were. The board
/// must be at rest.
/// </summary>
internal static class BoardRestore
{
    public static void Apply(PlayCheckpoint checkpoint, SceneObject template, Transform puzzleRoot, UIBoxSpawnManager spawner,
        PinFallbackReceiver holes)
    {
        var state = checkpoint.State;
        var rules = state.Rules;

        // What rests in the holes and the boxes goes; the boxes are placed again below.
        foreach (var p in holes.storedPins)
        {
            if (p.Alive())
            {
                SceneObject.DestroyImmediate(p.SceneObject);
            }
        }
        holes.storedPins.Clear();
        holes.pinToHole.Clear();
        var open = new List<BoxSlotRef>();
        for (int s = 0; s < spawner.slots.Count; s++)
        {
            if (spawner.slots[s] is { } slot && spawner.IsSlotUnlocked(s))
            {
                spawner.RemoveBox(slot);
                open.Add(slot);
            }
        }

        // A fresh model, turned as the player has the old one. The view turns the model's parts together about one
        // point, so one part still standing tells the turn for all of them.
        var old = puzzleRoot.ChildCount > 0 ? puzzleRoot.GetChild(0) : null;
        var oldParts = new Dictionary<string, Transform>(StringComparer.Ordinal);
        for (int c = 0; old is not null && c < old.ChildCount; c++)
        {
            oldParts.TryAdd(old.GetChild(c).Name, old.GetChild(c));
        }
        var drag = puzzleRoot.SceneObject.GetComponent<DragRotateTarget>();
        float pitch = drag?.currentPitch ?? 0f;
        var position = old?.LocalPosition ?? System.Numerics.Vector3.Zero;
        var rotation = old?.LocalRotation ?? System.Numerics.Quaternion.Identity;
        var scale = old?.LocalScale ?? System.Numerics.Vector3.One;
        var model = SceneObject.Instantiate(template, puzzleRoot);
        model.Name = template.Name;
        model.Transform.LocalPosition = position;
        model.Transform.LocalRotation = rotation;
        model.Transform.LocalScale = scale;
        var turn = System.Numerics.Quaternion.Identity;
        var shift = System.Numerics.Vector3.Zero;
        for (int c = 0; c < model.Transform.ChildCount; c++)
        {
            var fresh = model.Transform.GetChild(c);
            if (oldParts.TryGetValue(fresh.Name, out var was))
            {
                turn = System.Numerics.Quaternion.Normalize(was.LocalRotation * System.Numerics.Quaternion.Inverse(fresh.LocalRotation));
                shift = was.LocalPosition - System.Numerics.Vector3.Transform(fresh.LocalPosition, turn);
                break;
            }
        }
        if (old is not null)
        {
            SceneObject.DestroyImmediate(old.SceneObject);
        }
        for (int i = puzzleRoot.ChildCount - 1; i >= 0; i--)
        {
            if (puzzleRoot.GetChild(i).SceneObject != model)
            {
                SceneObject.DestroyImmediate(puzzleRoot.GetChild(i).SceneObject);
            }
        }
        if (drag is not null)
        {
            drag.visualRoot = model.Transform;
            drag.CaptureInitialState();
            drag.currentPitch = pitch;
        }
        for (int c = 0; c < model.Transform.ChildCount; c++)
        {
            var part = model.Transform.GetChild(c);
            part.LocalRotation = System.Numerics.Quaternion.Normalize(turn * part.LocalRotation);
            part.LocalPosition = System.Numerics.Vector3.Transform(part.LocalPosition, turn) + shift;
        }

        // The pins the checkpoint has off the model wait, by colour, for a hole or a box; the rest go.
        var byName = new Dictionary<string, PinInteract>(StringComparer.Ordinal);
        foreach (var pin in model.GetComponentsInChildren<PinInteract>(includeInactive: true))
        {
            byName[pin.Name] = pin;
        }
        var spare = new Queue<PinInteract>[BoardState.DeadBox];
        for (int c = 0; c < spare.Length; c++)
        {
            spare[c] = new Queue<PinInteract>();
        }
        for (int i = 0; i < rules.PinCount; i++)
        {
            if (!state.HasPin(i) && byName.TryGetValue(rules.Names[i], out var pin))
            {
                pin.Transform.SetParent(null, keepWorldPose: true);
                spare[rules.Colour[i]].Enqueue(pin);
            }
        }
        for (int h = 0; h < state.HolesTaken; h++)
        {
            if (spare[state.HoleColour(h)].TryDequeue(out var pin) && holes.TryGetFreeHole(pin, out var hole) && hole is not null)
            {
                pin.SeatAtRest(hole);
            }
        }
        for (int k = 0; k < open.Count; k++)
        {
            int colour = k < state.SlotCount ? checkpoint.SlotColours[k] : -1;
            if (colour < 0)
            {
                if (k >= state.SlotCount)
                {
                    // A slot bought after the checkpoint keeps a box, as a bought slot gets one.
                    spawner.SpawnNextBoxInSlot(open[k]);
                }
                continue;
            }
            if (!spawner.PlaceBox(open[k], (PinColor)colour) || open[k].currentBox?.receiverBox is not { slots: { } sockets })
            {
                continue;
            }
            for (int j = 0; j < state.BoxCount(k) && j < sockets.Length; j++)
            {
                if (sockets[j] is { } socket && (uint)colour < (uint)spare.Length && spare[colour].TryDequeue(out var pin))
                {
                    pin.SeatAtRest(socket);
                }
            }
        }
        foreach (var queue in spare)
        {
            foreach (var pin in queue)
            {
                SceneObject.DestroyImmediate(pin.SceneObject);
            }
        }

        // Parts the checkpoint has off the model; a part's own parts go with it.
        var parts = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        Collect(model.Transform, parts);
        for (int p = 0; p < rules.PartCount; p++)
        {
            if (!state.HasPart(p) && parts.TryGetValue(rules.Level.Parts[p].Name, out var part) && part.Alive())
            {
                SceneObject.DestroyImmediate(part);
            }
        }

        spawner.RestoreSpawns(checkpoint.Recent.AsSpan(0, checkpoint.RecentCount).ToArray(), checkpoint.Drawn, state.Draws);
        PinReceiverManager.Instance?.RefreshBoxes();
        if (PinLevelCounter.Instance is { } counter)
        {
            counter.currentCount = checkpoint.Counter;
            counter.UpdateText();
        }
        if (puzzleRoot.SceneObject.GetComponent<PuzzlePresentationController>() is { } presentation)
        {
            presentation.visualRoot = model.Transform;
        }
        if (Core.LevelFlowManager.Instance is { } flow)
        {
            flow.currentPuzzleInstance = model;
        }
    }

    private static void Collect(Transform t, Dictionary<string, SceneObject> parts)
    {
        for (int c = 0; c < t.ChildCount; c++)
        {
            var child = t.GetChild(c);
            if (child.SceneObject.GetComponent<PinInteract>() is null)
            {
                parts.TryAdd(child.Name, child.SceneObject);
                Collect(child, parts);
            }
        }
    }
}
