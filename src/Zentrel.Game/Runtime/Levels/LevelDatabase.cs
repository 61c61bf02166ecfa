using Zentrel.Engine;

namespace Zentrel.Game.Runtime.Levels;

/// <summary>The ordered level catalogue; a level's position in <see cref="levels"/> is its index everywhere.</summary>
public sealed class LevelDatabase : Asset
{
    public List<LevelDefinition>? levels = new();

    /// <summary>The definition at the index, or null when the list is missing or the index is outside it.</summary>
    public LevelDefinition? GetLevel(int index)
    {
        if (levels is null || index < 0 || index >= levels.Count)
        {
            return null;
        }
        return levels[index];
    }

    /// <summary>Number of levels (0 when the list is missing).</summary>
    public int Count => levels?.Count ?? 0;
}
