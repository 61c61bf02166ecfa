using Zentrel.BoardHarness;
using Zentrel.Engine;
using Zentrel.Game.Content.Levels;
using Zentrel.Game.Rules;
using Zentrel.Game.Runtime.Gameplay;
using Zentrel.Game.Runtime.Gameplay.Boxes;

namespace Zentrel.Game.Tests.Board;

/// <summary>The live board read into the rules model mid-motion, against the rest the scene then comes to.</summary>
public sealed class LiveBoardTests
{
    /// <summary>
    /// A shipped level won by an order that parks pins in holes, played on the game's board with the board read
    /// a few frames after each tap: while the pin is still being pulled (1 frame), flying to a box or a hole
    /// (15), arriving (26) and while the box it filled closes (32). Each reading must be what the board reads
    /// once it has come to rest, and what the model's own clicks predict.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(15)]
    [InlineData(26)]
    [InlineData(32)]
    public void A_board_read_mid_motion_is_the_board_it_settles_to(int framesAfterTap)
    {
        var (level, rules, order) = ALevelThatParksPins();
        using var session = BoardSession.Start(level, PuzzleModelBuilder.Build(level));
        var live = new LiveBoard(rules, session.Board.PuzzleRoot);
        var predicted = BoardState.Start(rules);
        var seen = new HashSet<string>();

        foreach (int pin in order)
        {
            Interact(session, rules.Names[pin]).TryInteract();
            session.Host.Steps(framesAfterTap);
            seen.UnionWith(Motions(session));
            var mid = live.Capture(out var midOutcome);

            session.Settle();
            var settled = live.Capture(out var settledOutcome);
            var expected = predicted.Click(pin);

            Assert.Equal(Describe(settled), Describe(mid));
            Assert.Equal(Describe(predicted), Describe(settled));
            Assert.Equal(Key(settled), Key(mid));
            Assert.Equal(expected, settledOutcome);
            Assert.Equal(expected, midOutcome);
        }

        Assert.Equal(LevelOutcome.Won, session.Outcome);
        string[] wanted = framesAfterTap switch
        {
            1 => ["tapped"],
            15 => ["flying"],
            32 => ["closing"],
            _ => [],
        };
        Assert.All(wanted, w => Assert.Contains(w, seen));
    }

    [Fact]
    public void A_drilled_hole_and_a_bought_slot_are_read_as_open()
    {
        Zentrel.Game.Meta.SaveManager.InMemoryOnly = true;
        var (level, rules, _) = ALevelThatParksPins();
        using var session = BoardSession.Start(level, PuzzleModelBuilder.Build(level));
        var live = new LiveBoard(rules, session.Board.PuzzleRoot);
        Assert.Equal((BoardRules.Holes, BoardRules.BoxSlots), Shape(live.Capture(out _)));

        Assert.True(session.Board.Holes.AddTemporaryHole());
        var unlocks = session.Host.World.FindFirst<Zentrel.Game.Runtime.UI.BoxSlotUnlockManager>()!;
        int locked = Enumerable.Range(0, session.Board.Spawner.slots.Count).First(i => !session.Board.Spawner.IsSlotUnlocked(i));
        unlocks.GrantTemporaryUnlock(locked, 1);
        session.Settle();

        var state = live.Capture(out var outcome);
        Assert.Equal((BoardRules.Holes + 1, BoardRules.BoxSlots + 1), Shape(state));
        Assert.Equal(LevelOutcome.Playing, outcome);
        Assert.DoesNotContain("-", state.Boxes().Split(','));
    }

    private static (int, int) Shape(BoardState s) => (s.HoleCount, s.SlotCount);

    private static string Describe(BoardState s) =>
        $"pins {string.Join(",", s.PinNames())} | boxes {s.Boxes()} | holes {s.HoleColours()} | recent {s.RecentSpawns()}";

    private static string Key(BoardState s)
    {
        var key = new ulong[s.KeyLength];
        s.WriteKey(key);
        return string.Join(",", key);
    }

    private static IEnumerable<string> Motions(BoardSession session)
    {
        foreach (var pin in session.Host.World.FindAll<PinInteract>(includeInactive: true))
        {
            if (pin.isProcessing && pin.Enabled)
            {
                yield return pin.destinationReserved ? "flying" : "tapped";
            }
        }
        foreach (var box in session.Host.World.FindAll<UIBoxController>())
        {
            if (box.isProcessingFullSequence)
            {
                yield return "closing";
            }
        }
    }

    private static PinInteract Interact(BoardSession session, string name) =>
        session.Host.World.FindAll<PinInteract>().Single(p => p.Name == name);

    // The first shipped level of a modest size whose winning order puts a pin in a hole and later takes it out.
    private static (LevelFile, BoardRules, IReadOnlyList<int>) ALevelThatParksPins()
    {
        foreach (var file in Directory.GetFiles(LevelCatalog.DefaultFolder, "*.json").Order(StringComparer.Ordinal))
        {
            if (LevelParser.Parse(Path.GetFileName(file), File.ReadAllText(file), out var level).Count > 0 || level!.Pins.Count > 40)
            {
                continue;
            }
            var rules = BoardRules.For(level);
            var solved = new StateSolver(rules).Solve();
            if (solved.Indexes is not { } order)
            {
                continue;
            }
            var state = BoardState.Start(rules);
            bool parked = false, unparked = false;
            foreach (int pin in order)
            {
                int before = state.HolesTaken;
                state.Click(pin);
                parked |= state.HolesTaken > before;
                unparked |= parked && state.HolesTaken < before;
            }
            if (unparked)
            {
                return (level, rules, order);
            }
        }
        throw new InvalidOperationException("no shipped level parks a pin and takes it out again");
    }
}
