using Zentrel.Engine;
using Zentrel.Game.Content.Levels;

namespace Zentrel.LevelTool;

/// <summary>
/// Proves a level winnable without boosters by finding one order of clicks that wins it on the real board.
/// Depth first over the pins a player could click, box moves first; every state seen to lose is remembered,
/// so a position reached again by another order is not searched twice. The board cannot be rewound, so going
/// back replays the current order on a fresh board.
/// </summary>
public sealed class WinSearch
{
    private readonly LevelFile level;
    private readonly SceneObject template;
    private readonly int clickBudget;
    private readonly HashSet<string> lost = new(StringComparer.Ordinal);
    private readonly List<string> path = new();
    private readonly List<string> keys = new();
    private BoardSession? session;
    private int sessionDepth;

    /// <summary>A search for one level with at most <paramref name="clickBudget"/> clicks in all.</summary>
    public WinSearch(LevelFile level, SceneObject template, int clickBudget = 20_000)
    {
        this.level = level;
        this.template = template;
        this.clickBudget = clickBudget;
    }

    /// <summary>Clicks made over all boards.</summary>
    public int TotalClicks { get; private set; }

    /// <summary>Boards built (one plus one per step back).</summary>
    public int Boards { get; private set; }

    /// <summary>True when the click budget ran out before an answer.</summary>
    public bool GaveUp { get; private set; }

    /// <summary>A winning order of pin names, or null when the level cannot be won (or the budget ran out).</summary>
    public List<string>? Solve()
    {
        try
        {
            Restore();
            return Search() ? new List<string>(path) : null;
        }
        finally
        {
            session?.Dispose();
            session = null;
        }
    }

    private bool Search()
    {
        var board = session!;
        string key = board.Key();
        if (lost.Contains(key))
        {
            return false;
        }
        // The state at this depth, to check that replaying the order rebuilds exactly this board.
        if (keys.Count > path.Count)
        {
            keys.RemoveRange(path.Count, keys.Count - path.Count);
        }
        keys.Add(key);
        var moves = board.Moves();
        foreach (var move in moves)
        {
            if (TotalClicks >= clickBudget)
            {
                GaveUp = true;
                return false;
            }
            if (sessionDepth != path.Count)
            {
                Restore();
            }
            board = session!;
            TotalClicks++;
            if (!board.Click(move))
            {
                continue;
            }
            path.Add(move);
            sessionDepth = path.Count;
            var outcome = board.Outcome;
            if (outcome == LevelOutcome.Won)
            {
                return true;
            }
            if (outcome == LevelOutcome.Playing && Search())
            {
                return true;
            }
            path.RemoveAt(path.Count - 1);
        }
        if (!GaveUp)
        {
            lost.Add(key);
        }
        return false;
    }

    private void Restore()
    {
        session?.Dispose();
        session = BoardSession.Start(level, template);
        Boards++;
        foreach (var move in path)
        {
            TotalClicks++;
            if (!session.Click(move))
            {
                throw new InvalidOperationException($"{level.FileName}: replaying the order did not reach the same board (pin {move}).");
            }
        }
        sessionDepth = path.Count;
        if (keys.Count > path.Count && session.Key() != keys[path.Count])
        {
            throw new InvalidOperationException($"{level.FileName}: replaying the order did not rebuild the same board.");
        }
    }
}
