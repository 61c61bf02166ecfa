namespace Zentrel.Game.Rules;

/// <summary>
/// Decides whether a level can be won without boosters by a player who waits for the board to rest between
/// clicks. Depth first over the clickable pins, the box-first player's choice tried first; every state found
/// lost is remembered by what decides the rest of the game (pins and parts left, holes, boxes, the spawner's
/// recent colours), so an order that reaches a known state is not searched again; of a run of pins the rules
/// cannot tell apart with only pins of their colour between them, one is tried. When the state budget runs out the answer is "undecided", never
/// "cannot be won".
/// </summary>
public sealed class StateSolver
{
    /// <summary>States a search may open before it gives up undecided.</summary>
    public const int DefaultBudget = 1_000_000;

    private readonly BoardRules rules;
    private readonly int budget;
    // A lost state with the pins that were asleep when it was searched (see Search): it is lost for every later
    // search with those pins asleep, and maybe more.
    private readonly Dictionary<ulong[], int[]> lost = new(KeyComparer.Instance);
    private readonly List<int[]> scratch = new();
    private readonly List<int> path = new();
    private readonly List<ulong[]> keys = new();
    private readonly List<BoardState> states = new();
    private int holeCount = -1;
    private int slotCount = -1;
    private CancellationToken cancel;

    /// <summary>A search over one level's rules with at most <paramref name="budget"/> states opened.</summary>
    public StateSolver(BoardRules rules, int budget = DefaultBudget)
    {
        this.rules = rules;
        this.budget = budget;
    }

    /// <summary>
    /// The plain search, for checking the reductions against and for measuring a level's effort: every clickable
    /// pin is tried from every state but a twin right after its class's last pin, no pin is put to sleep, and
    /// holes filled in another order count as another state.
    /// </summary>
    internal bool Plain { get; init; }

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
        var outcome = Search(start, ReadOnlySpan<int>.Empty) switch
        {
            true => SolveOutcome.Winnable,
            false when States >= budget || cancel.IsCancellationRequested => SolveOutcome.Undecided,
            _ => SolveOutcome.Unwinnable,
        };
        var order = outcome == SolveOutcome.Winnable ? path.Select(i => rules.Names[i]).ToList() : null;
        return new SolveResult(outcome, order, outcome == SolveOutcome.Winnable ? new List<int>(path) : null, States);
    }

    // Two pulls that commute (see BoardState.Commute) end on the same board in either order, so once one of
    // them has been searched from a state the other need not be searched first after it: the pins searched
    // already, and those asleep here, that commute with the pull go to sleep in the state it leads to, and a
    // pin asleep is not pulled until a pull that does not commute with it wakes it. A state is lost for good
    // only as far as its pins asleep allow: a later visit counts it lost if at least those pins are asleep.
    private bool Search(BoardState state, ReadOnlySpan<int> asleep)
    {
        // Each depth writes its key into one array and plays its moves on one state, both kept from search to
        // search; a key is copied out only when it is remembered as lost.
        int depth = path.Count;
        var key = KeyAt(depth, state.KeyLength);
        state.WriteKey(key, holesByColour: !Plain);
        if (lost.TryGetValue(key, out var provenAsleep) && Within(provenAsleep, asleep))
        {
            return false;
        }
        if (scratch.Count == depth)
        {
            scratch.Add(new int[3 * rules.PinCount]);
        }
        var buffer = scratch[depth].AsSpan();
        var moves = buffer[..rules.PinCount];
        var searched = buffer.Slice(rules.PinCount, rules.PinCount);
        var sleep = buffer[(2 * rules.PinCount)..];
        int n = Moves(state, moves, reduce: !Plain);
        int searchedCount = 0;
        for (int m = 0; m < n; m++)
        {
            int pin = moves[m];
            if (asleep.Contains(pin))
            {
                continue;
            }
            if (States >= budget || cancel.IsCancellationRequested)
            {
                return false;
            }
            States++;
            int sleeping = 0;
            foreach (int other in Plain ? ReadOnlySpan<int>.Empty : asleep)
            {
                if (state.Commute(other, pin))
                {
                    sleep[sleeping++] = other;
                }
            }
            foreach (int other in Plain ? ReadOnlySpan<int>.Empty : searched[..searchedCount])
            {
                if (state.Commute(other, pin))
                {
                    sleep[sleeping++] = other;
                }
            }
            var next = StateAt(depth, state);
            state.CopyTo(next);
            var outcome = next.Click(pin);
            searched[searchedCount++] = pin;
            if (outcome == LevelOutcome.Lost)
            {
                continue;
            }
            path.Add(pin);
            if (outcome == LevelOutcome.Won || Search(next, sleep[..sleeping]))
            {
                return true;
            }
            path.RemoveAt(path.Count - 1);
            if (States >= budget || cancel.IsCancellationRequested)
            {
                return false;
            }
        }
        if (provenAsleep is null)
        {
            lost.Add(key.ToArray(), asleep.IsEmpty ? [] : asleep.ToArray());
        }
        else if (!Within(provenAsleep, asleep))
        {
            lost[key] = asleep.IsEmpty ? [] : asleep.ToArray();
        }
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

    // True when every pin of `some` is among `all`.
    private static bool Within(int[] some, ReadOnlySpan<int> all)
    {
        foreach (int pin in some)
        {
            if (!all.Contains(pin))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The clicks worth trying from a state, best first: pins a box waits for (those that throw a part off
    /// first), then pins for a hole (colours already waiting first); a click that would fill the last hole with
    /// pins left is a loss and not listed.
    /// </summary>
    public static int Moves(BoardState state, Span<int> moves) => Moves(state, moves, reduce: true);

    internal static int Moves(BoardState state, Span<int> moves, bool reduce)
    {
        var rules = state.Rules;
        int boxFree = 0, boxOther = 0, holeMoves = 0;
        Span<int> free = stackalloc int[rules.PinCount];
        Span<int> other = stackalloc int[rules.PinCount];
        Span<int> hole = stackalloc int[rules.PinCount];
        Span<int> holeRank = stackalloc int[rules.PinCount];
        bool lastHole = state.HolesTaken + 1 >= state.HoleCount && state.PinsLeft > 1;
        // Pins the rules cannot tell apart lead to the same game when only pins of their colour stand between
        // them in board order (the analysis meets colours by their first pin, so nothing else can tell which
        // went): of a run of one colour, one pin per class is tried.
        Span<int> runClasses = stackalloc int[rules.PinCount];
        int runLength = 0;
        int runColour = -1;
        int previousClass = -1;
        for (int i = 0; i < rules.PinCount; i++)
        {
            if (!state.HasPin(i))
            {
                continue;
            }
            int colour = rules.Colour[i];
            if (colour != runColour)
            {
                runColour = colour;
                runLength = 0;
            }
            int cls = rules.ClassOf[i];
            // The plain search only skips a twin standing right after its class's last pin.
            bool twin = reduce ? runClasses[..runLength].Contains(cls) : cls == previousClass;
            previousClass = cls;
            if (twin)
            {
                continue;
            }
            runClasses[runLength++] = cls;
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
        if (reduce && boxFree + boxOther == 0 && holeMoves > 0 && !state.CanStillReachABox())
        {
            holeMoves = 0;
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
