using Zentrel.Engine;
using Zentrel.Game.Runtime.Levels;

namespace Zentrel.Game.Content.Levels;

/// <summary>
/// The shipped levels: every "*.json" of the level folder in file-name order, read and built into the level
/// catalogue. A file that cannot be read (a folder, a pipe, a link to nothing, a file too large), has faults in
/// its format or its build (the level tool's structure checks), or reuses another level's model is reported by name
/// with its faults and left out; the rest of the catalogue loads.
/// </summary>
public sealed class LevelCatalog
{
    private readonly List<string> files;

    private LevelCatalog(List<LevelFile> levels, List<string> files, List<string> faults)
    {
        Levels = levels;
        this.files = files;
        Faults = faults;
        Database = NewDatabase();
    }

    /// <summary>Where the app finds its levels: the "content/levels" folder next to the binaries.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "levels");

    /// <summary>The catalogue, one definition per good file, in order.</summary>
    public LevelDatabase Database { get; }

    /// <summary>
    /// Another catalogue of the same files, one new definition per good file, each building its model at its first
    /// use: nothing of what an earlier catalogue's levels made or were given is in it.
    /// </summary>
    public LevelDatabase NewDatabase()
    {
        var database = new LevelDatabase { Name = "Levels" };
        for (int i = 0; i < Levels.Count; i++)
        {
            var level = Levels[i];
            string name = files[i];
            var definition = new LevelDefinition
            {
                Name = level.DisplayName,
                levelIndex = i + 1,
                displayName = level.DisplayName,
                difficultyLevel = level.Difficulty,
                rewardCoins = level.RewardCoins,
                source = level,
            };
            definition.BuildPuzzleOnFirstUse(level.ModelName, () => BuildModel(name, level));
            database.levels!.Add(definition);
        }
        return database;
    }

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
        var names = new List<string>();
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
        // Each file is read and checked on its own (the checks take most of the time), side by side on the cores.
        var read = new (LevelFile? Level, List<string> Faults)[files.Length];
        Parallel.For(0, files.Length, i => read[i] = ReadOne(files[i]));
        var models = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < files.Length; i++)
        {
            string name = Path.GetFileName(files[i]);
            faults.AddRange(read[i].Faults);
            if (read[i].Level is not { } level)
            {
                continue;
            }
            if (models.TryGetValue(level.ModelName, out var other))
            {
                // Saved holding holes are keyed by the model's name.
                faults.Add($"{name}: model '{level.ModelName}' is also the model of {other}; the two would share saved holes");
                continue;
            }
            models.Add(level.ModelName, name);
            levels.Add(level);
            names.Add(name);
        }
        return new LevelCatalog(levels, names, faults);
    }

    // One file: the level when it reads and passes the structure checks, and its faults (the level is null with faults).
    private static (LevelFile? Level, List<string> Faults) ReadOne(string path)
    {
        string name = Path.GetFileName(path);
        // Only regular files of a sane size are opened: a pipe named like a level would hang the start.
        if (!FileProbe.TryReadText(path, LevelParser.MaxFileBytes, out string json, out string why))
        {
            return (null, [$"{name}: cannot be read: {why}"]);
        }
        var faults = LevelParser.Parse(name, json, out var level);
        if (level is null)
        {
            return (null, faults);
        }
        // What the level tool refuses is not played: a pin that cannot be pulled, or a part that never falls, would
        // leave the player on a board that cannot be cleared.
        var structure = LevelStructure.Check(level);
        return structure.Count > 0 ? (null, [.. faults, .. structure]) : (level, faults);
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
