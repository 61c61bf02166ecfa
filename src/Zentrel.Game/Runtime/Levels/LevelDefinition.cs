using Zentrel.Engine;

namespace Zentrel.Game.Runtime.Levels;

/// <summary>One entry of the level catalogue.</summary>
public sealed class LevelDefinition : Asset
{
    /// <summary>Level number as authored; informational only (the catalogue position is the index).</summary>
    public int levelIndex = 1;
    public string displayName = "Level 001";

    /// <summary>The level's puzzle model; its name also keys the level's saved holding holes.</summary>
    public SceneObject? puzzlePrefab;
    public int difficultyLevel = 1;
    public int rewardCoins = 50;
}
