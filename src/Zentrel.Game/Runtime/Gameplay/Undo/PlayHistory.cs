using Zentrel.Engine;
using Zentrel.Game.Content.Play;
using Zentrel.Game.Rules;
using Zentrel.Game.Runtime.Core;
using Zentrel.Game.Runtime.Gameplay.Boxes;
using Zentrel.Game.Runtime.Gameplay.Receivers;
using Zentrel.Game.Runtime.UI;

namespace Zentrel.Game.Runtime.Gameplay.Undo;

/// <summary>
/// The level's pulls as checkpoints, one at its start and one each time the board comes to rest after a pull, so
/// that a pull can be taken back (<see cref="Undo"/>) and the live board asked about (<see cref="Live"/>). The
/// checkpoints are made when the level starts, so taking one makes nothing.
/// </summary>
public sealed class PlayHistory : Behaviour
{
    private static PlayHistory? instance;

    private readonly List<PlayCheckpoint> checkpoints = new();
    private readonly List<PlayCheckpoint> pool = new();
    private SceneObject? template;
    private UIBoxSpawnManager? spawner;
    private bool pending;
    private long lastUndoFrame = -1;

    /// <summary>The single live instance, or null.</summary>
    public static PlayHistory? Instance => SingleInstance.Get(instance);

    /// <summary>The level's rules, or null before a level with a level file has started.</summary>
    public BoardRules? Rules => Live?.Rules;

    /// <summary>The reader of the board in play, or null before a level has started.</summary>
    public LiveBoard? Live { get; private set; }

    /// <summary>Changes with every pull and every undo: a search started on one version is stale on another.</summary>
    public int Version { get; private set; }

    /// <summary>Pulls that can be taken back now.</summary>
    public int Count => Math.Max(0, checkpoints.Count - 1);

    /// <summary>The checkpoints, oldest (the level's start) first.</summary>
    public IReadOnlyList<PlayCheckpoint> Checkpoints => checkpoints;

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref instance, this))
        {
            Enabled = false;
        }
    }

    protected override void OnDestroy() => SingleInstance.Release(ref instance, this);

    internal static void ResetForTests() => instance = null;

    /// <summary>A level starts: its rules, the template its model is made from, and the root the model hangs under.</summary>
    public void Begin(BoardRules rules, SceneObject modelTemplate, Transform puzzleRoot)
    {
        Live = new LiveBoard(rules, puzzleRoot);
        template = modelTemplate;
        spawner = SceneObject.World?.FindFirst<UIBoxSpawnManager>();
        checkpoints.Clear();
        pool.Clear();
        // One per pull the level can have, and the start.
        for (int i = 0; i <= rules.PinCount; i++)
        {
            pool.Add(new PlayCheckpoint(BoardState.Start(rules)));
        }
        pending = true;
        Version++;
    }

    /// <summary>A level ends or the board is left: nothing more is recorded.</summary>
    public void End()
    {
        Live = null;
        template = null;
        checkpoints.Clear();
        pool.Clear();
        pending = false;
        Version++;
    }

    /// <summary>A pull has started: the next rest is a checkpoint.</summary>
    internal void NotePull()
    {
        pending = true;
        Version++;
    }

    /// <summary>True while a pull has not yet come to rest (or the level's start has not).</summary>
    public bool Settling => pending;

    protected override void Update()
    {
        if (!pending || Live is null || !BoardProbe.IsQuiet())
        {
            return;
        }
        pending = false;
        Take();
    }

    /// <summary>
    /// True when <paramref name="pulls"/> pulls can be taken back now: that many have been made, the board is at
    /// rest, the level is in play or lost (not won), and no undo has run this frame.
    /// </summary>
    public bool CanUndo(int pulls = 1)
    {
        if (pulls < 1 || pulls > Count || pending || template is null || !template.Alive() || Live is null
            || lastUndoFrame == Time.FrameCount || checkpoints[^1].Outcome == LevelOutcome.Won || !BoardProbe.IsQuiet())
        {
            return false;
        }
        var state = GameStateManager.Instance?.CurrentState;
        return state is null || state == GameState.Playing || state == GameState.Lose;
    }

    /// <summary>Takes back the last <paramref name="pulls"/> pulls; false (and nothing changes) when <see cref="CanUndo"/> says no.</summary>
    public bool Undo(int pulls = 1)
    {
        if (!CanUndo(pulls))
        {
            return false;
        }
        lastUndoFrame = Time.FrameCount;
        var target = checkpoints[^(pulls + 1)];
        // The later checkpoints and the target itself go back to the pool; the rest reached anew is recorded again.
        for (int i = 0; i <= pulls; i++)
        {
            pool.Add(checkpoints[^1]);
            checkpoints.RemoveAt(checkpoints.Count - 1);
        }
        bool lost = GameFailController.Instance is { gameFinished: true };
        if (lost)
        {
            // The slots the lose closed belong to this attempt, which goes on.
            BoxSlotUnlockManager.Instance?.RestoreConsumedOnLose();
        }
        var holes = PinFallbackReceiver.Find()!;
        BoardRestore.Apply(target, template!, Live!.PuzzleRoot, spawner!, holes);
        if (GameFailController.Instance is { } fail && fail.gameFinished)
        {
            fail.gameFinished = false;
            LevelFlowManager.Instance?.ResumeAfterUndo();
        }
        pending = true;
        Version++;
        Log.Info($"[PlayHistory] undo {pulls}: back to pull {checkpoints.Count}");
        return true;
    }

    private void Take()
    {
        var live = Live!;
        var checkpoint = pool.Count > 0 ? pool[^1] : new PlayCheckpoint(BoardState.Start(live.Rules));
        if (pool.Count > 0)
        {
            pool.RemoveAt(pool.Count - 1);
        }
        checkpoint.State = live.Capture(out var outcome, checkpoint.State);
        checkpoint.Outcome = outcome;
        Array.Fill(checkpoint.SlotColours, -1);
        if (spawner.Alive())
        {
            int k = 0;
            for (int s = 0; s < spawner.slots.Count && k < checkpoint.SlotColours.Length; s++)
            {
                if (spawner.slots[s] is not { } slot || !spawner.IsSlotUnlocked(s))
                {
                    continue;
                }
                if (slot.currentBox is { } box && box.Alive() && box.receiverBox.Alive())
                {
                    checkpoint.SlotColours[k] = (int)box.receiverBox.boxColor;
                }
                k++;
            }
            int n = Math.Min(spawner.spawnHistory.Count, PlayCheckpoint.MaxRecent);
            for (int h = 0; h < n; h++)
            {
                checkpoint.Recent[h] = spawner.spawnHistory[spawner.spawnHistory.Count - n + h];
            }
            checkpoint.RecentCount = n;
            checkpoint.Drawn = spawner.DrawnSpawns;
        }
        checkpoint.Counter = PinLevelCounter.Instance?.currentCount ?? 0;
        checkpoints.Add(checkpoint);
    }
}
