/*
 * Plays shipped levels through a live board session and checks that an undo restores the position
 * met before the pull. ShippedLevel picks a level and a winning order from the solver, Pull makes
 * one move and lets the board settle, and Describe turns the position into a string that the tests
 * compare. The session must settle after each pull or undo before Describe is called, or the
 * string may catch a board still in motion. Pins go by index in the rules and by name in the
 * session, with rules.Names joining the two.
 */
using Zentrel.BoardHarness;
using Zentrel.Game.Content.Levels;
using Zentrel.Game.Rules;
using Zentrel.Game.Runtime.Gameplay;
using Zentrel.Game.Runtime.Gameplay.Undo;

namespace Zentrel.Game.Tests.Board;

/// <summary>Taking pulls back on the game's board: the board, the boxes to come and the parts as they were.</summary>
public sealed class UndoTests
{
    /// <summary>
    /// A shipped level whose winning order parks pins and ends with a box of the random rule, played to the end
    /// but the last pull; then taken back pull by pull to the start, every position equal to the one first met
    /// (pins, parts, boxes, holes, recent spawns, the spawner's generator); then played again to the win, meeting
    /// the same positions: the boxes come in the same order with the same draws.
    /// </summary>
    [Fact]
    public void Undo_puts_back_every_position_and_the_boxes_to_come_are_drawn_again_the_same()
    {
        var (level, rules, order) = ShippedLevel(parks: true, drawsARandomBox: true);
        using var session = BoardSession.Start(level, PuzzleModelBuilder.Build(level));
        var history = History(session);
        var positions = new List<string> { Describe(session) };
        // positions[k] is the position before pull k. With four pulls in the order, three are made
        // here and positions holds entries 0 to 3.
        for (int k = 0; k < order.Count - 1; k++)
        {
            Pull(session, rules.Names[order[k]]);
            positions.Add(Describe(session));
        }
        // Guards the test itself: the run must have passed through a "dead" box, or the
        // comparisons below would not cover that case.
        Assert.Contains(positions, p => p.Contains("dead", StringComparison.Ordinal));

        for (int k = order.Count - 2; k >= 0; k--)
        {
            Assert.True(history.Undo(), $"undo back to pull {k}");
            session.Settle();
            Assert.Equal(positions[k], Describe(session));
        }
        Assert.False(history.CanUndo());

        for (int k = 0; k < order.Count; k++)
        {
            Pull(session, rules.Names[order[k]]);
            // The winning pull has no stored position: with four pulls, k = 3 gives 4 < 4, so only
            // the outcome is checked after it.
            if (k + 1 < positions.Count)
            {
                Assert.Equal(positions[k + 1], Describe(session));
            }
        }
        Assert.Equal(LevelOutcome.Won, session.Outcome);
        Assert.False(history.CanUndo(), "a won level was taken back");
    }

    [Fact]
    public void Undo_brings_a_fallen_part_back_with_its_pin_in_place_and_the_model_turned_as_it_was()
    {
        var (level, rules, order) = ShippedLevel(parks: false, drawsARandomBox: false);
        using var session = BoardSession.Start(level, PuzzleModelBuilder.Build(level));
        var history = History(session);
        // A rules-only copy of the board, clicked in step with the session, so FreesPart can tell
        // beforehand which pull drops a part. The loop relies on the order holding such a pull;
        // without one, k would run past its end.
        var state = BoardState.Start(rules);
        int k = 0;
        while (!state.FreesPart(order[k]))
        {
            state.Click(order[k]);
            Pull(session, rules.Names[order[k]]);
            k++;
        }
        // The player has turned the model: the undo keeps the turn.
        var model = session.Board.PuzzleRoot.GetChild(0);
        // Each child turns about the same point and axis by the same angle, so the pieces keep
        // their places relative to each other while the model's own transform stays as it was.
        for (int c = 0; c < model.ChildCount; c++)
        {
            model.GetChild(c).RotateAround(new System.Numerics.Vector3(0.3f, 0.2f, 0f), System.Numerics.Vector3.UnitY, 40f);
        }
        string before = Describe(session);
        int part = rules.PartOf[order[k]];
        string partName = level.Parts[part].Name;
        // Describe holds no coordinates, so the pin's place after the turn is kept separately;
        // comparing it later shows that the undo did not bring back the unturned pose.
        var pose = Find(session, rules.Names[order[k]])!.Transform.Position;
        Pull(session, rules.Names[order[k]]);
        Assert.Null(FindPart(session, partName));

        Assert.True(history.Undo());
        session.Settle();

        Assert.Equal(before, Describe(session));
        Assert.NotNull(FindPart(session, partName));
        var pin = Find(session, rules.Names[order[k]]);
        Assert.True(pin is { Enabled: true, isProcessing: false }, "the pin is not back on its part");
        Assert.True(System.Numerics.Vector3.Distance(pose, pin!.Transform.Position) < 1e-3f, "the pin is not where it was");
    }

    /// <summary>
    /// Pins parked one after another until the last one takes the drilled hole, which loses the level; the undo
    /// takes that pull back: the level is in play again, the drilled hole is free and still open.
    /// </summary>
    [Fact]
    public void Undo_frees_a_drilled_hole_and_leaves_it_drilled()
    {
        Zentrel.Game.Meta.SaveManager.InMemoryOnly = true;
        // Five colours or more, so that pins without a matching box turn up to fill the holes.
        var (level, rules, _) = ShippedLevel(parks: false, drawsARandomBox: false, colours: 5);
        using var session = BoardSession.Start(level, PuzzleModelBuilder.Build(level));
        var history = History(session);
        var holes = session.Board.Holes;
        Assert.True(holes.AddTemporaryHole());
        session.Settle();
        // The regular holes plus the drilled one. The loop ends when all of them hold a pin or the
        // level is no longer in play.
        int open = BoardRules.Holes + 1;
        string before = "";
        while (holes.storedPins.Count < open && session.Outcome == LevelOutcome.Playing)
        {
            var state = history.Live!.Capture(out _);
            var pins = Enumerable.Range(0, rules.PinCount).Where(i => state.HasPin(i)).ToList();
            // Pins bound for a hole come first. Index 0 is a real pin, so -1 marks that there is
            // none, and a pin bound for a box is pulled instead to move the board on.
            int pin = pins.Where(i => state.Judge(i) == PullVerdict.ToHole).DefaultIfEmpty(-1).First();
            pin = pin >= 0 ? pin : pins.First(i => state.Judge(i) == PullVerdict.ToBox);
            // Overwritten before each pull, so after the loop it describes the board just before
            // the losing one.
            before = Describe(session);
            Pull(session, rules.Names[pin]);
        }
        Assert.Equal(open, holes.storedPins.Count);
        Assert.Equal(LevelOutcome.Lost, session.Outcome);

        Assert.True(history.Undo());
        session.Settle();

        Assert.Equal(before, Describe(session));
        Assert.Equal(open - 1, holes.storedPins.Count);
        // The undo takes back the pull alone: one pin leaves the holes, while the extra hole stays
        // counted.
        Assert.Equal(1, holes.activeExtraHoles);
        Assert.Equal(LevelOutcome.Playing, session.Outcome);
        Assert.True(holes.HasFreeHole());
    }

    [Fact]
    public void Undo_does_nothing_while_a_pin_moves_and_runs_once_in_a_frame()
    {
        var (level, rules, order) = ShippedLevel(parks: false, drawsARandomBox: false);
        using var session = BoardSession.Start(level, PuzzleModelBuilder.Build(level));
        var history = History(session);
        Pull(session, rules.Names[order[0]]);
        Pull(session, rules.Names[order[1]]);
        string afterTwo = Describe(session);

        // Calls TryInteract directly because Pull would settle the board; five steps leave the pin
        // still on its way.
        Find(session, rules.Names[order[2]])!.TryInteract();
        session.Host.Steps(5);
        Assert.False(history.Undo(), "an undo ran while a pin was being pulled");
        session.Settle();
        string afterThree = Describe(session);
        Assert.NotEqual(afterTwo, afterThree);

        Assert.True(history.Undo());
        // No step runs between the two calls, so both fall in the same frame.
        Assert.False(history.Undo(), "a second undo ran in the same frame");
        session.Settle();
        Assert.Equal(afterTwo, Describe(session));
        // Three pulls less one undo: neither refused call removed an entry.
        Assert.Equal(2, history.Count);
    }

    private static PlayHistory History(BoardSession session) => session.Host.World.FindFirst<PlayHistory>()!;

    private static void Pull(BoardSession session, string name)
    {
        Find(session, name)!.TryInteract();
        session.Settle();
    }

    /// <summary>
    /// Gives null when no enabled pin has the name, so a disabled pin counts as absent.
    /// </summary>
    private static PinInteract? Find(BoardSession session, string name) =>
        session.Host.World.FindAll<PinInteract>().FirstOrDefault(p => p.Name == name && p.Enabled);

    private static Zentrel.Engine.SceneObject? FindPart(BoardSession session, string name)
    {
        var model = session.Board.PuzzleRoot.GetChild(0);
        return Walk(model).FirstOrDefault(t => t.Name == name)?.SceneObject;

        // Depth first, each parent before its children; the model itself is not yielded.
        static IEnumerable<Zentrel.Engine.Transform> Walk(Zentrel.Engine.Transform t)
        {
            for (int i = 0; i < t.ChildCount; i++)
            {
                yield return t.GetChild(i);
                foreach (var d in Walk(t.GetChild(i)))
                {
                    yield return d;
                }
            }
        }
    }

    // The position as the model reads it, the generator's state and where each pin object is.
    private static string Describe(BoardSession session)
    {
        var history = History(session);
        var s = history.Live!.Capture(out var outcome);
        var spawner = session.Board.Spawner;
        // The generator's state is included so that equal strings also mean the same draws to
        // come, not just the same boxes on show.
        return $"{outcome} | pins {string.Join(",", s.PinNames())} | parts {string.Join(",", Enumerable.Range(0, s.Rules.PartCount).Where(s.HasPart))}"
            + $" | boxes {s.Boxes()} | holes {s.HoleColours()} | recent {string.Join(",", spawner.spawnHistory)} | draws {spawner.draws.State}"
            + $" | seated {session.Board.Holes.storedPins.Count}";
    }

    /// <summary>
    /// Returns the first fit in ordinal file name order, so the choice is repeatable for the same
    /// files. A false flag makes no demand: the level may still park pins or draw a random box.
    /// </summary>
    private static (LevelFile, BoardRules, IReadOnlyList<int>) ShippedLevel(bool parks, bool drawsARandomBox, int colours = 1)
    {
        foreach (var file in Directory.GetFiles(LevelCatalog.DefaultFolder, "*.json").Order(StringComparer.Ordinal))
        {
            // The fault count is tested first, so the pin count is read only from a level that
            // parsed without faults.
            if (LevelParser.Parse(Path.GetFileName(file), File.ReadAllText(file), out var level).Count > 0 || level!.Pins.Count > 40)
            {
                continue;
            }
            if (level.Pins.Select(p => p.Color).Distinct().Count() < colours)
            {
                continue;
            }
            var rules = BoardRules.For(level);
            if (new StateSolver(rules).Solve().Indexes is not { } order)
            {
                continue;
            }
            var state = BoardState.Start(rules);
            bool parked = false, dead = false;
            // A dry run on the rules alone, leaving out the last pull, as the full undo test does
            // before it starts taking back.
            foreach (int pin in order.Take(order.Count - 1))
            {
                state.Click(pin);
                parked |= state.HolesTaken > 0;
                dead |= state.Boxes().Contains("dead", StringComparison.Ordinal);
            }
            // At least four pulls, so a test can make three and still have the level unfinished.
            if ((!parks || parked) && (!drawsARandomBox || dead) && order.Count >= 4)
            {
                return (level, rules, order);
            }
        }
        throw new InvalidOperationException("no shipped level fits");
    }
}
