using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Physics;
using Zentrel.Engine.Rendering;
using Zentrel.Game.Runtime.Data;
using Zentrel.Game.Runtime.Gameplay;

namespace Zentrel.Game.Content.Board;

/// <summary>
/// The game's pin: its mesh in the colour with the colour's symbol on the crown of the head, the tap capsule,
/// the piece data, the blocked-tap feedback and the pull with its sounds. The caller places and turns it.
/// </summary>
public static class PinFactory
{
    /// <summary>Radius of the pin's tap capsule in its own units: wider than the head, so a tap near it counts.</summary>
    public const float TapRadius = 0.72f;

    /// <summary>
    /// Makes a pin of <paramref name="color"/> as a child of <paramref name="part"/>, which it holds, at the part's
    /// origin and at the game's pin size; <paramref name="blockers"/> are the parts that must fall before it can be pulled.
    /// </summary>
    public static PinInteract Make(SceneObject part, string name, PinColor color, int index, SceneObject?[] blockers)
    {
        var pin = new SceneObject(name, part.Transform);
        pin.Transform.LocalScale = new Vector3(BoardAssets.PinScale);

        var renderer = pin.AddComponent<MeshRenderer>();
        renderer.Mesh = BoardAssets.PinMesh;
        renderer.Material = BoardAssets.Pin(color);
        // The symbol sits on the crown of the head, readable from where the pin points.
        BoardAssets.AddMark(pin.Transform, color, new Vector3(0f, 0.335f, 0f), Quaternion.Identity, BoardAssets.HeadMarkSize);

        var capsule = pin.AddComponent<CapsuleCollider>();
        capsule.Radius = TapRadius;
        capsule.Height = 1.9f;
        capsule.Center = new Vector3(0f, 0.05f, 0f);
        capsule.Direction = 1;
        // The head a click aims at, as the mesh draws it; it picks between neighbours whose capsules overlap.
        pin.AddComponent<PinHead>();

        var meta = pin.AddComponent<PinPieceMetadata>();
        meta.isPin = true;
        meta.pinColor = color;
        meta.slotIndex = index;

        var feedback = pin.AddComponent<BlockedTapFeedback>();
        feedback.blockedClip = BoardAssets.BlockedClip;

        var interact = pin.AddComponent<PinInteract>();
        interact.pinColor = color;
        interact.targetPart = part;
        interact.blockers = blockers;
        interact.blockedHighlightMaterial = BoardAssets.BlockedHighlight;
        interact.startClip = BoardAssets.PinStartClip;
        interact.insertClip = BoardAssets.PinInsertClip;
        return interact;
    }
}
