using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Rendering;
using Zentrel.Game.Runtime.Data;
using Zentrel.Game.Runtime.Gameplay.Boxes;
using Zentrel.Game.Runtime.Gameplay.Receivers;

namespace Zentrel.Game.Content.Board;

/// <summary>
/// The receiver box of each pin colour: a rounded crate in the colour with its symbol on the front and three
/// sockets on top, and a lighter lid that drops on when the box is full. The crate's origin is at its bottom,
/// so a punch squashes it onto the ground rather than toward its middle.
/// </summary>
public static class BoxTemplates
{
    /// <summary>Crate size in world units at scale 1.</summary>
    public static readonly Vector3 BodySize = new(0.78f, 0.5f, 0.6f);

    /// <summary>Lid size in world units at scale 1.</summary>
    public static readonly Vector3 LidSize = new(0.82f, 0.1f, 0.64f);

    /// <summary>World size of a seated pin at scale 1.</summary>
    public const float SeatScale = 0.22f;

    /// <summary>How far a pin sinks into its slot when it screws itself in (the pins' default).</summary>
    public const float SettleDepth = 0.05f;

    /// <summary>Sockets per box; each holds one pin.</summary>
    public const int SlotCount = 3;

    private static readonly Lazy<Mesh> BodyMesh = new(() =>
    {
        var b = new MeshBuilder();
        b.Append(Primitives.RoundedBox(BodySize, 0.09f, 3), Matrix4x4.CreateTranslation(0f, BodySize.Y * 0.5f, 0f));
        return b.ToMesh("BoxBody");
    });

    private static readonly Lazy<Mesh> LidMesh = new(() => Primitives.RoundedBox(LidSize, 0.045f, 2, "BoxLid"));
    private static readonly Lazy<Mesh> SocketMesh = new(() => Primitives.Cylinder(0.085f, 0.02f, 16, "BoxSocket"));

    /// <summary>Makes the shared box meshes now; safe on a worker thread.</summary>
    internal static void MakeMeshes()
    {
        _ = BodyMesh.Value;
        _ = LidMesh.Value;
        _ = SocketMesh.Value;
    }

    /// <summary>How high above the body's origin the lid rests when closed.</summary>
    public static float LidRestHeight => BodySize.Y + LidSize.Y * 0.5f;

    /// <summary>One template per pin colour, in colour order; <paramref name="scale"/> shrinks boxes for narrow screens.</summary>
    public static List<UIBoxController?> All(float scale = 1f, int slotCount = SlotCount) =>
        Enum.GetValues<PinColor>().Select(c => (UIBoxController?)Build(c, scale, slotCount)).ToList();

    /// <summary>The box template of one colour, with <paramref name="slotCount"/> sockets (the game's boxes have <see cref="SlotCount"/>).</summary>
    public static UIBoxController Build(PinColor color, float scale = 1f, int slotCount = SlotCount)
    {
        var root = SceneObject.CreateTemplate($"Box{color}");
        var body = new SceneObject("Body", root.Transform);
        body.Transform.LocalScale = new Vector3(scale);
        var bodyRenderer = body.AddComponent<MeshRenderer>();
        bodyRenderer.Mesh = BodyMesh.Value;
        bodyRenderer.Material = BoardAssets.Box(color);
        // The symbol faces the viewer (-Z) from the crate's front, upright.
        BoardAssets.AddMark(body.Transform, color, new Vector3(0f, BodySize.Y * 0.5f, -BodySize.Z * 0.5f - 0.006f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f), 0.3f);

        var receiver = root.AddComponent<PinReceiverBox>();
        receiver.boxColor = color;
        receiver.debugLog = false;
        receiver.slots = new Transform?[slotCount];
        for (int i = 0; i < slotCount; i++)
        {
            float x = (i - (slotCount - 1) * 0.5f) * 0.24f;
            // Sockets are drawn beside the slot points: anything under a slot would count as a seated pin.
            var socket = new SceneObject($"Socket{i}", body.Transform);
            socket.Transform.LocalPosition = new Vector3(x, BodySize.Y + 0.004f, 0f);
            var sr = socket.AddComponent<MeshRenderer>();
            sr.Mesh = SocketMesh.Value;
            sr.Material = BoardAssets.Socket;
            // A seated pin sinks by its settle distance, so the point sits that far above the socket: the head
            // then rests on the crate instead of inside it.
            var slot = new SceneObject($"Slot{i}", body.Transform);
            slot.Transform.LocalPosition = new Vector3(x, BodySize.Y + SettleDepth, 0f);
            slot.Transform.LocalScale = new Vector3(SeatScale);
            receiver.slots[i] = slot.Transform;
        }

        var lid = new SceneObject("Lid", root.Transform);
        lid.Transform.LocalScale = new Vector3(scale);
        var lidRenderer = lid.AddComponent<MeshRenderer>();
        lidRenderer.Mesh = LidMesh.Value;
        lidRenderer.Material = BoardAssets.Lid(color);

        var reveal = root.AddComponent<BoxRevealHandler>();
        reveal.boxColor = color;
        reveal.targetBox = receiver;

        var controller = root.AddComponent<UIBoxController>();
        controller.boxBody = body.Transform;
        controller.boxLid = lid.Transform;
        controller.receiverBox = receiver;
        controller.revealHandler = reveal;
        controller.hideLidOnStart = true;
        return controller;
    }
}
