using System.Numerics;
using System.Text;
using Zentrel.Engine;
using Zentrel.Engine.Rendering;
using Zentrel.Game.Content.Board;
using Zentrel.Game.Content.Boosters;
using Zentrel.Game.Content.Levels;
using Zentrel.Game.Content.Play;
using Zentrel.Game.Runtime.Gameplay;
using Zentrel.Game.Runtime.Gameplay.Receivers;
using Zentrel.Game.Rules;
using Zentrel.Game.Runtime.UI;

namespace Zentrel.BoardHarness;

/// <summary>
/// One level on a headless board: the real board, boxes and spawner, the level's model, and clicks through
/// the camera ray, each followed by stepping the loop until everything has come to rest. The level comes from a
/// level file (<see cref="Load"/>; small ones for tests sit in the harness's "board-levels" folder) or from a
/// level already read and its model.
/// </summary>
public sealed class BoardSession : IDisposable
{
    /// <summary>Frame time of the search; the board's motions are timed, so any small step plays the same game.</summary>
    public const float FrameTime = 1f / 30f;

    // A removal, a box leaving and the next one arriving and filling from the holes all end well within this.
    private const float SettleLimit = 20f;

    private readonly HeadlessHost host;
    private readonly Board board;

    private BoardSession(HeadlessHost host, Board board)
    {
        this.host = host;
        this.board = board;
    }

    /// <summary>The folder of the harness's small level files, next to the binaries.</summary>
    public static string FixtureFolder => Path.Combine(AppContext.BaseDirectory, "board-levels");

    /// <summary>The headless host the board runs on.</summary>
    public HeadlessHost Host => host;

    /// <summary>The board as built by the game's board builder.</summary>
    public Board Board => board;

    /// <summary>Clicks made so far.</summary>
    public int Clicks { get; private set; }

    /// <summary>How the level stands.</summary>
    public LevelOutcome Outcome
    {
        get
        {
            if (!board.Controller.gameFinished)
            {
                return LevelOutcome.Playing;
            }
            return CountInteractive() == 0 ? LevelOutcome.Won : LevelOutcome.Lost;
        }
    }

    /// <summary>
    /// Reads a level file (a bare name is looked up in <see cref="FixtureFolder"/>) and starts it on the board;
    /// a file the game's reader refuses throws, naming every fault.
    /// </summary>
    public static BoardSession Load(string path, int seed = 1)
    {
        string file = Path.IsPathRooted(path) || File.Exists(path) ? path : Path.Combine(FixtureFolder, path);
        var faults = LevelParser.Parse(Path.GetFileName(file), File.ReadAllText(file), out var level);
        if (level is null)
        {
            throw new InvalidDataException(string.Join("; ", faults));
        }
        return Start(level, PuzzleModelBuilder.Build(level), seed);
    }

    /// <summary>Builds the board in a fresh world, places the level's model and fills the box slots.</summary>
    public static BoardSession Start(LevelFile level, SceneObject template, int seed = 1)
    {
        Zentrel.Engine.Audio.Audio.Reset();
        Screen.Width = 540;
        Screen.Height = 1170;
        var host = new HeadlessHost(FrameTime);
        var scene = new SceneObject("Scene");
        scene.SetActive(false);
        var camera = BoardBuilder.BuildCamera(scene.Transform);
        var board = BoardBuilder.Build(scene.Transform, camera);
        LockSlotsAsTheGameDoes(scene.Transform, board);
        board.Spawner.difficultyLevel = level.Difficulty;
        board.Spawner.draws = new BoxDraws((ulong)seed);
        var model = SceneObject.Instantiate(template, board.PuzzleRoot);
        model.Name = template.Name;
        scene.SetActive(true);
        host.Step();
        if (level.Pins.Count <= BoardRules.MaxPins && level.Parts.Count <= BoardRules.MaxParts)
        {
            host.World.FindFirst<Zentrel.Game.Runtime.Gameplay.Undo.PlayHistory>()?.Begin(BoardRules.For(level), template, board.PuzzleRoot);
        }
        board.Spawner.StartLevel();
        var session = new BoardSession(host, board);
        session.Settle();
        return session;
    }

    /// <summary>
    /// The game sells two of the five box slots; a level must be won without them, so the search board keeps
    /// the same slots locked.
    /// </summary>
    private static void LockSlotsAsTheGameDoes(Transform parent, Board board)
    {
        var manager = new SceneObject("BoxSlotUnlockManager", parent).AddComponent<BoxSlotUnlockManager>();
        manager.debugLog = false;
        manager.uiBoxSpawnManager = board.Spawner;
        for (int i = 0; i < board.Spawner.slots.Count; i++)
        {
            var slot = new SceneObject("BoxSlot" + i, manager.Transform).AddComponent<UnlockableBoxSlot>();
            slot.slotIndex = i;
            slot.unlockedByDefault = !BoosterSceneBuilder.LockedSlots.Any(l => l.Index == i);
            manager.slots.Add(slot);
        }
    }

    /// <summary>The pins a click can pull now, by name, box moves first and pins that free their part first.</summary>
    public List<string> Moves()
    {
        var free = BoardProbe.FreePins();
        return free
            .Select(f => (f.Pin, Box: BoardProbe.FitsABox(f.Pin), Frees: f.Pin.IsLastPinForPart()))
            .OrderByDescending(m => m.Box)
            .ThenByDescending(m => m.Frees)
            .Select(m => m.Pin.Name)
            .ToList();
    }

    /// <summary>Of <see cref="Moves"/>, the pins a box is waiting for.</summary>
    public List<string> BoxMoves() => BoardProbe.FreePins().Where(f => BoardProbe.FitsABox(f.Pin)).Select(f => f.Pin.Name).ToList();

    /// <summary>Clicks the named pin where a player would, then waits until the board is at rest.</summary>
    public bool Click(string pinName)
    {
        var pin = FindPin(pinName);
        if (pin is null || Camera.Main is not { } camera || !BoardProbe.TryAim(pin, camera, out var screen))
        {
            return false;
        }
        host.Input.Click(screen);
        Clicks++;
        host.Steps(2);
        Settle();
        return true;
    }

    /// <summary>
    /// The state that decides the rest of the game: pins still on the model, colours waiting in holes (in
    /// order), each slot's box and its seated pins, and the spawner's recent colours.
    /// </summary>
    public string Key()
    {
        var sb = new StringBuilder();
        foreach (var pin in host.World.FindAll<PinInteract>())
        {
            if (pin.IsActiveAndEnabled)
            {
                sb.Append(pin.Name).Append(',');
            }
        }
        sb.Append('|');
        foreach (var p in board.Holes.storedPins)
        {
            if (p.Alive())
            {
                sb.Append((int)p.pinColor).Append(',');
            }
        }
        sb.Append('|');
        foreach (var slot in board.Spawner.slots)
        {
            var box = slot?.currentBox;
            if (box.Alive() && box.receiverBox is { } r)
            {
                int seated = r.slots?.Count(s => r.IsSlotOccupied(s)) ?? 0;
                sb.Append((int)r.boxColor).Append(':').Append(seated).Append(',');
            }
            else
            {
                sb.Append("-,");
            }
        }
        sb.Append('|');
        foreach (var c in board.Spawner.spawnHistory)
        {
            sb.Append((int)c).Append(',');
        }
        return sb.ToString();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        host.Dispose();
        Zentrel.Engine.Audio.Audio.Reset();
    }

    /// <summary>Steps the loop until nothing on the board moves any more and the rest has been recorded for undo.</summary>
    public void Settle()
    {
        var history = host.World.FindFirst<Zentrel.Game.Runtime.Gameplay.Undo.PlayHistory>();
        host.RunUntil(() => host.Input.PendingFrames == 0 && host.World.RoutineCount == 0 && BoardProbe.IsQuiet() && history?.Settling != true,
            SettleLimit);
    }

    private PinInteract? FindPin(string name)
    {
        foreach (var pin in host.World.FindAll<PinInteract>())
        {
            if (pin.Name == name)
            {
                return pin;
            }
        }
        return null;
    }

    private int CountInteractive()
    {
        int n = 0;
        foreach (var pin in host.World.FindAll<PinInteract>(includeInactive: true))
        {
            if (pin.IsActiveAndEnabled)
            {
                n++;
            }
        }
        return n;
    }
}
