using Zentrel.Game.Content.Board;
using Zentrel.Game.Content.Boosters;
using Zentrel.Game.Content.Levels;

namespace Zentrel.Game.Rules;

/// <summary>
/// A level reduced to what decides its game: the pins in the order the board meets them, each with its
/// colour, its part, the parts that block it and the parts that hide it; and the part tree, for which parts
/// go when a pin is pulled. Built once per level and shared by every state of a search.
/// </summary>
public sealed class BoardRules
{
    /// <summary>Standing holding holes; filling the last of them with pins still on the model loses.</summary>
    public static readonly int Holes = BoardBuilder.HoleCount;

    /// <summary>Pins a box takes before it closes.</summary>
    public static readonly int BoxSize = BoxTemplates.SlotCount;

    /// <summary>Box slots a player has without buying any (the sold ones stay locked).</summary>
    public static readonly int BoxSlots = BoardBuilder.BoxSlotCount - BoosterSceneBuilder.LockedSlots.Length;

    /// <summary>The most pins and parts a level may have for this model.</summary>
    public const int MaxPins = 64 * 8;

    /// <inheritdoc cref="MaxPins"/>
    public const int MaxParts = 64 * 4;

    private BoardRules(LevelFile level)
    {
        Level = level;
        var parts = level.Parts;
        PartCount = parts.Count;
        PartWords = (PartCount + 63) / 64;
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < parts.Count; i++)
        {
            index[parts[i].Name] = i;
        }

        // The model is built as the game builds it: each part made after its parent, in file order otherwise;
        // a part's children are its child parts in the order they were made, then its pins in file order.
        var made = new List<int>();
        var isMade = new bool[PartCount];
        void Make(int p)
        {
            if (isMade[p])
            {
                return;
            }
            if (parts[p].Parent is string parent && index.TryGetValue(parent, out int pp))
            {
                Make(pp);
            }
            isMade[p] = true;
            made.Add(p);
        }
        for (int i = 0; i < PartCount; i++)
        {
            Make(i);
        }
        var parentOf = new int[PartCount];
        var childParts = new List<int>[PartCount];
        var roots = new List<int>();
        for (int i = 0; i < PartCount; i++)
        {
            childParts[i] = new List<int>();
        }
        foreach (int p in made)
        {
            parentOf[p] = parts[p].Parent is string parent && index.TryGetValue(parent, out int pp) ? pp : -1;
            (parentOf[p] < 0 ? roots : childParts[parentOf[p]]).Add(p);
        }
        var pinsOn = new List<PinDefinition>[PartCount];
        for (int i = 0; i < PartCount; i++)
        {
            pinsOn[i] = new List<PinDefinition>();
        }
        foreach (var pin in level.Pins)
        {
            pinsOn[index[pin.Part]].Add(pin);
        }
        var order = new List<PinDefinition>();
        void Visit(int p)
        {
            foreach (int c in childParts[p])
            {
                Visit(c);
            }
            order.AddRange(pinsOn[p]);
        }
        foreach (int r in roots)
        {
            Visit(r);
        }

        PinCount = order.Count;
        PinWords = (PinCount + 63) / 64;
        Colour = new byte[PinCount];
        PartOf = new int[PinCount];
        Blockers = new ulong[PinCount][];
        Hiders = new ulong[PinCount][];
        Names = new string[PinCount];
        for (int i = 0; i < PinCount; i++)
        {
            var pin = order[i];
            Colour[i] = (byte)pin.Color;
            PartOf[i] = index[pin.Part];
            Names[i] = $"Pin{pin.Index + 1}";
            Blockers[i] = Mask(pin.Blockers.Select(b => index[b]), PartWords);
            Hiders[i] = Mask(pin.HiddenBy.Select(b => index[b]), PartWords);
        }

        // What goes with a part when it is thrown off, and the pins that keep it on (its own and those below it).
        SubtreeParts = new ulong[PartCount][];
        SubtreePins = new ulong[PartCount][];
        for (int p = 0; p < PartCount; p++)
        {
            var below = new List<int>();
            void Collect(int q)
            {
                below.Add(q);
                foreach (int c in childParts[q])
                {
                    Collect(c);
                }
            }
            Collect(p);
            SubtreeParts[p] = Mask(below, PartWords);
            var set = new HashSet<int>(below);
            SubtreePins[p] = Mask(Enumerable.Range(0, PinCount).Where(i => set.Contains(PartOf[i])), PinWords);
        }

        // Pins that nothing the rules read tells apart share a class: of two such pins standing next to each
        // other among the pins left, pulling either leads to the same game.
        ClassOf = new int[PinCount];
        for (int i = 0; i < PinCount; i++)
        {
            ClassOf[i] = i;
            for (int j = 0; j < i; j++)
            {
                if (ClassOf[j] == j && Colour[i] == Colour[j] && PartOf[i] == PartOf[j]
                    && Blockers[i].AsSpan().SequenceEqual(Blockers[j]) && Hiders[i].AsSpan().SequenceEqual(Hiders[j]))
                {
                    ClassOf[i] = j;
                    break;
                }
            }
        }
        Difficulty = level.Difficulty;
    }

    /// <summary>The level these rules were made from.</summary>
    public LevelFile Level { get; }

    /// <summary>The box spawner's difficulty.</summary>
    public int Difficulty { get; }

    public int PinCount { get; }

    public int PartCount { get; }

    /// <summary>Words of a pin set.</summary>
    public int PinWords { get; }

    /// <summary>Words of a part set.</summary>
    public int PartWords { get; }

    /// <summary>Each pin's colour (<c>PinColor</c> value), in board order.</summary>
    public byte[] Colour { get; }

    /// <summary>Each pin's part.</summary>
    public int[] PartOf { get; }

    /// <summary>Each pin's blocking parts.</summary>
    public ulong[][] Blockers { get; }

    /// <summary>Each pin's hiding parts (a hidden pin cannot be clicked).</summary>
    public ulong[][] Hiders { get; }

    /// <summary>Each pin's object name on the built model.</summary>
    public string[] Names { get; }

    /// <summary>A part and every part below it.</summary>
    public ulong[][] SubtreeParts { get; }

    /// <summary>The pins on a part and on every part below it.</summary>
    public ulong[][] SubtreePins { get; }

    /// <summary>Each pin's class: the first pin that differs from it in nothing the rules read.</summary>
    public int[] ClassOf { get; }

    /// <summary>Reduces a read level; a level beyond <see cref="MaxPins"/> or <see cref="MaxParts"/> is refused.</summary>
    public static BoardRules For(LevelFile level) =>
        SizeFault(level) is { } fault ? throw new ArgumentException(fault) : new BoardRules(level);

    /// <summary>Why the level is too large for the rules (as "file: what"), or null.</summary>
    public static string? SizeFault(LevelFile level) =>
        level.Pins.Count > MaxPins || level.Parts.Count > MaxParts
            ? $"{level.FileName}: the solver takes at most {MaxPins} pins and {MaxParts} parts"
            : null;

    private static ulong[] Mask(IEnumerable<int> bits, int words)
    {
        var m = new ulong[words];
        foreach (int b in bits)
        {
            m[b >> 6] |= 1UL << (b & 63);
        }
        return m;
    }
}
