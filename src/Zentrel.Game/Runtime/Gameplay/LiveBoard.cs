using Zentrel.Engine;
using Zentrel.Game.Rules;
using Zentrel.Game.Runtime.Gameplay.Boxes;
using Zentrel.Game.Runtime.Gameplay.Receivers;

namespace Zentrel.Game.Runtime.Gameplay;

/// <summary>
/// Reads the board in play into the rules model, at any moment, as the rest it is heading for
/// (<see cref="BoardState.Settle"/>):
/// <list type="bullet">
/// <item>a pin still on its part, not tapped, is on the model;</item>
/// <item>a pin on its way that has been given a box slot or a hole counts as seated there (a hole's pins in the
/// order they were given their holes), and so does a pin flying from a hole into a new box;</item>
/// <item>a pin tapped and still being pulled, not yet given anything, is played as a click when the rest is
/// reached (its part, if it was the last pin, goes then); several such pins are played in board order;</item>
/// <item>a part thrown off (in the air or gone) is off the model;</item>
/// <item>a box given all the pins it takes (closing, or about to) is replaced by the box choice and filled from
/// the holes; a box that has arrived but not yet taken the waiting pins of its colour takes them;</item>
/// <item>the holes open (drilled ones too), the slots open (bought ones too), the recent spawns and the state of
/// the spawner's generator are read as they are; a recent spawn the random rule drew counts as a dead box.</item>
/// </list>
/// The scene settles to this when nothing else is tapped meanwhile, since the model and the scene decide by the
/// same pull test and box choice. Main thread only; the state it returns is the caller's and may be searched
/// anywhere.
/// </summary>
public sealed class LiveBoard
{
    private readonly BoardRules rules;
    private readonly Transform puzzleRoot;
    private readonly Dictionary<string, int> pinIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> partIndex = new(StringComparer.Ordinal);
    private readonly List<PinInteract> pins = new(512);
    private readonly bool[] pinOnModel;
    private readonly bool[] partOnModel;
    private readonly List<int> tapped = new();

    /// <summary>A reader for one level's board; <paramref name="puzzleRoot"/> is the object its model hangs under.</summary>
    public LiveBoard(BoardRules rules, Transform puzzleRoot)
    {
        this.rules = rules;
        this.puzzleRoot = puzzleRoot;
        for (int i = 0; i < rules.PinCount; i++)
        {
            pinIndex[rules.Names[i]] = i;
        }
        for (int p = 0; p < rules.PartCount; p++)
        {
            partIndex[rules.Level.Parts[p].Name] = p;
        }
        pinOnModel = new bool[rules.PinCount];
        partOnModel = new bool[rules.PartCount];
    }

    /// <summary>The object the level's model hangs under.</summary>
    public Transform PuzzleRoot => puzzleRoot;

    /// <summary>The rules the board is read into.</summary>
    public BoardRules Rules => rules;

    /// <summary>
    /// The board now, settled; <paramref name="outcome"/> is how the level stands there. Written into
    /// <paramref name="reuse"/> when it is a state of these rules with the board's numbers of holes and slots,
    /// which then makes nothing; else into a new state.
    /// </summary>
    public BoardState Capture(out LevelOutcome outcome, BoardState? reuse = null)
    {
        var world = puzzleRoot.SceneObject.World ?? throw new InvalidOperationException("the board is not in a world");
        var spawner = world.FindFirst<UIBoxSpawnManager>() ?? throw new InvalidOperationException("the board has no box spawner");
        var holes = PinFallbackReceiver.Find() ?? throw new InvalidOperationException("the board has no holding holes");

        Array.Clear(pinOnModel);
        Array.Clear(partOnModel);
        tapped.Clear();
        pins.Clear();
        world.FindAll(pins, includeInactive: true);
        foreach (var pin in pins)
        {
            if (!pin.Alive() || !pin.Enabled || !pinIndex.TryGetValue(pin.Name, out int i))
            {
                continue;
            }
            if (!pin.isProcessing)
            {
                pinOnModel[i] = true;
            }
            else if (!pin.destinationReserved)
            {
                tapped.Add(i);
            }
        }
        pins.Clear();
        tapped.Sort();
        MarkParts(puzzleRoot);

        Span<byte> holeColours = stackalloc byte[holes.storedPins.Count];
        int held = 0;
        foreach (var p in holes.storedPins)
        {
            if (p.Alive())
            {
                holeColours[held++] = (byte)p.pinColor;
            }
        }

        int open = 0;
        for (int s = 0; s < spawner.slots.Count; s++)
        {
            open += spawner.slots[s] is not null && spawner.IsSlotUnlocked(s) ? 1 : 0;
        }
        Span<byte> slotColour = stackalloc byte[open];
        Span<byte> slotCount = stackalloc byte[open];
        int k = 0;
        for (int s = 0; s < spawner.slots.Count; s++)
        {
            var slot = spawner.slots[s];
            if (slot is null || !spawner.IsSlotUnlocked(s))
            {
                continue;
            }
            var box = slot.currentBox;
            if (box.Alive() && box.receiverBox.Alive())
            {
                slotColour[k] = (byte)box.receiverBox.boxColor;
                slotCount[k] = (byte)Math.Min(box.receiverBox.TakenCount(), BoardRules.BoxSize);
            }
            else
            {
                slotColour[k] = BoardState.NoBox;
            }
            k++;
        }

        Span<byte> recent = stackalloc byte[spawner.spawnHistory.Count];
        for (int h = 0; h < recent.Length; h++)
        {
            int c = (int)spawner.spawnHistory[h];
            recent[h] = (uint)c < BoardState.DeadBox && !spawner.WasDrawn(recent.Length - 1 - h) ? (byte)c : BoardState.DeadBox;
        }

        int holeCount = Math.Max(1, holes.ActiveHoleCount());
        var taps = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(tapped);
        BoardState state;
        if (reuse is not null && reuse.Rules == rules && reuse.HasShape(holeCount, open))
        {
            state = reuse;
            outcome = state.SettleFrom(pinOnModel, partOnModel, holeColours[..held], slotColour, slotCount, recent, taps, spawner.draws.State);
        }
        else
        {
            state = BoardState.Settle(rules, pinOnModel, partOnModel, holeColours[..held], holeCount, slotColour, slotCount, recent, taps,
                spawner.draws.State, out outcome);
        }
        if (GameFailController.Instance is { gameFinished: true })
        {
            outcome = state.PinsLeft == 0 ? LevelOutcome.Won : LevelOutcome.Lost;
        }
        return state;
    }

    // A part is on the model while it hangs under the puzzle root and is active; a thrown-off part has left it.
    private void MarkParts(Transform t)
    {
        for (int c = 0; c < t.ChildCount; c++)
        {
            var child = t.GetChild(c);
            if (!child.Alive() || !child.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            if (partIndex.TryGetValue(child.Name, out int p) && child.SceneObject.GetComponent<PinInteract>() is null
                && child.SceneObject.GetComponent<PartFallBehaviour>() is not { hasLaunched: true })
            {
                partOnModel[p] = true;
            }
            MarkParts(child);
        }
    }
}
