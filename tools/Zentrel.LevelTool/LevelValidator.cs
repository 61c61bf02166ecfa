using System.Diagnostics;
using Zentrel.Game.Content.Levels;
using Zentrel.Game.Meta;

namespace Zentrel.LevelTool;

/// <summary>
/// Checks level files: the format (through the game's own reader), pins of a colour in whole boxes, blockers
/// that exist and lie over the pull path (and every part that does listed), model names unique in the
/// catalogue, and a winning order of clicks on the headless board with the real box spawner.
/// </summary>
public static class LevelValidator
{
    /// <summary>Validates every "*.json" of a folder, in file-name order.</summary>
    public static List<LevelResult> ValidateFolder(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return [new LevelResult(folder, [$"{folder}: no such folder"], null, 0, 0, TimeSpan.Zero)];
        }
        var files = Directory.GetFiles(folder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        if (files.Length == 0)
        {
            return [new LevelResult(folder, [$"{folder}: no level files"], null, 0, 0, TimeSpan.Zero)];
        }
        var results = new List<LevelResult>();
        var models = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in files)
        {
            var result = ValidateFile(f);
            results.Add(result);
            if (LevelParser.Parse(Path.GetFileName(f), File.ReadAllText(f), out var level).Count == 0 && level is not null)
            {
                if (models.TryGetValue(level.ModelName, out var other))
                {
                    var faults = result.Faults.Append($"{level.FileName}: model '{level.ModelName}' is also the model of {other}; the two would share saved holes").ToList();
                    results[^1] = result with { Faults = faults };
                }
                models.TryAdd(level.ModelName, level.FileName);
            }
        }
        return results;
    }

    /// <summary>Validates one file.</summary>
    public static LevelResult ValidateFile(string path)
    {
        string name = Path.GetFileName(path);
        var clock = Stopwatch.StartNew();
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new LevelResult(name, [$"{name}: cannot be read: {ex.Message}"], null, 0, 0, clock.Elapsed);
        }
        var faults = LevelParser.Parse(name, json, out var level);
        if (level is null)
        {
            return new LevelResult(name, faults, null, 0, 0, clock.Elapsed);
        }
        faults.AddRange(new ModelGeometry(level).Check());
        var (order, search) = Solve(level);
        if (order is null)
        {
            faults.Add(search.GaveUp
                ? $"{name}: no win found within {search.TotalClicks} clicks; the search gave up"
                : $"{name}: the level cannot be won: no order of clicks clears the board");
        }
        return new LevelResult(name, faults, order, search.TotalClicks, search.Boards, clock.Elapsed);
    }

    /// <summary>Searches a winning order for a read level (the save stays in memory: nothing is written).</summary>
    public static (List<string>? Order, WinSearch Search) Solve(LevelFile level, int clickBudget = 20_000)
    {
        SaveManager.ResetForTests();
        SaveManager.InMemoryOnly = true;
        try
        {
            var search = new WinSearch(level, PuzzleModelBuilder.Build(level), clickBudget);
            return (search.Solve(), search);
        }
        finally
        {
            SaveManager.ResetForTests();
        }
    }
}
