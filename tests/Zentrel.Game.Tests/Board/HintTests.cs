/*
 * Plays real board sessions with a hint controller attached and checks that its suggested pulls
 * win, that a lost position is reported without a pin being lit, and that a running search leaves
 * frames free of allocations. A test starts a BoardSession, adds the controller through Hints,
 * requests a search and steps frames in WaitForSearch until the worker is done.
 * ALevelBoxFirstLoses finds its level and losing pulls on the rules model alone, so its pin
 * indexes have to be turned into scene pins through rules.Names.
 */
using Zentrel.BoardHarness;
using Zentrel.Engine;
using Zentrel.Game.Content.Levels;
using Zentrel.Game.Rules;
using Zentrel.Game.Runtime.Gameplay;
using Zentrel.Game.Runtime.Gameplay.Hints;
using Zentrel.Game.Runtime.Gameplay.Undo;
using Zentrel.LevelTool.Generator;

namespace Zentrel.Game.Tests.Board;

/// <summary>The hint on the game's board: a pull that keeps the level winnable, searched beside the frames.</summary>
public sealed class HintTests
{
    [Fact]
    public void Following_the_hints_wins_a_level_that_the_box_first_player_loses()
    {
        var (level, rules, _) = ALevelBoxFirstLoses();
        using var session = BoardSession.Start(level, PuzzleModelBuilder.Build(level));
        var hints = Hints(session);

        // A round pulls one pin, so PinCount rounds are enough to empty the board; the bound also
        // ends the loop if the outcome never leaves Playing.
        for (int pulls = 0; session.Outcome == LevelOutcome.Playing && pulls < rules.PinCount; pulls++)
        {
            Assert.True(hints.Request(free: true));
            Assert.True(WaitForSearch(session, hints), "the search did not end");
            var pin = Assert.IsType<PinInteract>(hints.Shown);
            pin.TryInteract();
            // The board must come to rest before the next request, so that the next search starts
            // from the position this pull led to.
            session.Settle();
            Assert.Null(hints.Shown);
        }

        Assert.Equal(LevelOutcome.Won, session.Outcome);
    }

    [Fact]
    public void A_position_with_no_winning_order_left_is_called_lost_and_nothing_is_lit()
    {
        var (level, rules, toLost) = ALevelBoxFirstLoses();
        using var session = BoardSession.Start(level, PuzzleModelBuilder.Build(level));
        var hints = Hints(session);
        foreach (int pin in toLost)
        {
            // Single throws unless exactly one enabled pin bears the name, so a pin missing from
            // the scene fails here and not later in the search.
            session.Host.World.FindAll<PinInteract>().Single(p => p.Name == rules.Names[pin] && p.Enabled).TryInteract();
            session.Settle();
        }
        // The game itself has not ended yet. Only the search can tell that this position is lost,
        // which is what the rest of the test checks.
        Assert.Equal(LevelOutcome.Playing, session.Outcome);

        Assert.True(hints.Request(free: false));
        Assert.True(WaitForSearch(session, hints), "the search did not end");

        Assert.True(hints.ShowsLost);
        Assert.Null(hints.Shown);
        // The request was not a free one, so a full count shows that the answer "lost" costs the
        // player no hint.
        Assert.Equal(HintController.HintsPerLevel, hints.hintsLeft);
    }

    /// <summary>
    /// A search long enough to span frames (300 pins, twelve colours): the frames it runs beside make nothing on
    /// the main thread, and a pull started meanwhile drops it, lighting nothing.
    /// </summary>
    [Fact]
    public void A_search_makes_nothing_per_frame_and_is_dropped_when_the_board_changes()
    {
        var level = SyntheticField.Build(300, 12);
        using var session = BoardSession.Start(level, PuzzleModelBuilder.Build(level));
        var hints = Hints(session);
        // Frames stepped before the request keep the allocations of the board's first frames out
        // of the measured ones.
        session.Host.Steps(10);

        Assert.True(hints.Request(free: true));
        long bytes = 0;
        int frames = 0;
        while (hints.Searching && frames < 3)
        {
            // The counter covers the calling thread only, so what the search allocates on its
            // worker does not show up here.
            long before = GC.GetAllocatedBytesForCurrentThread();
            session.Host.Step();
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            // The frame in which the search ends is left out of the sum: only frames that ran
            // wholly beside it are held to zero bytes.
            if (hints.Searching)
            {
                bytes += made;
                frames++;
            }
        }
        // Zero bytes over no frames would prove nothing, so a search that ends too early fails the
        // test.
        Assert.True(frames >= 3, $"the search ended after {frames} frames: too short to tell");
        Assert.Equal(0, bytes);

        var free = session.Host.World.FindAll<PinInteract>().First(p => p.Enabled && !p.HasActiveBlocker());
        free.TryInteract();
        Assert.True(WaitForSearch(session, hints), "the dropped search did not end");
        Assert.Null(hints.Shown);
    }

    // The search runs on a worker: frames are stepped in real time until it ends, ten seconds at most.
    private static bool WaitForSearch(BoardSession session, HintController hints)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (hints.Searching && DateTime.UtcNow < until)
        {
            // The pause gives the worker real time; stepping frames without it would only spin
            // until the deadline.
            Thread.Sleep(1);
            session.Host.Step();
        }
        return !hints.Searching;
    }

    /// <summary>
    /// Needs a started session. The frame stepped after adding the component comes before the check
    /// that the play history holds a live board.
    /// </summary>
    private static HintController Hints(BoardSession session)
    {
        var hints = new SceneObject("Hints").AddComponent<HintController>();
        session.Host.Step();
        Assert.NotNull(session.Host.World.FindFirst<PlayHistory>()!.Live);
        return hints;
    }

    // The first small shipped level the box-first player (a box pin if any, else the first pin it can pull) loses,
    // with its pulls up to the first position from which no order wins.
    private static (LevelFile, BoardRules, List<int>) ALevelBoxFirstLoses()
    {
        // Ordinal order makes the choice of level depend on the file names alone, not on the
        // culture or the order the disk returns.
        foreach (var file in Directory.GetFiles(LevelCatalog.DefaultFolder, "*.json").Order(StringComparer.Ordinal))
        {
            // A count above zero means the parser found faults. The check comes first, so level is
            // only read when the file parsed.
            if (LevelParser.Parse(Path.GetFileName(file), File.ReadAllText(file), out var level).Count > 0 || level!.Pins.Count > 60)
            {
                continue;
            }
            var rules = BoardRules.For(level);
            var state = BoardState.Start(rules);
            var pulls = new List<int>();
            var outcome = LevelOutcome.Playing;
            while (outcome == LevelOutcome.Playing)
            {
                // The position is solved before each pull, so the returned pulls stop at the first
                // one proved lost. Any other solver outcome lets play go on.
                if (new StateSolver(rules).Solve(state).Outcome == SolveOutcome.Unwinnable)
                {
                    return (level, rules, pulls);
                }
                var pins = Enumerable.Range(0, rules.PinCount).Where(state.HasPin).ToList();
                // Box pins come before hole pins whatever their index: if pin 4 would go to a hole
                // and pin 7 to a box, 7 is taken. With neither kind left, the result is -1.
                int next = pins.Where(i => state.Judge(i) == PullVerdict.ToBox).Concat(pins.Where(i => state.Judge(i) == PullVerdict.ToHole))
                    .DefaultIfEmpty(-1).First();
                if (next < 0)
                {
                    // No pin can be pulled although the position was not proved lost; the level is
                    // given up and the next file tried.
                    break;
                }
                pulls.Add(next);
                outcome = state.Click(next);
            }
        }
        throw new InvalidOperationException("the box-first player wins every small shipped level");
    }
}
