using Zentrel.Game.Rules;

namespace Zentrel.Game.Content.Levels;

/// <summary>
/// The checks of a read level's build beyond its format, the same for the level tool and the game: every pin on its
/// part's surface and pointing out of it, its blockers the parts over its pull path (all of them), no part that can
/// be left holding no pin yet never fall, and the size the board's rules take. Whether the level can be won is the
/// tool's search, at authoring time.
/// </summary>
public static class LevelStructure
{
    /// <summary>Every fault, as "file: where: what"; empty for a sound level.</summary>
    public static List<string> Check(LevelFile level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var faults = new ModelGeometry(level).Check();
        faults.AddRange(StrandedParts.Check(level));
        if (BoardRules.SizeFault(level) is { } tooLarge)
        {
            faults.Add(tooLarge);
        }
        return faults;
    }
}
