using System.Diagnostics;
using Zentrel.Engine;
using Zentrel.Game.Content.Levels;
using Zentrel.Game.Meta;
using Zentrel.LevelTool.Solver;

namespace Zentrel.LevelTool;

/// <summary>
/// Checks level files: the format (through the game's own reader), pins of a colour in whole boxes, blockers
/// that exist and lie over the pull path (and every part that does listed), no part that can be left with no pin
/// and no way to fall, model names unique in the catalogue, and a winning order of clicks on the headless board with the real box spawner.
/// </summary>
public static class LevelValidator
{
    /// <summary>
    /// Validates every "*.json" of a folder, in file-name order. Files are read, checked and searched side by
    /// side on the machine's cores; the winning orders are then played on the real board one level at a time
    /// (the board lives in the engine's one world).
    /// </summary>
    public static List<LevelResult> ValidateFolder(string folder, int budget = StateSolver.DefaultBudget)
    {
        if (!Directory.Exists(folder))
        {
            return [new LevelResult(folder, [$"{folder}: no such folder"], null, null, 0, TimeSpan.Zero)];
        }
        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        if (files.Length == 0)
        {
            return [new LevelResult(folder, [$"{folder}: no level files"], null, null, 0, TimeSpan.Zero)];
        }
        var checks = new Check[files.Length];
        Parallel.For(0, files.Length, i => checks[i] = Search(files[i], budget));
        var results = new List<LevelResult>();
        var models = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var check in checks)
        {
            var result = Replay(check);
            if (check.Level is { } level)
            {
                if (models.TryGetValue(level.ModelName, out var other))
                {
                    result = result with { Faults = result.Faults.Append($"{level.FileName}: model '{level.ModelName}' is also the model of {other}; the two would share saved holes").ToList() };
                }
                models.TryAdd(level.ModelName, level.FileName);
            }
            results.Add(result);
        }
        return results;
    }

    /// <summary>Validates one file.</summary>
    public static LevelResult ValidateFile(string path, int budget = StateSolver.DefaultBudget) => Replay(Search(path, budget));

    /// <summary>Searches a read level's reduced board (nothing of the engine is touched, so searches may run side by side).</summary>
    public static SolveResult Solve(LevelFile level, int budget = StateSolver.DefaultBudget) => new StateSolver(BoardRules.For(level), budget).Solve();

    private static Check Search(string path, int budget)
    {
        string name = Path.GetFileName(path);
        var clock = Stopwatch.StartNew();
        // A link to nothing, a file without read permission, a folder or a pipe named like a level is a fault of
        // its own, never a crash or a hang.
        if (!FileProbe.TryReadText(path, LevelParser.MaxFileBytes, out string json, out string why))
        {
            return new Check(name, [$"{name}: cannot be read: {why}"], null, null, null, clock.Elapsed);
        }
        var faults = LevelParser.Parse(name, json, out var level);
        if (level is null)
        {
            return new Check(name, faults, null, null, null, clock.Elapsed);
        }
        // The game refuses the same at load: what the build checks find is never played.
        var structure = LevelStructure.Check(level);
        faults.AddRange(structure);
        if (BoardRules.SizeFault(level) is not null)
        {
            return new Check(name, faults, level, null, null, clock.Elapsed);
        }
        var rules = BoardRules.For(level);
        var solved = new StateSolver(rules, budget).Solve();
        switch (solved.Outcome)
        {
            case SolveOutcome.Unwinnable:
                faults.Add($"{name}: the level cannot be won: no order of clicks clears the board");
                break;
            case SolveOutcome.Undecided:
                faults.Add($"{name}: undecided: no win found within {solved.States} states, and not every order was tried");
                break;
        }
        return new Check(name, faults, level, rules, solved, clock.Elapsed);
    }

    private static LevelResult Replay(Check check)
    {
        var faults = new List<string>(check.Faults);
        var solved = check.Solved;
        var clock = Stopwatch.StartNew();
        if (solved?.Indexes is { } order && check.Rules is { } rules)
        {
            SaveManager.ResetForTests();
            SaveManager.InMemoryOnly = true;
            try
            {
                if (RealBoardReplay.Check(rules, PuzzleModelBuilder.Build(rules.Level), order) is { } fault)
                {
                    faults.Add($"{check.Name}: the winning order does not win on the real board: {fault}");
                }
            }
            finally
            {
                SaveManager.ResetForTests();
            }
        }
        return new LevelResult(check.Name, faults, solved?.Outcome, solved?.Order, solved?.States ?? 0, check.Time + clock.Elapsed);
    }

    private sealed record Check(string Name, List<string> Faults, LevelFile? Level, BoardRules? Rules, SolveResult? Solved, TimeSpan Time);
}
