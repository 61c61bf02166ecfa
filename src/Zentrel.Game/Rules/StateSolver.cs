namespace Zentrel.Game.Rules;

/// <summary>
/// Decides whether a level can be won without boosters by a player who waits for the board to rest between
/// clicks. Depth first over the clickable pins, the box-first player's choice tried first; every state found
/// lost is remembered by what decides the rest of the game (pins and parts left, holes, boxes, the spawner's
/// recent colours), so an order that reaches a known state is not searched again; of a run of pins the rules
/// cannot tell apart only the first is tried. When the state budget runs out the answer is "undecided", never
/// "cannot be won".
/// </summary>
public sealed class StateSolver
{
    /// <summary>States a search may open before it gives up undecided.</summary>
    public const int DefaultBudget = 1_000_000;

    private readonly BoardRules rules;
    private readonly int budget;
    private readonly HashSet<ulong[]> lost = new(KeyComparer.Instance);
    private readonly List<int> path = new();
    private readonly List<ulong[]> keys = new();
    private readonly List<BoardState> states = new();
    private int holeCount = -1;
    private CancellationToken cancel;
    private int slotCount = -1;

    /// <summary>A search over one level's rules with at most <paramref name="budget"/> states opened.</summary>
    public StateSolver(BoardRules rules, int budget = DefaultBudget)
    {
        this.rules = rules;
        this.budget = budget;
    }

    /// <summary>States opened (clicks played on copies) by the last search.</summary>
    public int States { get; private set; }

    /// <summary>States remembered as lost; a solver keeps them from one search to the next.</summary>
    public int LostStates => lost.Count;

    /// <summary>Searches; the order found is in board pin indexes.</summary>
    public SolveResult Solve() => Solve(BoardState.Start(rules));

    /// <summary>
    /// Searches on from a state of these rules (a position of play); the order found starts there. A search
    /// cancelled through <paramref name="cancel"/> ends as soon as it looks, undecided. One search at a time.
    /// </summary>
    public SolveResult Solve(BoardState start, CancellationToken cancel = default)
    {
        if (start.Rules != rules)
        {
            throw new ArgumentException("a state of another level", nameof(start));
        }
        path.Clear();
        States = 0;
        // What is lost with five holes may be won with six: the memory holds for one board only.
        if (start.HoleCount != holeCount || start.SlotCount != slotCount)
        {
            lost.Clear();
            holeCount = start.HoleCount;
            slotCount = start.SlotCount;
        }
        if (start.Outcome != LevelOutcome.Playing)
        {
            var settled = start.Outcome == LevelOutcome.Won ? SolveOutcome.Winnable : SolveOutcome.Unwinnable;
            return new SolveResult(settled, settled == SolveOutcome.Winnable ? [] : null, settled == SolveOutcome.Winnable ? [] : null, States);
        }
        this.cancel = cancel;
        var outcome = Search(start, 0) switch
        {
            true => SolveOutcome.Winnable,
            false when States >= budget || cancel.IsCancellationRequested => SolveOutcome.Undecided,
            _ => SolveOutcome.Unwinnable,
        };
        var order = outcome == SolveOutcome.Winnable ? path.Select(i => rules.Names[i]).ToList() : null;
        return new SolveResult(outcome, order, outcome == SolveOutcome.Winnable ? new List<int>(path) : null, States);
    }

    // Each depth of the search plays its moves on one state and writes its key into one array, both kept from
    // search to search; only a key remembered as lost is copied out.
    private bool Search(BoardState state, int depth)
    {
        var key = KeyAt(depth, state.KeyLength);
        state.WriteKey(key);
        if (lost.Contains(key))
        {
            return false;
        }
        Span<int> moves = stackalloc int[rules.PinCount];
        int n = Moves(state, moves);
        var next = StateAt(depth, state);
        for (int m = 0; m < n; m++)
        {
            if (States >= budget || cancel.IsCancellationRequested)
            {
                return false;
            }
            States++;
            state.CopyTo(next);
            int pin = moves[m];
            var outcome = next.Click(pin);
            if (outcome == LevelOutcome.Lost)
            {
                continue;
            }
            path.Add(pin);
            if (outcome == LevelOutcome.Won || Search(next, depth + 1))
            {
                return true;
            }
            path.RemoveAt(path.Count - 1);
            if (States >= budget || cancel.IsCancellationRequested)
            {
                return false;
            }
        }
        lost.Add(key.ToArray());
        return false;
    }

    private ulong[] KeyAt(int depth, int length)
    {
        while (keys.Count <= depth)
        {
            keys.Add(new ulong[length]);
        }
        if (keys[depth].Length != length)
        {
            keys[depth] = new ulong[length];
        }
        return keys[depth];
    }

    private BoardState StateAt(int depth, BoardState like)
    {
        while (states.Count <= depth)
        {
            states.Add(like.Copy());
        }
        if (!states[depth].HasShape(like.HoleCount, like.SlotCount))
        {
            states[depth] = like.Copy();
        }
        return states[depth];
    }

    /// <summary>
    /// The clicks worth trying from a state, best first: pins a box waits for (those that throw a part off
    /// first), then pins for a hole (colours already waiting first); a click that would fill the last hole with
    /// pins left is a loss and not listed.
    /// </summary>
    public static int Moves(BoardState state, Span<int> moves)
    {
        var rules = state.Rules;
        int boxFree = 0, boxOther = 0, holeMoves = 0;
        Span<int> free = stackalloc int[rules.PinCount];
        Span<int> other = stackalloc int[rules.PinCount];
        Span<int> hole = stackalloc int[rules.PinCount];
        Span<int> holeRank = stackalloc int[rules.PinCount];
        bool lastHole = state.HolesTaken + 1 >= state.HoleCount && state.PinsLeft > 1;
        int previous = -1;
        for (int i = 0; i < rules.PinCount; i++)
        {
            if (!state.HasPin(i))
            {
                continue;
            }
            bool twin = previous >= 0 && rules.ClassOf[previous] == rules.ClassOf[i];
            previous = i;
            if (twin)
            {
                continue;
            }
            var verdict = state.Judge(i);
            if (verdict == PullVerdict.ToBox)
            {
                if (state.FreesPart(i))
                {
                    free[boxFree++] = i;
                }
                else
                {
                    other[boxOther++] = i;
                }
            }
            else if (verdict == PullVerdict.ToHole && !lastHole)
            {
                holeRank[holeMoves] = -(state.Waiting(rules.Colour[i]) * 4 + (state.FreesPart(i) ? 2 : 0));
                hole[holeMoves++] = i;
            }
        }
        int n = 0;
        for (int k = 0; k < boxFree; k++)
        {
            moves[n++] = free[k];
        }
        for (int k = 0; k < boxOther; k++)
        {
            moves[n++] = other[k];
        }
        var holeSlice = hole[..holeMoves];
        holeRank[..holeMoves].Sort(holeSlice);
        foreach (int p in holeSlice)
        {
            moves[n++] = p;
        }
        return n;
    }

    private sealed class KeyComparer : IEqualityComparer<ulong[]>
    {
        public static readonly KeyComparer Instance = new();

        public bool Equals(ulong[]? x, ulong[]? y) => x.AsSpan().SequenceEqual(y);

        public int GetHashCode(ulong[] key)
        {
            ulong h = 0xcbf29ce484222325UL;
            foreach (ulong w in key)
            {
                h = (h ^ w) * 0x100000001b3UL;
                h ^= h >> 29;
            }
            return (int)(h ^ (h >> 32));
        }
    }
}
