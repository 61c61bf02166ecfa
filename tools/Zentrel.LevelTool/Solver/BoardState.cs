using Zentrel.Game.Runtime.Analysis;

namespace Zentrel.LevelTool.Solver;

/// <summary>
/// The board between clicks, once everything has come to rest: pins still on the model, parts still on it,
/// the colours waiting in holes (oldest first), each free box slot's box and how many pins sit in it, and the
/// spawner's recent colours. <see cref="Click"/> plays one click by the board's rules (box first, else a hole,
/// else the level is lost; a part thrown off with its last pin; a full box replaced by the spawner's choice and
/// filled from the holes, newest first). Copying a state is a few array copies.
/// </summary>
public sealed class BoardState
{
    /// <summary>Colour of a box the spawner drew by its random rule: no pin of it is left anywhere, so it never fills.</summary>
    public const byte DeadBox = 12;

    private const byte NoBox = 13;
    private const int HistorySize = 2;

    private readonly BoardRules rules;
    private readonly ulong[] pins;
    private readonly ulong[] parts;
    private readonly byte[] holes;
    private readonly byte[] boxColour;
    private readonly byte[] boxCount;
    private readonly byte[] history;

    // Scratch of the board analysis, reused by every spawn of this state.
    private readonly int[] free = new int[12];
    private readonly int[] one = new int[12];
    private readonly int[] deep = new int[12];
    private readonly int[] waiting = new int[12];
    private readonly byte[] met = new byte[12];

    private BoardState(BoardRules rules)
    {
        this.rules = rules;
        pins = new ulong[rules.PinWords];
        parts = new ulong[rules.PartWords];
        holes = new byte[BoardRules.Holes];
        boxColour = new byte[BoardRules.BoxSlots];
        boxCount = new byte[BoardRules.BoxSlots];
        history = new byte[HistorySize];
    }

    /// <summary>The level's rules.</summary>
    public BoardRules Rules => rules;

    /// <summary>Pins still on the model.</summary>
    public int PinsLeft { get; private set; }

    /// <summary>Pins waiting in holes.</summary>
    public int HolesTaken { get; private set; }

    private int HistoryCount { get; set; }

    /// <summary>The board at the level's start: every pin and part in place, the free slots filled in order.</summary>
    public static BoardState Start(BoardRules rules)
    {
        var s = new BoardState(rules);
        for (int i = 0; i < rules.PinCount; i++)
        {
            s.pins[i >> 6] |= 1UL << (i & 63);
        }
        for (int p = 0; p < rules.PartCount; p++)
        {
            s.parts[p >> 6] |= 1UL << (p & 63);
        }
        s.PinsLeft = rules.PinCount;
        Array.Fill(s.boxColour, NoBox);
        for (int slot = 0; slot < s.boxColour.Length; slot++)
        {
            s.Spawn(slot);
        }
        return s;
    }

    /// <summary>A copy to play on.</summary>
    public BoardState Copy()
    {
        var s = new BoardState(rules);
        pins.CopyTo(s.pins, 0);
        parts.CopyTo(s.parts, 0);
        holes.CopyTo(s.holes, 0);
        boxColour.CopyTo(s.boxColour, 0);
        boxCount.CopyTo(s.boxCount, 0);
        history.CopyTo(s.history, 0);
        s.PinsLeft = PinsLeft;
        s.HolesTaken = HolesTaken;
        s.HistoryCount = HistoryCount;
        return s;
    }

    /// <summary>True while pin i is on the model.</summary>
    public bool HasPin(int i) => (pins[i >> 6] & (1UL << (i & 63))) != 0;

    /// <summary>True while part p is on the model.</summary>
    public bool HasPart(int p) => (parts[p >> 6] & (1UL << (p & 63))) != 0;

    /// <summary>True when pin i is on the model, nothing blocks it and nothing hides it.</summary>
    public bool CanClick(int i) => HasPin(i) && !Overlaps(rules.Blockers[i]) && !Overlaps(rules.Hiders[i]);

    /// <summary>True when a box of the colour has room.</summary>
    public bool FitsABox(int colour)
    {
        for (int s = 0; s < boxColour.Length; s++)
        {
            if (boxColour[s] == colour && boxCount[s] < BoardRules.BoxSize)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Waiting pins of a colour.</summary>
    public int Waiting(int colour)
    {
        int n = 0;
        for (int h = 0; h < HolesTaken; h++)
        {
            n += holes[h] == colour ? 1 : 0;
        }
        return n;
    }

    /// <summary>True when pulling pin i throws its part off.</summary>
    public bool FreesPart(int i)
    {
        var below = rules.SubtreePins[rules.PartOf[i]];
        for (int w = 0; w < pins.Length; w++)
        {
            ulong others = below[w] & pins[w];
            if (w == i >> 6)
            {
                others &= ~(1UL << (i & 63));
            }
            if (others != 0)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Clicks pin i, which must be clickable, and plays the board on until it rests. Returns how the level
    /// stands afterwards.
    /// </summary>
    public LevelOutcome Click(int i)
    {
        int colour = rules.Colour[i];
        int box = -1;
        for (int s = 0; s < boxColour.Length; s++)
        {
            if (boxColour[s] == colour && boxCount[s] < BoardRules.BoxSize)
            {
                box = s;
                break;
            }
        }
        if (box < 0 && HolesTaken >= holes.Length)
        {
            return LevelOutcome.Lost;
        }
        bool freesPart = FreesPart(i);
        pins[i >> 6] &= ~(1UL << (i & 63));
        PinsLeft--;
        if (freesPart)
        {
            var gone = rules.SubtreeParts[rules.PartOf[i]];
            for (int w = 0; w < parts.Length; w++)
            {
                parts[w] &= ~gone[w];
            }
        }
        if (box >= 0)
        {
            boxCount[box]++;
            if (boxCount[box] == BoardRules.BoxSize)
            {
                Replace(box);
            }
            return PinsLeft == 0 ? LevelOutcome.Won : LevelOutcome.Playing;
        }
        holes[HolesTaken++] = (byte)colour;
        if (PinsLeft == 0)
        {
            return LevelOutcome.Won;
        }
        return HolesTaken >= holes.Length ? LevelOutcome.Lost : LevelOutcome.Playing;
    }

    /// <summary>Writes the state that decides the rest of the game into <paramref name="key"/> (<see cref="KeyLength"/> words).</summary>
    public void WriteKey(Span<ulong> key)
    {
        pins.CopyTo(key);
        parts.CopyTo(key[pins.Length..]);
        ulong misc = (uint)HolesTaken;
        for (int h = 0; h < HolesTaken; h++)
        {
            misc = (misc << 4) | (ulong)holes[h];
        }
        for (int s = 0; s < boxColour.Length; s++)
        {
            misc = (misc << 6) | ((ulong)boxColour[s] << 2) | (ulong)boxCount[s];
        }
        misc = (misc << 2) | (uint)HistoryCount;
        for (int h = 0; h < HistoryCount; h++)
        {
            misc = (misc << 4) | (ulong)history[h];
        }
        key[^1] = misc;
    }

    /// <summary>Words of a state key.</summary>
    public int KeyLength => pins.Length + parts.Length + 1;

    /// <summary>The boxes as "colour:count" per slot, for tests and reports.</summary>
    public string Boxes() => string.Join(",", boxColour.Select((c, s) => c == DeadBox ? "dead" : c == NoBox ? "-" : $"{(Zentrel.Game.Runtime.Data.PinColor)c}:{boxCount[s]}"));

    /// <summary>The waiting colours, oldest first.</summary>
    public string HoleColours() => string.Join(",", holes.Take(HolesTaken).Select(c => ((Zentrel.Game.Runtime.Data.PinColor)c).ToString()));

    private bool Overlaps(ulong[] mask)
    {
        for (int w = 0; w < mask.Length; w++)
        {
            if ((mask[w] & parts[w]) != 0)
            {
                return true;
            }
        }
        return false;
    }

    // A full box leaves; the next comes in its slot and takes the newest waiting pins of its colour. If they
    // fill it, it leaves too.
    private void Replace(int slot)
    {
        while (true)
        {
            boxColour[slot] = NoBox;
            boxCount[slot] = 0;
            Spawn(slot);
            int colour = boxColour[slot];
            if (colour >= 12)
            {
                return;
            }
            while (boxCount[slot] < BoardRules.BoxSize && TakeNewest(colour))
            {
                boxCount[slot]++;
            }
            if (boxCount[slot] < BoardRules.BoxSize)
            {
                return;
            }
        }
    }

    private bool TakeNewest(int colour)
    {
        for (int h = HolesTaken - 1; h >= 0; h--)
        {
            if (holes[h] == colour)
            {
                Array.Copy(holes, h + 1, holes, h, HolesTaken - h - 1);
                HolesTaken--;
                return true;
            }
        }
        return false;
    }

    private bool IsActive(int colour)
    {
        for (int s = 0; s < boxColour.Length; s++)
        {
            if (boxColour[s] == colour)
            {
                return true;
            }
        }
        return false;
    }

    // The spawner's choice for a new box, as the game makes it: the board analysis in the order colours are
    // first met (pins in board order, then the holes oldest first), the easy rule at difficulty 1, else the
    // weighted score with the waiting bonus and the recent-colour penalty. When every colour still in play
    // already has a box, the game draws a random other colour; no pin of it is left, so which one it draws
    // changes nothing later on and the box is kept as a dead one.
    private void Spawn(int slot)
    {
        Array.Clear(free);
        Array.Clear(one);
        Array.Clear(deep);
        Array.Clear(waiting);
        int metCount = 0;
        Span<bool> seen = stackalloc bool[12];
        for (int w = 0; w < pins.Length; w++)
        {
            ulong bits = pins[w];
            while (bits != 0)
            {
                int i = (w << 6) + System.Numerics.BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
                int c = rules.Colour[i];
                if (!seen[c])
                {
                    seen[c] = true;
                    met[metCount++] = (byte)c;
                }
                int active = 0;
                var b = rules.Blockers[i];
                for (int k = 0; k < b.Length; k++)
                {
                    active += System.Numerics.BitOperations.PopCount(b[k] & parts[k]);
                }
                if (active == 0)
                {
                    free[c]++;
                }
                else if (active == 1)
                {
                    one[c]++;
                }
                else
                {
                    deep[c]++;
                }
            }
        }
        for (int h = 0; h < HolesTaken; h++)
        {
            int c = holes[h];
            if (!seen[c])
            {
                seen[c] = true;
                met[metCount++] = (byte)c;
            }
            waiting[c]++;
        }

        int chosen = -1;
        if (rules.Difficulty == 1)
        {
            for (int k = 0; k < metCount; k++)
            {
                int c = met[k];
                if (IsActive(c) || (free[c] <= 0 && waiting[c] <= 0 && one[c] <= 0))
                {
                    continue;
                }
                if (chosen < 0 || EasierThan(c, chosen))
                {
                    chosen = c;
                }
            }
        }
        if (chosen < 0)
        {
            int bestTotal = int.MinValue;
            var stats = new ColorStats();
            for (int k = 0; k < metCount; k++)
            {
                int c = met[k];
                if (IsActive(c))
                {
                    continue;
                }
                stats.freeCount = free[c];
                stats.oneBlockCount = one[c];
                stats.deepBlockCount = deep[c];
                stats.fallbackCount = waiting[c];
                int score = stats.GetScore(rules.Difficulty);
                int bonus = 0;
                if (waiting[c] >= 2)
                {
                    bonus = (free[c] > 0 ? 10 : 0) + (one[c] >= 2 ? 6 : 0);
                }
                else if (waiting[c] == 1)
                {
                    bonus = one[c] >= 2 ? 6 : 0;
                }
                int penalty = (HistoryCount > 0 && history[HistoryCount - 1] == c ? 15 : 0) + (InHistory(c) ? 5 : 0);
                int total = unchecked(score + bonus - penalty);
                if (total > bestTotal)
                {
                    bestTotal = total;
                    chosen = c;
                }
            }
        }
        byte colour = chosen < 0 ? DeadBox : (byte)chosen;
        if (HistoryCount == HistorySize)
        {
            history[0] = history[1];
            HistoryCount--;
        }
        history[HistoryCount++] = colour;
        boxColour[slot] = colour;
        boxCount[slot] = 0;
    }

    private bool InHistory(int c)
    {
        for (int h = 0; h < HistoryCount; h++)
        {
            if (history[h] == c)
            {
                return true;
            }
        }
        return false;
    }

    private bool EasierThan(int a, int b)
    {
        if (free[a] != free[b])
        {
            return free[a] > free[b];
        }
        if (waiting[a] != waiting[b])
        {
            return waiting[a] > waiting[b];
        }
        if (one[a] != one[b])
        {
            return one[a] > one[b];
        }
        return deep[a] < deep[b];
    }
}
