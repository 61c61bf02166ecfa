using System.Numerics;
using Zentrel.Game.Runtime.Data;

namespace Zentrel.Game.Rules;

/// <summary>
/// The board between clicks, once everything has come to rest: pins still on the model, parts still on it,
/// the colours waiting in holes (oldest first), each free box slot's box and how many pins sit in it, the
/// spawner's recent colours and its generator. <see cref="Click"/> plays one click by the board's rules (the
/// pull test, a part thrown off with its last pin, a full box replaced by the box choice and filled from the
/// holes, newest first). How many holes and box slots a state has is its own (a drilled hole, a bought slot).
/// Copying a state is a few array copies.
/// </summary>
public sealed class BoardState
{
    /// <summary>Colour of a box the spawner drew by its random rule: no pin of it is left anywhere, so it never fills.</summary>
    public const byte DeadBox = 12;

    /// <summary>Colour of a slot with no box.</summary>
    public const byte NoBox = 13;

    /// <summary>The most holes a state may have (the standing ones and every one the drill opens).</summary>
    public const int MaxHoles = 15;

    /// <summary>The most box slots a state may have.</summary>
    public const int MaxSlots = 8;

    private const int Colours = 12;

    private readonly BoardRules rules;
    private readonly ulong[] pins;
    private readonly ulong[] parts;
    private readonly byte[] holes;
    private readonly byte[] boxColour;
    private readonly byte[] boxCount;
    private readonly byte[] history;

    private BoardState(BoardRules rules, int holeCount, int slotCount)
    {
        if (holeCount < 1 || holeCount > MaxHoles)
        {
            throw new ArgumentOutOfRangeException(nameof(holeCount), holeCount, $"A board has 1 to {MaxHoles} holes.");
        }
        if (slotCount < 0 || slotCount > MaxSlots)
        {
            throw new ArgumentOutOfRangeException(nameof(slotCount), slotCount, $"A board has 0 to {MaxSlots} box slots.");
        }
        this.rules = rules;
        pins = new ulong[rules.PinWords];
        parts = new ulong[rules.PartWords];
        holes = new byte[holeCount];
        boxColour = new byte[slotCount];
        boxCount = new byte[slotCount];
        history = new byte[BoxChoice.HistorySize];
        // Holes: a count and a colour each; slots: a colour and a count each; the history: a count and colours.
        int bits = 4 + 4 * holeCount + 6 * slotCount + 2 + 4 * BoxChoice.HistorySize;
        MiscWords = (bits + 63) / 64;
    }

    /// <summary>The level's rules.</summary>
    public BoardRules Rules => rules;

    /// <summary>Pins still on the model.</summary>
    public int PinsLeft { get; private set; }

    /// <summary>Pins waiting in holes.</summary>
    public int HolesTaken { get; private set; }

    /// <summary>Holding holes open on this board.</summary>
    public int HoleCount => holes.Length;

    /// <summary>Box slots open on this board.</summary>
    public int SlotCount => boxColour.Length;

    /// <summary>
    /// The spawner's generator for its random rule. It decides no later choice (a random box is a dead one), so
    /// it is not part of the key; it is carried so that a board put back from this state draws what it drew.
    /// </summary>
    public ulong Draws { get; set; }

    private int HistoryCount { get; set; }

    private int MiscWords { get; }

    /// <summary>How the level stands: won with no pin left, lost with every hole taken and pins left, else playing.</summary>
    public LevelOutcome Outcome => PinsLeft == 0 ? LevelOutcome.Won : HolesTaken >= holes.Length ? LevelOutcome.Lost : LevelOutcome.Playing;

    /// <summary>The board at the level's start: every pin and part in place, the free slots filled in order.</summary>
    public static BoardState Start(BoardRules rules) => Start(rules, BoardRules.Holes, BoardRules.BoxSlots);

    /// <summary>The level's start on a board with other numbers of holes and box slots.</summary>
    public static BoardState Start(BoardRules rules, int holeCount, int slotCount)
    {
        var s = new BoardState(rules, holeCount, slotCount);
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
            s.Spawn(slot, BoxRule.Standard);
        }
        return s;
    }

    /// <summary>
    /// A board read at some moment of play, brought to the rest it is heading for: the pins and parts still on
    /// the model, the colours given a hole (oldest first), each open slot's box colour and pins given to it (a
    /// box given all it takes is closing), the recent spawns, and the pins already tapped that have not yet been
    /// given a box or a hole, in the order they were tapped. A closing box is replaced by the box choice and
    /// filled from the holes, newest first; a box that has room while pins of its colour wait takes them; then
    /// each tapped pin is played as a click. A box of a colour no pin has any more, and nothing in it, is a dead
    /// one; so is a recent spawn given as <see cref="DeadBox"/> (the caller knows which ones its random rule drew).
    /// </summary>
    public static BoardState Settle(BoardRules rules, ReadOnlySpan<bool> pinOnModel, ReadOnlySpan<bool> partOnModel,
        ReadOnlySpan<byte> holeColours, int holeCount, ReadOnlySpan<byte> slotColour, ReadOnlySpan<byte> slotCount,
        ReadOnlySpan<byte> recentSpawns, ReadOnlySpan<int> tapped, ulong draws, out LevelOutcome outcome)
    {
        var s = new BoardState(rules, holeCount, slotColour.Length);
        outcome = s.SettleFrom(pinOnModel, partOnModel, holeColours, slotColour, slotCount, recentSpawns, tapped, draws);
        return s;
    }

    /// <summary>True when the state has these numbers of holes and box slots, so <see cref="SettleFrom"/> can reuse it.</summary>
    public bool HasShape(int holeCount, int slotCount) => holes.Length == holeCount && boxColour.Length == slotCount;

    /// <summary>
    /// <see cref="Settle"/> into this state, which must have the board's numbers of holes and slots
    /// (<see cref="HasShape"/>); makes nothing. Returns how the level stands.
    /// </summary>
    public LevelOutcome SettleFrom(ReadOnlySpan<bool> pinOnModel, ReadOnlySpan<bool> partOnModel, ReadOnlySpan<byte> holeColours,
        ReadOnlySpan<byte> slotColour, ReadOnlySpan<byte> slotCount, ReadOnlySpan<byte> recentSpawns, ReadOnlySpan<int> tapped, ulong draws)
    {
        if (pinOnModel.Length != rules.PinCount || partOnModel.Length != rules.PartCount)
        {
            throw new ArgumentException("one flag per pin and per part of the rules");
        }
        if (holeColours.Length > holes.Length || slotColour.Length != boxColour.Length || slotCount.Length != boxColour.Length)
        {
            throw new ArgumentException("more pins in holes than holes, or slots that are not this board's");
        }
        var s = this;
        Array.Clear(pins);
        Array.Clear(parts);
        Array.Clear(holes);
        Array.Clear(history);
        PinsLeft = 0;
        HolesTaken = 0;
        HistoryCount = 0;
        Draws = draws;
        Span<bool> left = stackalloc bool[Colours];
        for (int i = 0; i < rules.PinCount; i++)
        {
            if (pinOnModel[i] || tapped.Contains(i))
            {
                s.pins[i >> 6] |= 1UL << (i & 63);
                s.PinsLeft++;
                left[rules.Colour[i]] = true;
            }
        }
        for (int p = 0; p < rules.PartCount; p++)
        {
            if (partOnModel[p])
            {
                s.parts[p >> 6] |= 1UL << (p & 63);
            }
        }
        foreach (byte c in holeColours)
        {
            s.holes[s.HolesTaken++] = CheckColour(c);
            left[c] = true;
        }
        for (int slot = 0; slot < slotColour.Length; slot++)
        {
            byte c = slotColour[slot];
            if (slotCount[slot] > BoardRules.BoxSize)
            {
                throw new ArgumentException($"slot {slot} holds {slotCount[slot]} pins; a box takes {BoardRules.BoxSize}");
            }
            s.boxColour[slot] = c >= Colours ? c : slotCount[slot] == 0 && !left[c] ? DeadBox : c;
            s.boxCount[slot] = slotCount[slot];
        }
        foreach (byte c in recentSpawns[Math.Max(0, recentSpawns.Length - BoxChoice.HistorySize)..])
        {
            s.history[s.HistoryCount++] = c < Colours ? c : DeadBox;
        }
        for (int slot = 0; slot < s.boxColour.Length; slot++)
        {
            if (s.boxCount[slot] == BoardRules.BoxSize)
            {
                s.Replace(slot);
            }
            else if (s.boxColour[slot] < Colours)
            {
                s.FillFromHoles(slot);
            }
        }
        var outcome = s.Outcome;
        foreach (int pin in tapped)
        {
            if (outcome != LevelOutcome.Playing)
            {
                break;
            }
            outcome = s.Click(pin);
        }
        return outcome;
    }

    /// <summary>A copy to play on.</summary>
    public BoardState Copy()
    {
        var s = new BoardState(rules, holes.Length, boxColour.Length);
        CopyTo(s);
        return s;
    }

    /// <summary>Makes <paramref name="target"/>, a state of the same rules and board, equal to this one.</summary>
    public void CopyTo(BoardState target)
    {
        if (target.rules != rules || target.holes.Length != holes.Length || target.boxColour.Length != boxColour.Length)
        {
            throw new ArgumentException("a state of another level or board");
        }
        pins.CopyTo(target.pins, 0);
        parts.CopyTo(target.parts, 0);
        holes.CopyTo(target.holes, 0);
        boxColour.CopyTo(target.boxColour, 0);
        boxCount.CopyTo(target.boxCount, 0);
        history.CopyTo(target.history, 0);
        target.PinsLeft = PinsLeft;
        target.HolesTaken = HolesTaken;
        target.HistoryCount = HistoryCount;
        target.Draws = Draws;
    }

    /// <summary>True while pin i is on the model.</summary>
    public bool HasPin(int i) => (pins[i >> 6] & (1UL << (i & 63))) != 0;

    /// <summary>True while part p is on the model.</summary>
    public bool HasPart(int p) => (parts[p >> 6] & (1UL << (p & 63))) != 0;

    /// <summary>True when pin i is on the model, nothing blocks it and nothing hides it.</summary>
    public bool CanClick(int i) => HasPin(i) && !IsBlocked(i);

    /// <summary>What a click on pin i, which is on the model, does now.</summary>
    public PullVerdict Judge(int i) => PullRule.Judge(IsBlocked(i), FitsABox(rules.Colour[i]), HolesTaken < holes.Length);

    /// <summary>True when a box of the colour has room.</summary>
    public bool FitsABox(int colour) => BoxWithRoom(colour) >= 0;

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
    /// True when pulling pins a and b, both clickable now, ends on the same board in either order: two pulls into
    /// one box that has room for both (if they fill it, the new box comes after both either way); pulls into two
    /// boxes when neither fills its box (a new box reads the whole board); two pins for holes of one colour or of
    /// colours waiting already (the holes keep each colour where it first came); a pin for a box and one for a
    /// hole when the box is not filled. Never two pins on different parts that are the last two on or under one
    /// of them: the part thrown off would depend on which went last.
    /// </summary>
    public bool Commute(int a, int b)
    {
        if (rules.PartOf[a] != rules.PartOf[b] && (LastTwoUnder(a, b) || LastTwoUnder(b, a)))
        {
            return false;
        }
        int ca = rules.Colour[a], cb = rules.Colour[b];
        int boxA = BoxWithRoom(ca), boxB = BoxWithRoom(cb);
        if (boxA >= 0 && boxA == boxB)
        {
            return boxCount[boxA] + 2 <= BoardRules.BoxSize;
        }
        if ((boxA >= 0 && boxCount[boxA] + 1 >= BoardRules.BoxSize) || (boxB >= 0 && boxCount[boxB] + 1 >= BoardRules.BoxSize))
        {
            return false;
        }
        if (boxA < 0 && boxB < 0)
        {
            return ca == cb || (Waiting(ca) > 0 && Waiting(cb) > 0);
        }
        return true;
    }

    /// <summary>
    /// False when, with no box taking a pin now, no box can take one before the holes run out: until a box takes
    /// a pin the boxes stay as they are, so one of their colours must come free by pins pulled into holes, and a
    /// part goes only with every pin on it and below it. A pin a box waits for needs at least every pin under
    /// the parts in its way pulled first; when that is more for each of them than the holes can take without
    /// the last one, and the pins left cannot all go into holes, the board is lost whatever is clicked.
    /// </summary>
    public bool CanStillReachABox()
    {
        int spare = holes.Length - 1 - HolesTaken;
        if (PinsLeft <= spare + 1)
        {
            return true;
        }
        Span<ulong> need = stackalloc ulong[pins.Length];
        for (int w = 0; w < pins.Length; w++)
        {
            ulong bits = pins[w];
            while (bits != 0)
            {
                int g = (w << 6) + BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
                if (!FitsABox(rules.Colour[g]))
                {
                    continue;
                }
                need.Clear();
                var blockers = rules.Blockers[g];
                var hiders = rules.Hiders[g];
                for (int k = 0; k < parts.Length; k++)
                {
                    ulong active = (blockers[k] | hiders[k]) & parts[k];
                    while (active != 0)
                    {
                        int part = (k << 6) + BitOperations.TrailingZeroCount(active);
                        active &= active - 1;
                        var under = rules.SubtreePins[part];
                        for (int x = 0; x < need.Length; x++)
                        {
                            need[x] |= under[x] & pins[x];
                        }
                    }
                }
                int cost = 0;
                foreach (ulong word in need)
                {
                    cost += BitOperations.PopCount(word);
                }
                if (cost <= spare)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// Clicks pin i, which must be clickable, and plays the board on until it rests. Returns how the level
    /// stands afterwards; a click with nowhere to go loses and changes nothing else.
    /// </summary>
    public LevelOutcome Click(int i)
    {
        var verdict = PullRule.Judge(false, FitsABox(rules.Colour[i]), HolesTaken < holes.Length);
        if (!PullRule.Pulls(verdict))
        {
            return LevelOutcome.Lost;
        }
        int colour = rules.Colour[i];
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
        if (verdict == PullVerdict.ToBox)
        {
            int box = BoxWithRoom(colour);
            boxCount[box]++;
            if (boxCount[box] == BoardRules.BoxSize)
            {
                Replace(box);
            }
            return PinsLeft == 0 ? LevelOutcome.Won : LevelOutcome.Playing;
        }
        holes[HolesTaken++] = (byte)colour;
        return Outcome;
    }

    /// <summary>Writes the state that decides the rest of the game into <paramref name="key"/> (<see cref="KeyLength"/> words).</summary>
    public void WriteKey(Span<ulong> key) => WriteKey(key, holesByColour: true);

    /// <summary>The key with the holes in the order they were filled when <paramref name="holesByColour"/> is false.</summary>
    internal void WriteKey(Span<ulong> key, bool holesByColour)
    {
        pins.CopyTo(key);
        parts.CopyTo(key[pins.Length..]);
        var misc = key[(pins.Length + parts.Length)..];
        misc.Clear();
        int word = 0;
        int used = 0;
        void Put(Span<ulong> m, ulong value, int bits)
        {
            if (used + bits > 64)
            {
                word++;
                used = 0;
            }
            m[word] = (m[word] << bits) | value;
            used += bits;
        }
        // Holes go in by colour in the order each colour first came (oldest first): which of two pins of one
        // colour came first changes nothing later, as a box takes the newest of its colour and the analysis
        // meets the waiting colours in that order.
        Put(misc, (uint)HolesTaken, 4);
        Span<bool> written = stackalloc bool[Colours];
        for (int h = 0; h < HolesTaken; h++)
        {
            byte c = holes[h];
            if (!holesByColour)
            {
                Put(misc, c, 4);
                continue;
            }
            if (written[c])
            {
                continue;
            }
            written[c] = true;
            for (int k = h; k < HolesTaken; k++)
            {
                if (holes[k] == c)
                {
                    Put(misc, c, 4);
                }
            }
        }
        for (int s = 0; s < boxColour.Length; s++)
        {
            Put(misc, ((ulong)boxColour[s] << 2) | boxCount[s], 6);
        }
        Put(misc, (uint)HistoryCount, 2);
        for (int h = 0; h < HistoryCount; h++)
        {
            Put(misc, history[h], 4);
        }
    }

    /// <summary>Words of a state key.</summary>
    public int KeyLength => pins.Length + parts.Length + MiscWords;

    /// <summary>The boxes as "colour:count" per slot, for tests and reports.</summary>
    public string Boxes() => string.Join(",", boxColour.Select((c, s) => c == DeadBox ? "dead" : c == NoBox ? "-" : $"{(PinColor)c}:{boxCount[s]}"));

    /// <summary>The colour waiting in hole h (0 is the oldest), h below <see cref="HolesTaken"/>.</summary>
    public int HoleColour(int h) => h < HolesTaken ? holes[h] : throw new ArgumentOutOfRangeException(nameof(h));

    /// <summary>The colour of slot s's box (<see cref="DeadBox"/>, <see cref="NoBox"/> or a pin colour).</summary>
    public int BoxColour(int s) => boxColour[s];

    /// <summary>Pins seated in slot s's box.</summary>
    public int BoxCount(int s) => boxCount[s];

    /// <summary>The waiting colours, oldest first.</summary>
    public string HoleColours() => string.Join(",", holes.Take(HolesTaken).Select(c => ((PinColor)c).ToString()));

    /// <summary>The recent spawns, oldest first ("dead" for a random one).</summary>
    public string RecentSpawns() => string.Join(",", history.Take(HistoryCount).Select(c => c == DeadBox ? "dead" : ((PinColor)c).ToString()));

    /// <summary>The pins still on the model, by object name, in board order.</summary>
    public IEnumerable<string> PinNames() => Enumerable.Range(0, rules.PinCount).Where(HasPin).Select(i => rules.Names[i]);

    private static byte CheckColour(byte c) =>
        c < Colours ? c : throw new ArgumentException($"colour {c} is none of the {Colours} pin colours");

    // True when b is on or under a's part and the two are the last pins there.
    private bool LastTwoUnder(int a, int b)
    {
        var under = rules.SubtreePins[rules.PartOf[a]];
        if ((under[b >> 6] & (1UL << (b & 63))) == 0)
        {
            return false;
        }
        int left = 0;
        for (int w = 0; w < pins.Length && left <= 2; w++)
        {
            left += BitOperations.PopCount(under[w] & pins[w]);
        }
        return left <= 2;
    }

    private bool IsBlocked(int i) => Overlaps(rules.Blockers[i]) || Overlaps(rules.Hiders[i]);

    private int BoxWithRoom(int colour)
    {
        for (int s = 0; s < boxColour.Length; s++)
        {
            if (boxColour[s] == colour && boxCount[s] < BoardRules.BoxSize)
            {
                return s;
            }
        }
        return -1;
    }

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
            Spawn(slot, BoxRule.Standard);
            if (boxColour[slot] >= Colours || !FillFromHoles(slot))
            {
                return;
            }
        }
    }

    // The box in the slot takes the newest waiting pins of its colour; true when that fills it.
    private bool FillFromHoles(int slot)
    {
        int colour = boxColour[slot];
        while (boxCount[slot] < BoardRules.BoxSize && TakeNewest(colour))
        {
            boxCount[slot]++;
        }
        return boxCount[slot] == BoardRules.BoxSize;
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

    // The board analysis as the scene's makes it, in the order colours are first met (pins in board order, then
    // the holes oldest first), handed to the box choice. When it names no colour the game draws a random other
    // one; no pin of it is left, so which one changes nothing later on and the box is kept as a dead one.
    private void Spawn(int slot, BoxRule rule)
    {
        Span<ColourTally> tally = stackalloc ColourTally[Colours];
        Span<int> met = stackalloc int[Colours];
        Span<bool> seen = stackalloc bool[Colours];
        int metCount = 0;
        for (int w = 0; w < pins.Length; w++)
        {
            ulong bits = pins[w];
            while (bits != 0)
            {
                int i = (w << 6) + BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
                int c = rules.Colour[i];
                if (!seen[c])
                {
                    seen[c] = true;
                    met[metCount++] = c;
                }
                int active = 0;
                var b = rules.Blockers[i];
                for (int k = 0; k < b.Length; k++)
                {
                    active += BitOperations.PopCount(b[k] & parts[k]);
                }
                ref var t = ref tally[c];
                if (active == 0)
                {
                    t.Free++;
                }
                else if (active == 1)
                {
                    t.OneBlock++;
                }
                else
                {
                    t.DeepBlock++;
                }
            }
        }
        for (int h = 0; h < HolesTaken; h++)
        {
            int c = holes[h];
            if (!seen[c])
            {
                seen[c] = true;
                met[metCount++] = c;
            }
            tally[c].Waiting++;
        }
        Span<bool> hasBox = stackalloc bool[Colours];
        for (int s = 0; s < boxColour.Length; s++)
        {
            if (boxColour[s] < Colours)
            {
                hasBox[boxColour[s]] = true;
            }
        }
        Span<int> recent = stackalloc int[HistoryCount];
        for (int h = 0; h < HistoryCount; h++)
        {
            recent[h] = history[h];
        }
        int chosen = BoxChoice.Choose(met[..metCount], tally, hasBox, recent, rules.Difficulty, rule);
        byte colour = chosen < 0 ? DeadBox : (byte)chosen;
        if (HistoryCount == BoxChoice.HistorySize)
        {
            Array.Copy(history, 1, history, 0, HistoryCount - 1);
            HistoryCount--;
        }
        history[HistoryCount++] = colour;
        boxColour[slot] = colour;
        boxCount[slot] = 0;
    }
}
