using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Audio;
using Zentrel.Engine.Physics;
using Zentrel.Engine.Rendering;
using Zentrel.Engine.Ui;
using Zentrel.Game.Content.Board;
using Zentrel.Game.Meta;
using Zentrel.Game.Runtime.Data;
using Zentrel.Game.Runtime.Gameplay;
using Zentrel.Game.Runtime.Gameplay.Boxes;
using Zentrel.Game.Runtime.Gameplay.Receivers;
using Zentrel.Game.Runtime.UI;

namespace Zentrel.Game.Tests.Board;

/// <summary>
/// A small puzzle board built in code on a headless host: a camera looking along +Z at a model of box
/// parts, pins on the parts' front faces (pointing at the camera), a row of box slots with the game's box template
/// of each colour, holding holes and the board's managers. Build, then <see cref="Activate"/> (everything wakes up
/// as a loaded scene would) and <see cref="StartLevel"/> (the spawner fills the slots). Taps and clicks go
/// through the real camera ray at the pin's screen position.
/// </summary>
internal sealed class BoardFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    private static readonly Mesh PartMesh = Primitives.Box(Vector3.One);
    private static readonly Mesh PinMesh = Primitives.Pin();
    private static readonly Material PartMaterial = new("Part", new Color(0.93f, 0.9f, 0.82f));
    private static readonly Material PinMaterial = new("Pin", new Color(0.9f, 0.2f, 0.2f));
    private readonly Dictionary<PinColor, UIBoxController> templates = new();

    public BoardFixture(int boxSlots = 5, int holes = 5, int extraHoles = 2, int slotsPerBox = 3, PinColor[]? boxColors = null)
    {
        SaveManager.InMemoryOnly = true;
        Host = new HeadlessHost(Frame);
        var cam = new SceneObject("Main Camera");
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera = cam.AddComponent<Camera>();

        var root = new SceneObject("Board");
        root.SetActive(false);
        Root = root.Transform;
        Model = new SceneObject("Model", Root);

        Controller = new SceneObject("GameFailController", Root).AddComponent<GameFailController>();
        Receivers = new SceneObject("PinReceiverManager", Root).AddComponent<PinReceiverManager>();
        Counter = new SceneObject("PinLevelCounter", Root).AddComponent<PinLevelCounter>();
        CounterText = new SceneObject("CounterText", Root, ui: true).AddComponent<TextLabel>();
        Counter.counterText = CounterText;

        var holeObject = new SceneObject("HoldingHoles", Root);
        Holes = holeObject.AddComponent<PinFallbackReceiver>();
        Holes.holes = new Transform?[holes];
        for (int i = 0; i < holes; i++)
        {
            var h = new SceneObject($"Hole{i}", holeObject.Transform);
            h.Transform.Position = new Vector3(-2f + i, -2.4f, 0f);
            h.Transform.LocalScale = new Vector3(0.3f);
            Holes.holes[i] = h.Transform;
        }
        Holes.extraHoles = new Transform?[extraHoles];
        for (int i = 0; i < extraHoles; i++)
        {
            var h = new SceneObject($"ExtraHole{i}", holeObject.Transform);
            h.Transform.Position = new Vector3(-2.5f + 5f * i, -2.4f, 0f);
            h.Transform.LocalScale = new Vector3(0.3f);
            h.SetActive(false);
            Holes.extraHoles[i] = h.Transform;
        }

        var spawnerObject = new SceneObject("BoxSpawner", Root);
        Spawner = spawnerObject.AddComponent<UIBoxSpawnManager>();
        Spawner.random = new Random(7);
        for (int i = 0; i < boxSlots; i++)
        {
            float x = -2f + i;
            var spawn = new SceneObject($"Spawn{i}", spawnerObject.Transform);
            spawn.Transform.Position = new Vector3(x, -7f, 0f);
            var idle = new SceneObject($"Idle{i}", spawnerObject.Transform);
            idle.Transform.Position = new Vector3(x, -3.6f, 0f);
            var lidIdle = new SceneObject($"LidIdle{i}", spawnerObject.Transform);
            lidIdle.Transform.Position = new Vector3(x, -3.25f, 0f);
            Spawner.slots.Add(new BoxSlotRef { slotName = $"Slot{i}", spawnPoint = spawn.Transform, idlePoint = idle.Transform, lidIdlePoint = lidIdle.Transform });
        }
        foreach (var color in boxColors ?? Enum.GetValues<PinColor>())
        {
            var template = BoxTemplates.Build(color, slotCount: slotsPerBox);
            templates[color] = template;
            Spawner.boxPrefabs.Add(template);
        }
    }

    public HeadlessHost Host { get; }

    public Camera Camera { get; }

    public Transform Root { get; }

    public SceneObject Model { get; private set; }

    public GameFailController Controller { get; }

    public PinReceiverManager Receivers { get; }

    public PinLevelCounter Counter { get; }

    public PinFallbackReceiver Holes { get; }

    public TextLabel CounterText { get; }

    public UIBoxSpawnManager Spawner { get; }

    public Material Highlight { get; } = new("Highlight", new Color(1f, 1f, 1f, 0.5f)) { OverlayHighlight = true };

    public AudioClip BlockedClip { get; } = new("blocked", new float[64]);

    public UIBoxController Template(PinColor color) => templates[color];

    /// <summary>A box-shaped part of the model, with a renderer and a collider.</summary>
    public SceneObject Part(string name, Vector3 position, Vector3? size = null, SceneObject? parent = null)
    {
        var part = new SceneObject(name, (parent ?? Model).Transform);
        part.Transform.Position = position;
        part.Transform.LocalScale = size ?? Vector3.One;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = PartMesh;
        renderer.Material = PartMaterial;
        part.AddComponent<BoxCollider>();
        return part;
    }

    /// <summary>
    /// A pin on the front face of <paramref name="part"/> at world (x, y), pointing at the camera (its up axis is −Z),
    /// so that it is pulled toward the viewer.
    /// </summary>
    public PinInteract Pin(SceneObject part, PinColor color, float x, float y, params SceneObject[] blockers)
    {
        float front = part.Transform.Position.Z - part.Transform.LossyScale.Z * 0.5f;
        var pin = new SceneObject($"Pin_{color}_{part.Transform.ChildCount}", part.Transform);
        pin.Transform.Position = new Vector3(x, y, front - 0.2f);
        pin.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        // The pin's local x, y, z lie along the part's x, z, y: divide by the part's scale on those axes so the
        // pin is 0.3 across every way (a plain division would stretch it along the part's height).
        var partScale = part.Transform.LossyScale;
        pin.Transform.LocalScale = new Vector3(0.3f) / new Vector3(partScale.X, partScale.Z, partScale.Y);
        var renderer = pin.AddComponent<MeshRenderer>();
        renderer.Mesh = PinMesh;
        renderer.Material = PinMaterial;
        var capsule = pin.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.6f;
        capsule.Height = 1.6f;
        var meta = pin.AddComponent<PinPieceMetadata>();
        meta.isPin = true;
        meta.pinColor = color;
        var interact = pin.AddComponent<PinInteract>();
        interact.pinColor = color;
        interact.targetPart = part;
        interact.blockers = blockers;
        interact.blockedHighlightMaterial = Highlight;
        var feedback = pin.AddComponent<BlockedTapFeedback>();
        feedback.blockedClip = BlockedClip;
        return interact;
    }

    /// <summary>
    /// Turns the model built so far into a template and puts a clone of it in its place, as a level's puzzle
    /// model is loaded; returns the clone's pins in hierarchy order.
    /// </summary>
    public List<PinInteract> ReplaceModelWithClone()
    {
        var template = SceneObject.CloneTemplate(Model);
        SceneObject.DestroyImmediate(Model);
        Model = SceneObject.Instantiate(template, Root);
        return [.. Model.GetComponentsInChildren<PinInteract>(includeInactive: true)];
    }

    /// <summary>Wakes the board up, as a scene load would.</summary>
    public BoardFixture Activate()
    {
        Root.SceneObject.SetActive(true);
        Host.Step();
        return this;
    }

    /// <summary>Fills the box slots and steps until the boxes have slid in.</summary>
    public BoardFixture StartLevel()
    {
        Counter.ResetCounter();
        Spawner.StartLevel();
        Host.RunFor(0.3f);
        return this;
    }

    public Vector2 ScreenOf(Transform t)
    {
        var p = Camera.WorldToScreenPoint(t.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A finger tap on the pin (touch path); lands in the next frame.</summary>
    public void Tap(PinInteract pin)
    {
        Host.Input.Tap(ScreenOf(pin.Transform));
        Host.Steps(2);
    }

    /// <summary>A mouse click on the pin (mouse-press path); lands in the next frame.</summary>
    public void Click(PinInteract pin)
    {
        Host.Input.Click(ScreenOf(pin.Transform));
        Host.Steps(2);
    }

    /// <summary>Steps until every running removal and box motion has ended (or the limit passes).</summary>
    public void Settle(float seconds = 2f) => Host.RunFor(seconds);

    public IEnumerable<UIBoxController> Boxes => Spawner.slots.Where(s => s?.currentBox.Alive() == true).Select(s => s!.currentBox!);

    public UIBoxController? BoxIn(int slot) => Spawner.slots[slot]?.currentBox.Alive() == true ? Spawner.slots[slot]!.currentBox : null;

    public IEnumerable<PinColor> BoxColors => Boxes.Select(b => b.receiverBox!.boxColor);

    /// <summary>The box the pin is seated in, or null.</summary>
    public static PinReceiverBox? SeatedBox(PinInteract pin) => pin.Transform.Parent?.GetComponentInParent<PinReceiverBox>(includeInactive: true);

    public bool IsInHole(PinInteract pin) =>
        pin.Transform.Parent is { } p && Holes.GetActiveHoles().Contains(p);

    public void Dispose()
    {
        Host.Dispose();
    }
}
