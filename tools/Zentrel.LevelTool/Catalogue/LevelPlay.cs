using Zentrel.Game.Content.Levels;
using Zentrel.LevelTool.Generator;
using Zentrel.LevelTool.Players;

namespace Zentrel.LevelTool.Catalogue;

/// <summary>
/// One level as the player models played it: where it stands in the catalogue, what it is made of, the states
/// the search opened to decide it, and each model's share of the starting views it wins from.
/// </summary>
public sealed record LevelPlay(int Index, string File, string Kind, int Pins, int Colours, IReadOnlyList<string> Obstacles,
    int States, SolveOutcome Outcome, IReadOnlyDictionary<string, double> WinShare)
{
    /// <summary>The look-around model's share, the one the curve is judged by.</summary>
    public double LookAround => WinShare["lookaround"];

    /// <summary>Plays a read level with the given models (all three when none are named).</summary>
    public static LevelPlay Measure(int index, LevelFile level, IReadOnlyList<PlayerModel>? models = null, int budget = StateSolver.DefaultBudget)
    {
        var rules = BoardRules.For(level);
        var solved = new StateSolver(rules, budget).Solve();
        var sight = new ViewSight(rules);
        var shares = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var model in models ?? PlayerModel.Standard())
        {
            shares[model.Name] = PlayerRuns.WinShare(sight, model);
        }
        string kind = ModelKinds.ForModel(level.ModelName)?.Stem ?? level.ModelName;
        int colours = level.Pins.Select(p => p.Color).Distinct().Count();
        return new LevelPlay(index, level.FileName, kind, level.Pins.Count, colours, [], solved.States, solved.Outcome, shares);
    }
}
