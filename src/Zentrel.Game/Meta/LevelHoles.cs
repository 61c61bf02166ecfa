namespace Zentrel.Game.Meta;

/// <summary>Extra holding holes bought with drills in one level.</summary>
public sealed class LevelHoles
{
    public string? levelId;
    public int count;
}
