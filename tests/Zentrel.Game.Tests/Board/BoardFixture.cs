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
using Zentrel.Game.Rules;
using Zentrel.Game.Runtime.UI;

namespace Zentrel.Game.Tests.Board;

/// <summary>
/// A small puzzle board on a headless host, built by the game's own board builder and camera with the pieces a
/// test asks for (box slots, holes, drilled holes, sockets per box, box colours), plus a model of box parts made in
/// code, with the game's pins on the parts' front faces (pointing at the viewer). The model stands at the world's
/// origin, unscaled, so tests place parts and pins in world units. Build, then <see cref="Activate"/> (everything
/// wakes up as a loaded scene would) and <see cref="StartLevel"/> (the spawner fills the slots). Taps and clicks
/// go through the real camera ray at the pin's screen position.
/// </summary>
internal sealed class BoardFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    private static readonly Mesh PartMesh = Primitives.Box(Vector3.One);

    public BoardFixture(int boxSlots = 5, int holes = 5, int extraHoles = 2, int slotsPerBox = 3, PinColor[]? boxColors = null)
    {
        SaveManager.InMemoryOnly = true;
        Host = new HeadlessHost(Frame);
        var scene = new SceneObject("Scene");
        scene.SetActive(false);
        Root = scene.Transform;
        Camera = BoardBuilder.BuildCamera(Root);
        Board = BoardBuilder.Build(Root, Camera, layout: new BoardLayout(boxSlots, holes, extraHoles, slotsPerBox, boxColors));
        Model = new SceneObject("Model", Root);
        Spawner.draws = new BoxDraws(7);

        Counter = new SceneObject("PinLevelCounter", Root).AddComponent<PinLevelCounter>();
        CounterText = new SceneObject("CounterText", Root, ui: true).AddComponent<TextLabel>();
        Counter.counterText = CounterText;
    }

    public HeadlessHost Host { get; }

    public Camera Camera { get; }

    /// <summary>The board as the game's builder made it.</summary>
    public Zentrel.Game.Content.Board.Board Board { get; }

    public Transform Root { get; }

    public SceneObject Model { get; private set; }

    public GameFailController Controller => Board.Controller;

    public PinReceiverManager Receivers => Board.Receivers;

    public PinLevelCounter Counter { get; }

    public PinFallbackReceiver Holes => Board.Holes;

    public TextLabel CounterText { get; }

    public UIBoxSpawnManager Spawner => Board.Spawner;

    public Material Highlight => BoardAssets.BlockedHighlight;

    public AudioClip BlockedClip => BoardAssets.BlockedClip;

    public UIBoxController Template(PinColor color) => Spawner.boxPrefabs.First(b => b!.receiverBox!.boxColor == color)!;

    /// <summary>A box-shaped part of the model, with a renderer and a collider.</summary>
    public SceneObject Part(string name, Vector3 position, Vector3? size = null, SceneObject? parent = null)
    {
        var part = new SceneObject(name, (parent ?? Model).Transform);
        part.Transform.Position = position;
        part.Transform.LocalScale = size ?? Vector3.One;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = PartMesh;
        renderer.Material = BoardAssets.Part("cream");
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
        var interact = PinFactory.Make(part, $"Pin_{color}_{part.Transform.ChildCount}", color, part.Transform.ChildCount, blockers);
        var pin = interact.Transform;
        pin.Position = new Vector3(x, y, front - 0.2f);
        pin.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        // The pin's local x, y, z lie along the part's x, z, y: divide by the part's scale on those axes so the
        // pin is the game's size every way (a plain division would stretch it along the part's height).
        var partScale = part.Transform.LossyScale;
        pin.LocalScale = new Vector3(BoardAssets.PinScale) / new Vector3(partScale.X, partScale.Z, partScale.Y);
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
