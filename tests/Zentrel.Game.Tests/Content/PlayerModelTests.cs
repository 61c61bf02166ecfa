/*
 * Tests what can be seen of a model from each view, and the three simulated players that rely on
 * it. BoardRules are made from a level, ViewSight answers visibility for those rules, and a
 * BoardState carries one game's progress. Replay drives a player through a game and hands each
 * choice to a check before it is played, so a rule is tested against the board the player saw. The
 * last test compares the players' win shares over a range of generated levels.
 */
using System.Numerics;
using Zentrel.Game.Content.Levels;
using Zentrel.Game.Runtime.Data;
using Zentrel.LevelTool.Generator;
using Zentrel.LevelTool.Players;
using Zentrel.Game.Rules;

namespace Zentrel.Game.Tests.Content;

public sealed class PlayerModelTests
{
    // A block with three pins on its front (toward the camera) and three on its back.
    private static LevelFile FrontAndBack()
    {
        var block = new PartDefinition("Block", PartShape.Box, new Vector3(2, 1, 1), Vector3.Zero, Vector3.Zero, null, "cream");
        var pins = new List<PinDefinition>();
        for (int k = 0; k < 3; k++)
        {
            // pins.Count is read before the pin is added, so each index equals its place in the
            // list. Red and blue alternate, which lets the colour tell front from back later.
            pins.Add(new PinDefinition(pins.Count, "Block", PinColor.Red, new(-0.5f + 0.5f * k, 0, -0.5f), -Vector3.UnitZ, [], []));
            pins.Add(new PinDefinition(pins.Count, "Block", PinColor.Blue, new(-0.5f + 0.5f * k, 0, 0.5f), Vector3.UnitZ, [], []));
        }
        return new LevelFile("fb.json", "Front and back", 1, 10, "FrontBack", [block], pins);
    }

    [Fact]
    public void TheFrontShowsFromTheStartAndTheBackOnceTurnedHalfway()
    {
        var rules = BoardRules.For(FrontAndBack());
        var sight = new ViewSight(rules);
        var state = BoardState.Start(rules);
        // Half of all yaw steps from view 0 with no change of pitch, which puts the camera
        // opposite the back.
        int half = ViewSight.Turned(0, ViewSight.Yaws / 2, 0);

        for (int i = 0; i < rules.PinCount; i++)
        {
            // Red pins are those on the front, so each pin must be visible from exactly one of the
            // two views. No pin is clicked, so the board stays at its start throughout.
            bool front = rules.Colour[i] == (byte)PinColor.Red;
            Assert.Equal(front, sight.Sees(state, 0, i));
            Assert.Equal(!front, sight.Sees(state, half, i));
            Assert.True(sight.SeenFromSomewhere(state, i));
        }
    }

    // Levels the generator makes, a few kinds and sizes, played start to end from several views.
    public static TheoryData<int, int> Games() => new() { { 1, 30 }, { 11, 45 }, { 21, 36 }, { 40, 60 } };

    [Theory]
    [MemberData(nameof(Games))]
    public void EachModelPlaysByItsOwnRule(int kind, int pins)
    {
        var level = LevelGenerator.Build(kind, 77, pins, 7, 4, "g.json", "G", "G");
        // Build returns null when it refuses a model, so a refusal fails here and not as a null
        // reference further on.
        Assert.NotNull(level);
        var rules = BoardRules.For(level);
        var sight = new ViewSight(rules);
        // Several starting views, since the rules must hold wherever the camera begins and not
        // just at the front.
        foreach (int start in new[] { 0, 3, 9, 18 })
        {
            Replay(sight, new GreedyPlayer(), start, (state, before, after, pin) =>
            {
                // The bot clicks what it sees, and turns only when it sees nothing it could pull.
                Assert.True(sight.Sees(state, after, pin));
                if (after != before)
                {
                    // Judged from the view before the turn: a pin that was both clickable and
                    // visible there would have made turning wrong.
                    Assert.DoesNotContain(Enumerable.Range(0, rules.PinCount), i => state.CanClick(i) && sight.Sees(state, before, i));
                }
            });
            Replay(sight, new LookAroundPlayer(), start, (state, before, after, pin) =>
            {
                // It never puts a pin in a hole while one a box waits for can be reached from some view.
                bool boxWaits = Enumerable.Range(0, rules.PinCount).Any(i => state.CanClick(i) && state.FitsABox(rules.Colour[i]) && sight.SeenFromSomewhere(state, i));
                // Equality tests both directions: a pin for a waiting box is chosen when one can
                // be reached, and a hole is used only when none can.
                Assert.Equal(boxWaits, state.FitsABox(rules.Colour[pin]));
                Assert.True(sight.Sees(state, after, pin));
            });
            // The planner may pick a pin that no view shows, but if some view shows it, the
            // planner must have turned to a view that does.
            Replay(sight, new PlannerPlayer(), start, (state, before, after, pin) => Assert.True(sight.Sees(state, after, pin) || !sight.SeenFromSomewhere(state, pin)));
        }
    }

    /// <summary>
    /// Plays one game from the given view and calls check with the board, the view before and after
    /// the choice, and the pin. It ends when the player finds nothing to pull or the game is won or
    /// lost.
    /// </summary>
    private static void Replay(ViewSight sight, PlayerModel model, int start, Action<BoardState, int, int, int> check)
    {
        var state = BoardState.Start(sight.Rules);
        int view = start;
        // Each click removes a pin, so PinCount clicks are the most a game can have. The extra
        // pass leaves room for a player that answers with no pin; going beyond it reaches the
        // failure below.
        for (int click = 0; click <= sight.Rules.PinCount; click++)
        {
            int before = view;
            // The player may turn the camera through the ref argument, so view carries over to its
            // next choice.
            int pin = model.Choose(state, sight, ref view);
            if (pin < 0)
            {
                return;
            }
            Assert.True(state.CanClick(pin), $"{model.Name} chose pin {pin}, which cannot be pulled");
            // Runs before Click, which changes the board; afterwards the check would see a
            // position the player did not choose from.
            check(state, before, view, pin);
            if (state.Click(pin) != LevelOutcome.Playing)
            {
                return;
            }
        }
        Assert.Fail($"{model.Name} played more clicks than there are pins");
    }

    [Fact]
    public void LookingAroundAndAheadWinMoreThanTheBotOnALevelThatNeedsTurning()
    {
        // Many kinds at the catalogue's middle: summed over them, each stronger model wins at least as often.
        double greedy = 0, look = 0, plan = 0;
        for (int kind = 0; kind < 12; kind++)
        {
            // A refused build is skipped for all three players alike, so their sums still cover
            // the same levels. If every build were refused, the strict comparison below would fail
            // on 0 against 0.
            if (LevelGenerator.Build(kind * 5, 900 + kind, 45, 8, 4, "m.json", "M", "M") is not { } level)
            {
                continue;
            }
            var sight = new ViewSight(BoardRules.For(level));
            greedy += PlayerRuns.WinShare(sight, new GreedyPlayer());
            look += PlayerRuns.WinShare(sight, new LookAroundPlayer());
            plan += PlayerRuns.WinShare(sight, new PlannerPlayer());
        }
        // Looking around must win strictly more than the bot, while planning need only match it,
        // so a tie between the two stronger players passes.
        Assert.True(look > greedy, $"look-around {look:0.00}, greedy {greedy:0.00}");
        Assert.True(plan >= look, $"planner {plan:0.00}, look-around {look:0.00}");
    }
}
