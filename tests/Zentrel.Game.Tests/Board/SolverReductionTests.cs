using Zentrel.Game.Rules;
using Zentrel.LevelTool.Generator;

namespace Zentrel.Game.Tests.Board;

/// <summary>
/// The search skips pins it can tell lead nowhere new (pulls that commute, twins, a board with no way back to a
/// box). Each skip must keep the answer: on made-up boards, lost ones among them, it answers as the plain
/// search that tries every clickable pin from every state, and opens fewer states to get there.
/// </summary>
public sealed class SolverReductionTests
{
    [Theory]
    [InlineData(36, 12, 8, SolveOutcome.Unwinnable)]
    [InlineData(36, 12, 9, SolveOutcome.Unwinnable)]
    [InlineData(36, 12, 2, SolveOutcome.Winnable)]
    [InlineData(27, 9, 11, SolveOutcome.Winnable)]
    [InlineData(30, 10, 3, SolveOutcome.Winnable)]
    public void TheReducedSearchAnswersAsThePlainOne(int pins, int colours, int seed, SolveOutcome expected)
    {
        var rules = BoardRules.For(SyntheticField.Build(pins, colours, seed: seed));

        var plain = new StateSolver(rules, 5_000_000) { Plain = true }.Solve();
        var reduced = new StateSolver(rules, 5_000_000).Solve();

        Assert.Equal(expected, plain.Outcome);
        Assert.Equal(expected, reduced.Outcome);
        Assert.True(reduced.States < plain.States, $"reduced {reduced.States} states, plain {plain.States}");
        if (expected == SolveOutcome.Winnable)
        {
            // The order found really wins when played click by click.
            var state = BoardState.Start(rules);
            var outcome = LevelOutcome.Playing;
            foreach (int pin in reduced.Indexes!)
            {
                Assert.True(state.CanClick(pin));
                outcome = state.Click(pin);
            }
            Assert.Equal(LevelOutcome.Won, outcome);
        }
    }
}
