using Zentrel.Engine;
using Zentrel.Game.Runtime.Levels;

namespace Zentrel.Game.Content.Levels;

/// <summary>
/// The shipped levels: every "*.json" of the level folder in file-name order, read and built into the level
/// catalogue. A file that cannot be read (a folder, a pipe, a link to nothing, a file too large) or has faults
/// is reported by name with its faults and left out; the rest of the catalogue loads.
/// </summary>
public sealed class LevelCatalog
{
    private LevelCatalog(LevelDatabase database, List<LevelFile> levels, List<string> faults)
    {
        Database = database;
        Levels = levels;
        Faults = faults;
    }

    /// <summary>Where the app finds its levels: the "content/levels" folder next to the binaries.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "levels");

    /// <summary>The catalogue, one definition per good file, in order.</summary>
    public LevelDatabase Database { get; }

    /// <summary>The good files as read, in catalogue order.</summary>
    public IReadOnlyList<LevelFile> Levels { get; }

    /// <summary>Every fault found, as "file: where: what".</summary>
    public IReadOnlyList<string> Faults { get; }

    /// <summary>Reads a folder; faults are logged as errors and kept in <see cref="Faults"/>.</summary>
    public static LevelCatalog Load(string folder)
    {
        var read = Read(folder);
        read.LogFaults();
        return read;
    }

    /// <summary>Logs every fault as an error.</summary>
    public void LogFaults()
    {
        foreach (var f in Faults)
        {
            Log.Error("[LevelCatalog] " + f);
        }
    }

    /// <summary>
    /// Reads a folder without logging (safe on a worker thread). Each level's model template is built at its
    /// first use, so a large catalogue costs only its reading at start-up.
    /// </summary>
    public static LevelCatalog Read(string folder)
    {
        var faults = new List<string>();
        var levels = new List<LevelFile>();
        var database = new LevelDatabase { Name = "Levels" };
        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "*.json");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            faults.Add($"{folder}: the level folder cannot be read: {ex.Message}");
            files = [];
        }
        Array.Sort(files, StringComparer.Ordinal);
        var models = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var path in files)
        {
            string name = Path.GetFileName(path);
            // Only regular files of a sane size are opened: a pipe named like a level would hang the start.
            if (!FileProbe.TryReadText(path, LevelParser.MaxFileBytes, out string json, out string why))
            {
                faults.Add($"{name}: cannot be read: {why}");
                continue;
            }
            var fileFaults = LevelParser.Parse(name, json, out var level);
            if (level is null)
            {
                faults.AddRange(fileFaults);
                continue;
            }
            if (models.TryGetValue(level.ModelName, out var other))
            {
                // Saved holding holes are keyed by the model's name.
                faults.Add($"{name}: model '{level.ModelName}' is also the model of {other}; the two would share saved holes");
            }
            models.TryAdd(level.ModelName, name);
            levels.Add(level);
            var definition = new LevelDefinition
            {
                Name = level.DisplayName,
                levelIndex = levels.Count,
                displayName = level.DisplayName,
                difficultyLevel = level.Difficulty,
                rewardCoins = level.RewardCoins,
                source = level,
            };
            definition.BuildPuzzleOnFirstUse(level.ModelName, () => BuildModel(name, level));
            database.levels!.Add(definition);
        }
        return new LevelCatalog(database, levels, faults);
    }

    private static SceneObject? BuildModel(string file, LevelFile level)
    {
        try
        {
            return PuzzleModelBuilder.Build(level);
        }
        catch (Exception ex)
        {
            // The level flow then reports the level as having no model and stays where it is.
            Log.Error($"[LevelCatalog] {file}: the model could not be built: {ex.Message}");
            return null;
        }
    }
}
