namespace Zentrel.Game.Content.Levels;

/// <summary>A level as read from its file: catalogue data and the puzzle model it is played on.</summary>
public sealed record LevelFile(
    string FileName,
    string DisplayName,
    int Difficulty,
    int RewardCoins,
    string ModelName,
    IReadOnlyList<PartDefinition> Parts,
    IReadOnlyList<PinDefinition> Pins)
{
    /// <summary>The part of that name, or null.</summary>
    public PartDefinition? FindPart(string name)
    {
        foreach (var p in Parts)
        {
            if (p.Name == name)
            {
                return p;
            }
        }
        return null;
    }
}
