using Zentrel.Game.Meta;

namespace Zentrel.Game.Runtime.Levels;

/// <summary>
/// Stars a win earns: three for a level won on its own holding holes, one fewer for each hole drilled in it (at least
/// one). Each level keeps the best it was won with; the level cards and the win popup show them.
/// </summary>
public static class LevelStars
{
    public const int Max = 3;

    public static int ForWin(int drilledHoles) => Max - Math.Clamp(drilledHoles, 0, Max - 1);

    /// <summary>
    /// The stars of a level: its best recorded win, or, for a level passed before stars were recorded (below the
    /// highest reached), the three every win showed then; none for a level not won.
    /// </summary>
    public static int Earned(SaveData d, int levelIndex)
    {
        if (levelIndex >= 0 && levelIndex < d.levelStars.Count && d.levelStars[levelIndex] > 0)
        {
            return d.levelStars[levelIndex];
        }
        return levelIndex >= 0 && levelIndex < d.highestUnlockedLevelIndex ? Max : 0;
    }

    /// <summary>Keeps <paramref name="stars"/> for the level when it beats what it had; true when the record changed (the caller saves).</summary>
    public static bool Record(SaveData d, int levelIndex, int stars)
    {
        if (levelIndex < 0 || levelIndex > 100_000 || stars <= 0)
        {
            return false;
        }
        stars = Math.Min(stars, Max);
        if (stars <= Earned(d, levelIndex))
        {
            return false;
        }
        var list = d.levelStars;
        while (list.Count <= levelIndex)
        {
            list.Add(0);
        }
        list[levelIndex] = stars;
        return true;
    }
}
