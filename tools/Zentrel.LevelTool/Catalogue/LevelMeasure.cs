using Zentrel.Game.Content.Levels;
using Zentrel.LevelTool.Solver;

namespace Zentrel.LevelTool.Catalogue;

/// <summary>
/// How hard a level measured: the search's effort (states the plain search opens to decide it), the win shares of the random
/// and the box-first bots over a fixed number of playouts, and one hardness figure from 0 to 1 made of them.
/// </summary>
public sealed record LevelMeasure(int Pins, int Colours, SolveOutcome Outcome, int States, double RandomShare, double BoxFirstShare)
{
    /// <summary>
    /// 0 to 1: mostly how often a player who fills waiting boxes still loses, then how often a careless one
    /// does, then how far the search had to look.
    /// </summary>
    public double Hardness => 0.55 * (1 - BoxFirstShare) + 0.3 * (1 - RandomShare) + 0.15 * Math.Min(1.0, Math.Log10(States + 1) / 5);

    /// <summary>Measures a read level (pure computation on the reduced board, safe side by side).</summary>
    public static LevelMeasure Of(LevelFile level, int budget = StateSolver.DefaultBudget)
    {
        var rules = BoardRules.For(level);
        // The plain search, which tries nearly every clickable pin, so the effort is the level's own and does not move
        // when the solver learns to skip more.
        var solved = new StateSolver(rules, budget) { Plain = true }.Solve();
        int colours = level.Pins.Select(p => p.Color).Distinct().Count();
        return new LevelMeasure(level.Pins.Count, colours, solved.Outcome, solved.States,
            Playouts.WinShare(rules, boxFirst: false), Playouts.WinShare(rules, boxFirst: true));
    }
}
