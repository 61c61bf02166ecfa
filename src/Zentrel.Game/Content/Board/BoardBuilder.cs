using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Physics;
using Zentrel.Engine.Rendering;
using Zentrel.Game.Runtime.Gameplay.Boxes;
using Zentrel.Game.Runtime.Gameplay.Receivers;

namespace Zentrel.Game.Content.Board;

/// <summary>
/// Authors the puzzle board in the scene: the puzzle root where the model goes, the rail of holding holes
/// under it, the row of box slots at the bottom with one box template per colour, and the board's managers
/// (five slots, five holes and two to drill in the game; <see cref="BoardLayout"/> counts them). Rows are placed by where they fall on screen for the given camera, so the board frames the
/// same way whatever camera the scene uses: model in the upper half, holes below it, boxes at the bottom.
/// </summary>
public static class BoardBuilder
{
    /// <summary>Standing holding holes.</summary>
    public const int HoleCount = 5;

    /// <summary>Extra holes the drill opens, hidden until then.</summary>
    public const int ExtraHoleCount = 2;

    /// <summary>Box slots in the bottom row.</summary>
    public const int BoxSlotCount = 5;

    /// <summary>Height of the screen (fraction from the bottom) at which the boxes stand.</summary>
    public const float BoxRowScreenY = 0.085f;

    /// <summary>Height of the screen (fraction from the bottom) of the rail of holes.</summary>
    public const float HoleRowScreenY = 0.235f;

    /// <summary>Height of the screen (fraction from the bottom) of the model's centre.</summary>
    public const float ModelScreenY = 0.6f;

    /// <summary>Share of the screen's height the model may fill.</summary>
    public const float ModelScreenHeight = 0.46f;

    /// <summary>
    /// Where the rows stand on a window too wide for the width to limit the model: the model takes the room
    /// between the top bar and the rail of holes, which sit a little lower, so its pins are at least as large as
    /// on the portrait screen and the controls at the sides stay clear of it.
    /// </summary>
    public static readonly RowLayout WideRows = new(ModelY: 0.61f, ModelHeight: 0.54f, HoleY: 0.2f, BoxY: 0.075f);

    /// <summary>
    /// Where the board stands on a landscape window: the model on the left of the middle, as tall as the room
    /// between the bars allows, and the rail of holes over the row of boxes beside it on the right, both larger,
    /// so the board uses the width beside the menus' column rather than a strip down its middle.
    /// </summary>
    public static readonly RowLayout SideRows = new(ModelY: 0.5f, ModelHeight: 0.6f, HoleY: 0.6f, BoxY: 0.36f, ModelX: 0.4f, ModelWidth: 0.38f,
        RowsX: 0.765f, RowsWidth: 0.34f, MaxRowScale: 1.5f);

    /// <summary>Widths over heights from which the board stands beside its rows instead of over them.</summary>
    public const float SideBySideAspect = 1.25f;

    /// <summary>The rows on a portrait screen.</summary>
    public static readonly RowLayout PortraitRows = new(ModelScreenY, ModelScreenHeight, HoleRowScreenY, BoxRowScreenY);

    /// <summary>Size of the box a model is authored to fit (the loader's models are at most this big).</summary>
    public static readonly Vector3 ModelExtent = new(4.0f, 4.2f, 4.0f);

    // Tight enough that the drilled holes at both ends keep clear of the screen edge.
    private const float HoleSpacing = 0.6f;
    private const float HoleSeatScale = 0.22f;
    private const float BoxSpacing = 0.9f;
    // Rows lean a little toward the viewer so holes and sockets read from above.
    private const float RailTilt = -24f;

    private static readonly Lazy<Mesh> RimMesh = new(() => Primitives.Cylinder(0.2f, 0.03f, 24, "HoleRim"));
    private static readonly Lazy<Mesh> RecessMesh = new(() => Primitives.Cylinder(0.145f, 0.03f, 24, "HoleRecess"));

    /// <summary>Makes the board's shared meshes (holes, boxes, pins, symbols) now; safe on a worker thread.</summary>
    internal static void MakeMeshes()
    {
        _ = RimMesh.Value;
        _ = RecessMesh.Value;
        _ = PadMesh.Value;
        BoxTemplates.MakeMeshes();
        _ = BoardAssets.PinMesh;
        foreach (var symbol in Enum.GetValues<PinSymbol>())
        {
            _ = SymbolMeshes.Get(symbol);
        }
    }

    /// <summary>Where the camera stands and what it looks at: the view a model is first seen from.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 4.6f, -12.8f);

    public static readonly Vector3 CameraTarget = new(0f, 0.3f, 0f);

    /// <summary>From the model toward the camera, in the model's frame as it is first shown (unturned).</summary>
    public static Vector3 TowardViewer => Vector3.Normalize(CameraPosition - CameraTarget);

    /// <summary>
    /// Makes the camera the board is framed for (a portrait view from a little above), the sun and the soft
    /// backdrop behind everything.
    /// </summary>
    public static Camera BuildCamera(Transform? parent)
    {
        var cam = new SceneObject("Main Camera", parent);
        cam.Transform.Position = CameraPosition;
        cam.Transform.LookAt(CameraTarget);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 42f;
        camera.Background = Color.FromHex("#6A5693");

        var sun = new SceneObject("Sun", parent);
        sun.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(new Vector3(0.35f, -0.75f, 0.55f)), Vector3.UnitY);
        var light = sun.AddComponent<DirectionalLight>();
        light.Intensity = 0.95f;
        light.AmbientColor = new Color(0.5f, 0.47f, 0.56f);

        BuildBackdrop(parent);
        return camera;
    }

    /// <summary>A large quad far behind the board, shading from a deep violet at the top to a pale lilac at the bottom.</summary>
    public static SceneObject BuildBackdrop(Transform? parent)
    {
        var top = Color.FromHex("#5E4A85");
        var bottom = Color.FromHex("#D6C8F4");
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        const float w = 40f, h = 30f;
        int a = b.Vertex(new Vector3(-w, -h, 0f), n, new Vector2(0, 0), bottom);
        int c = b.Vertex(new Vector3(-w, h, 0f), n, new Vector2(0, 1), top);
        int d = b.Vertex(new Vector3(w, h, 0f), n, new Vector2(1, 1), top);
        int e = b.Vertex(new Vector3(w, -h, 0f), n, new Vector2(1, 0), bottom);
        // Facing the camera (-Z): clockwise seen from the front.
        b.Quad(a, c, d, e);
        var backdrop = new SceneObject("Backdrop", parent);
        backdrop.Transform.Position = new Vector3(0f, 2f, 16f);
        var r = backdrop.AddComponent<MeshRenderer>();
        r.Mesh = b.ToMesh("Backdrop");
        r.Material = new Material("Backdrop", Color.White) { Lit = false };
        return backdrop;
    }

    /// <summary>
    /// Builds the board under <paramref name="parent"/>, laid out for <paramref name="camera"/> at the current
    /// screen size, with the pieces <paramref name="layout"/> counts (the game's <see cref="BoardLayout.Standard"/>
    /// when none is given). A scene that already has a puzzle root (with its view components) passes it in; it is
    /// moved and scaled to frame the model. Call with the parent inactive, as a scene is built.
    /// </summary>
    public static Board Build(Transform parent, Camera camera, Transform? puzzleRoot = null, BoardLayout? layout = null)
    {
        layout ??= BoardLayout.Standard;
        layout.Validate();
        var root = new SceneObject("Board", parent);

        var rows = RowsFor(camera);
        var frame = FrameFor(camera, rows, layout.BoxSlots);
        puzzleRoot ??= new SceneObject("PuzzleRoot", parent).Transform;
        puzzleRoot.Position = frame.ModelCentre;
        puzzleRoot.LocalScale = new Vector3(frame.ModelScale);

        var controller = new SceneObject("GameFailController", root.Transform).AddComponent<GameFailController>();
        new SceneObject("PlayHistory", root.Transform).AddComponent<Zentrel.Game.Runtime.Gameplay.Undo.PlayHistory>();
        var receivers = new SceneObject("PinReceiverManager", root.Transform).AddComponent<PinReceiverManager>();
        var holes = BuildHoles(root.Transform, frame, layout);
        var spawner = BuildBoxRow(root.Transform, camera, rows, frame, layout);

        var framing = root.AddComponent<BoardFraming>();
        framing.boardCamera = camera;
        framing.puzzleRoot = puzzleRoot;
        framing.holeRail = holes.Transform;
        framing.boxRow = spawner.Transform;
        framing.boxSlots = layout.BoxSlots;
        framing.Begin(frame);
        return new Board(root, camera, puzzleRoot, spawner, receivers, holes, controller);
    }

    /// <summary>Where the board's pieces go for <paramref name="camera"/> at the screen's current size.</summary>
    public static BoardFrame FrameFor(Camera camera, int boxSlots) => FrameFor(camera, RowsFor(camera), boxSlots);

    private static BoardFrame FrameFor(Camera camera, RowLayout rows, int boxSlots)
    {
        var modelCentre = OnScreen(camera, rows.ModelX, rows.ModelY, 0f);
        float fit = MathF.Min(WidthFit(camera, modelCentre, rows), HeightFit(camera, rows));
        var boxRow = OnScreen(camera, rows.RowsX, rows.BoxY, -0.8f);
        float width = VisibleWidth(camera, boxRow) * rows.RowsWidth;
        float spacing = MathF.Min(BoxSpacing * rows.MaxRowScale, width * 0.96f / Math.Max(1, boxSlots));
        float rowScale = MathF.Min(rows.MaxRowScale, spacing / BoxSpacing);
        // The rail grows with the boxes only where the rows have room (beside the model); under it, it keeps its size.
        float holeScale = MathF.Max(1f, rowScale);
        return new BoardFrame(modelCentre, Math.Clamp(fit, 0.5f, 2f), OnScreen(camera, rows.RowsX, rows.HoleY, -0.4f), boxRow, rowScale, holeScale);
    }

    private static PinFallbackReceiver BuildHoles(Transform parent, BoardFrame frame, BoardLayout layout)
    {
        int holeCount = layout.Holes;
        var rowCentre = frame.HoleRow;
        var railObject = new SceneObject("HoldingHoles", parent);
        railObject.Transform.Position = rowCentre;
        railObject.Transform.LocalScale = new Vector3(frame.HoleScale);
        railObject.Transform.Rotation = MathUtil.FromEuler(RailTilt, 0f, 0f);
        var receiver = railObject.AddComponent<PinFallbackReceiver>();
        railObject.AddComponent<HoleRailWarning>().receiver = receiver;

        var railSize = new Vector3(holeCount * HoleSpacing + 0.28f, 0.16f, 0.6f);
        var rail = new SceneObject("Rail", railObject.Transform);
        rail.Transform.LocalPosition = new Vector3(0f, -railSize.Y * 0.5f, 0f);
        var rr = rail.AddComponent<MeshRenderer>();
        rr.Mesh = Primitives.RoundedBox(railSize, 0.07f, 3, "HoleRail");
        rr.Material = BoardAssets.Rail;
        rail.AddComponent<BoxCollider>().Size = railSize;

        receiver.holes = new Transform?[holeCount];
        for (int i = 0; i < holeCount; i++)
        {
            float x = (i - (holeCount - 1) * 0.5f) * HoleSpacing;
            receiver.holes[i] = Hole($"Hole{i + 1}", railObject.Transform, x, withPad: false);
        }
        // The drilled holes open at the two ends of the rail, each on its own pad: left, right, then further out.
        receiver.extraHoles = new Transform?[layout.ExtraHoles];
        for (int i = 0; i < layout.ExtraHoles; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float x = side * ((holeCount - 1) * 0.5f * HoleSpacing + HoleSpacing * (1 + i / 2) + 0.06f);
            var hole = Hole($"ExtraHole{i + 1}", railObject.Transform, x, withPad: true);
            hole.SceneObject.SetActive(false);
            receiver.extraHoles[i] = hole;
        }
        return receiver;
    }

    private static Transform Hole(string name, Transform rail, float x, bool withPad)
    {
        var hole = new SceneObject(name, rail);
        // Raised by the depth a pin sinks when it settles, so a waiting pin stands on the rail.
        hole.Transform.LocalPosition = new Vector3(x, BoxTemplates.SettleDepth, 0f);
        hole.Transform.LocalScale = new Vector3(HoleSeatScale);
        // Visuals are authored in world units under the seat's scale.
        float inv = 1f / HoleSeatScale;
        if (withPad)
        {
            var pad = new SceneObject("Pad", hole.Transform);
            pad.Transform.LocalPosition = new Vector3(0f, (-0.08f - BoxTemplates.SettleDepth) * inv, 0f);
            pad.Transform.LocalScale = new Vector3(inv);
            var pr = pad.AddComponent<MeshRenderer>();
            pr.Mesh = PadMesh.Value;
            pr.Material = BoardAssets.Rail;
        }
        var rim = new SceneObject("Rim", hole.Transform);
        rim.Transform.LocalScale = new Vector3(inv);
        rim.Transform.LocalPosition = new Vector3(0f, (0.002f - BoxTemplates.SettleDepth) * inv, 0f);
        var rimRenderer = rim.AddComponent<MeshRenderer>();
        rimRenderer.Mesh = RimMesh.Value;
        rimRenderer.Material = BoardAssets.HoleRim;
        var recess = new SceneObject("Recess", hole.Transform);
        recess.Transform.LocalScale = new Vector3(inv);
        recess.Transform.LocalPosition = new Vector3(0f, (0.006f - BoxTemplates.SettleDepth) * inv, 0f);
        var recessRenderer = recess.AddComponent<MeshRenderer>();
        recessRenderer.Mesh = RecessMesh.Value;
        recessRenderer.Material = BoardAssets.Socket;
        return hole.Transform;
    }

    private static readonly Lazy<Mesh> PadMesh = new(() => Primitives.RoundedBox(new Vector3(0.56f, 0.16f, 0.6f), 0.07f, 3, "HolePad"));

    private static UIBoxSpawnManager BuildBoxRow(Transform parent, Camera camera, RowLayout rows, BoardFrame frame, BoardLayout layout)
    {
        int slotCount = layout.BoxSlots;
        var rowCentre = frame.BoxRow;
        float scale = frame.BoxScale;
        float spacing = BoxSpacing * scale;
        var spawnerObject = new SceneObject("BoxSpawner", parent);
        spawnerObject.Transform.Position = rowCentre;
        var spawner = spawnerObject.AddComponent<UIBoxSpawnManager>();
        float below = rowCentre.Y - OnScreen(camera, 0.5f, -0.12f, -0.8f).Y;
        for (int i = 0; i < slotCount; i++)
        {
            float x = (i - (slotCount - 1) * 0.5f) * spacing;
            var slotObject = new SceneObject($"BoxSlot{i + 1}", spawnerObject.Transform);
            slotObject.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            var idle = Point("Idle", slotObject.Transform, Vector3.Zero, scale);
            var spawn = Point("Spawn", slotObject.Transform, new Vector3(0f, -below, 0f), scale);
            var lidIdle = Point("LidIdle", slotObject.Transform, new Vector3(0f, BoxTemplates.LidRestHeight * scale, 0f), scale);
            spawner.slots.Add(new BoxSlotRef { slotName = $"Slot {i + 1}", spawnPoint = spawn, idlePoint = idle, lidIdlePoint = lidIdle });
        }
        spawner.boxPrefabs = layout.BoxColors is { } colors
            ? colors.Select(c => (UIBoxController?)BoxTemplates.Build(c, scale, layout.SocketsPerBox)).ToList()
            : BoxTemplates.All(scale, layout.SocketsPerBox);
        return spawner;
    }

    private static Transform Point(string name, Transform parent, Vector3 local, float scale)
    {
        var p = new SceneObject(name, parent);
        p.Transform.LocalPosition = local;
        p.Transform.LocalScale = new Vector3(scale);
        return p.Transform;
    }

    /// <summary>
    /// The world point seen at a screen fraction (x from the left, y from the bottom) that lies on the plane
    /// z = <paramref name="planeZ"/>.
    /// </summary>
    public static Vector3 OnScreen(Camera camera, float fx, float fy, float planeZ)
    {
        var ray = camera.ScreenPointToRay(new Vector2(fx * Screen.Width, fy * Screen.Height));
        float dz = ray.Direction.Z;
        float t = MathF.Abs(dz) < 1e-6f ? 10f : (planeZ - ray.Origin.Z) / dz;
        return ray.Origin + ray.Direction * t;
    }

    /// <summary>The wide rows when the screen's height, not its width, limits the model in the portrait rows.</summary>
    public static RowLayout RowsFor(Camera camera)
    {
        if (Screen.Height > 0 && Screen.Width >= Screen.Height * SideBySideAspect)
        {
            return SideRows;
        }
        var centre = OnScreen(camera, 0.5f, PortraitRows.ModelY, 0f);
        return WidthFit(camera, centre, PortraitRows) > HeightFit(camera, PortraitRows) ? WideRows : PortraitRows;
    }

    // Width leaves room for the zoom slider at the right edge beside the widest models.
    private static float WidthFit(Camera camera, Vector3 modelCentre, RowLayout rows) => VisibleWidth(camera, modelCentre) * rows.ModelWidth / ModelExtent.X;

    private static float HeightFit(Camera camera, RowLayout rows)
    {
        var centre = OnScreen(camera, rows.ModelX, rows.ModelY, 0f);
        var top = OnScreen(camera, rows.ModelX, rows.ModelY + rows.ModelHeight * 0.5f, 0f);
        return 2f * (top.Y - centre.Y) / ModelExtent.Y;
    }

    private static float VisibleWidth(Camera camera, Vector3 at)
    {
        var screen = camera.WorldToScreenPoint(at);
        var ray0 = camera.ScreenPointToRay(new Vector2(0f, screen.Y));
        var ray1 = camera.ScreenPointToRay(new Vector2(Screen.Width, screen.Y));
        float t0 = (at.Z - ray0.Origin.Z) / ray0.Direction.Z;
        float t1 = (at.Z - ray1.Origin.Z) / ray1.Direction.Z;
        return Vector3.Distance(ray0.Origin + ray0.Direction * t0, ray1.Origin + ray1.Direction * t1);
    }
}
