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
/// A running level of 300 pins on 40 parts on the game's own board (camera, five holding holes, five box slots with
/// the game's boxes, the board's managers): every pin is the game's pin with its tap component, capsule collider,
/// renderer and a visibility rule (half of them hidden behind a part). The model stands at the world's origin.
/// </summary>
internal sealed class BenchBoard : IDisposable
{
    public const int PinCount = 300;

    // Smaller than the game's pins, so that eight fit on a part with room between them for a tap that hits none.
    private const float PinSize = 0.12f;

    public BenchBoard()
    {
        SaveManager.InMemoryOnly = true;
        Host = new HeadlessHost();
        var scene = new SceneObject("Scene");
        scene.SetActive(false);
        Camera = BoardBuilder.BuildCamera(scene.Transform);
        var board = BoardBuilder.Build(scene.Transform, Camera);
        Spawner = board.Spawner;

        var model = new SceneObject("Model", scene.Transform);
        var mesh = Primitives.Box(Vector3.One);
        var material = new Material("Part");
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
            var neighbour = parts[(i * 7 + 3) % parts.Count];
            SceneObject?[] blockers = i % 3 == 0 ? [neighbour, parts[(i + 5) % parts.Count]] : i % 3 == 1 ? [neighbour] : [];
            var interact = PinFactory.Make(part, "Pin" + i, colors[i % colors.Length], i, blockers);
            var pin = interact.Transform;
            var c = part.Transform.Position;
            pin.Position = new Vector3(c.X - 0.3f + 0.2f * (k % 4), c.Y - 0.2f + 0.4f * (k / 4), -0.35f);
            pin.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
            pin.LocalScale = new Vector3(PinSize) / part.Transform.LossyScale;
            var visibility = interact.SceneObject.AddComponent<PinVisibility>();
            visibility.blockers = i % 2 == 0 ? [neighbour] : [];
            Pins.Add(interact);
        }

        scene.SetActive(true);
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

    /// <summary>Gets the spawner's boxes ready as a level start does.</summary>
    public void Restock() => Spawner.StockBoxes();

    public void Dispose()
    {
        Host.Dispose();
        SaveManager.ResetForTests();
    }
}
