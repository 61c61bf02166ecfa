using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Physics;
using Zentrel.Engine.Rendering;
using Zentrel.Game.Content.Board;
using Zentrel.Game.Meta;
using Zentrel.Game.Runtime.Data;
using Zentrel.Game.Runtime.Gameplay;
using Zentrel.Game.Runtime.Gameplay.Boxes;
using Zentrel.Game.Runtime.Gameplay.Receivers;

namespace Zentrel.Bench.Board;

/// <summary>
/// A running level of 300 pins on 40 parts, every pin with its tap component, capsule collider, renderer and
/// visibility rule (half of them hidden behind a part), five of the game's boxes in their slots and five holding holes.
/// </summary>
internal sealed class BenchBoard : IDisposable
{
    public const int PinCount = 300;

    public BenchBoard()
    {
        SaveManager.InMemoryOnly = true;
        Host = new HeadlessHost();
        var cam = new SceneObject("Main Camera");
        cam.Transform.Position = new Vector3(0f, 1f, -14f);
        Camera = cam.AddComponent<Camera>();

        var root = new SceneObject("Board");
        root.SetActive(false);
        var model = new SceneObject("Model", root.Transform);
        var mesh = Primitives.Box(Vector3.One);
        var pinMesh = Primitives.Pin();
        var material = new Material("Part");
        var pinMaterial = new Material("Pin");
        var colors = Enum.GetValues<PinColor>();
        var parts = new List<SceneObject>();
        for (int p = 0; p < 40; p++)
        {
            var part = new SceneObject("Part" + p, model.Transform);
            part.Transform.Position = new Vector3(p % 8 - 3.5f, p / 8 - 1f, 0f);
            part.Transform.LocalScale = new Vector3(0.95f, 0.95f, 0.5f);
            var r = part.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = material;
            part.AddComponent<BoxCollider>();
            parts.Add(part);
        }
        for (int i = 0; i < PinCount; i++)
        {
            var part = parts[i % parts.Count];
            int k = i / parts.Count;
            var pin = new SceneObject("Pin" + i, part.Transform);
            var c = part.Transform.Position;
            pin.Transform.Position = new Vector3(c.X - 0.3f + 0.2f * (k % 4), c.Y - 0.2f + 0.4f * (k / 4), -0.35f);
            pin.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
            pin.Transform.LocalScale = new Vector3(0.12f) / part.Transform.LossyScale;
            var r = pin.AddComponent<MeshRenderer>();
            r.Mesh = pinMesh;
            r.Material = pinMaterial;
            var capsule = pin.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.6f;
            capsule.Height = 1.6f;
            pin.AddComponent<PinPieceMetadata>().isPin = true;
            var interact = pin.AddComponent<PinInteract>();
            interact.pinColor = colors[i % colors.Length];
            interact.targetPart = part;
            var neighbour = parts[(i * 7 + 3) % parts.Count];
            interact.blockers = i % 3 == 0 ? [neighbour, parts[(i + 5) % parts.Count]] : i % 3 == 1 ? [neighbour] : [];
            var visibility = pin.AddComponent<PinVisibility>();
            visibility.blockers = i % 2 == 0 ? [neighbour] : [];
            Pins.Add(interact);
        }

        var holesObject = new SceneObject("Holes", root.Transform);
        var holes = holesObject.AddComponent<PinFallbackReceiver>();
        holes.holes = Enumerable.Range(0, 5).Select(i =>
        {
            var h = new SceneObject("Hole" + i, holesObject.Transform);
            h.Transform.Position = new Vector3(i - 2f, -3f, 0f);
            return (Transform?)h.Transform;
        }).ToArray();
        holes.extraHoles = [];
        new SceneObject("Receivers", root.Transform).AddComponent<PinReceiverManager>();
        new SceneObject("Ending", root.Transform).AddComponent<GameFailController>();

        var spawnerObject = new SceneObject("Spawner", root.Transform);
        Spawner = spawnerObject.AddComponent<UIBoxSpawnManager>();
        for (int i = 0; i < 5; i++)
        {
            var spawn = new SceneObject("Spawn" + i, spawnerObject.Transform);
            spawn.Transform.Position = new Vector3(i - 2f, -8f, 0f);
            var idle = new SceneObject("Idle" + i, spawnerObject.Transform);
            idle.Transform.Position = new Vector3(i - 2f, -4.2f, 0f);
            Spawner.slots.Add(new BoxSlotRef { slotName = "Slot" + i, spawnPoint = spawn.Transform, idlePoint = idle.Transform });
        }
        // The game's own box templates.
        foreach (var color in colors)
        {
            Spawner.boxPrefabs.Add(BoxTemplates.Build(color));
        }

        root.SetActive(true);
        Host.Step();
        Spawner.StartLevel();
        Host.RunFor(0.5f);
    }

    public HeadlessHost Host { get; }

    public Camera Camera { get; }

    public UIBoxSpawnManager Spawner { get; }

    public List<PinInteract> Pins { get; } = new();

    /// <summary>Every box in a punch that lasts as long as the run, so the boxes animate in every frame.</summary>
    public void AnimateBoxesForever()
    {
        foreach (var slot in Spawner.slots)
        {
            var box = slot!.currentBox!;
            box.receivePunchDuration = 1e6f;
            box.PlayReceivePunch();
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        SaveManager.ResetForTests();
    }
}
