using Zentrel.Engine;
using Zentrel.Game.Content.Levels;
using Zentrel.Game.Rules;

namespace Zentrel.Game.Runtime.Levels;

/// <summary>One entry of the level catalogue.</summary>
public sealed class LevelDefinition : Asset
{
    /// <summary>Level number as authored; informational only (the catalogue position is the index).</summary>
    public int levelIndex = 1;
    public string displayName = "Level 001";

    private SceneObject? prefab;
    private Func<SceneObject?>? buildPrefab;
    private string? pendingName;

    /// <summary>The level's puzzle model; its name also keys the level's saved holding holes.</summary>
    public SceneObject? puzzlePrefab
    {
        get
        {
            if (buildPrefab is { } build)
            {
                buildPrefab = null;
                prefab = build();
            }
            return prefab;
        }
        set
        {
            buildPrefab = null;
            prefab = value;
        }
    }
    public int difficultyLevel = 1;
    public int rewardCoins = 50;

    /// <summary>The level file the entry was read from; null for an entry made in code.</summary>
    public LevelFile? source;

    private BoardRules? rules;

    /// <summary>The level reduced to its rules, made on first use; null without a level file or beyond the model's size.</summary>
    public BoardRules? Rules
    {
        get
        {
            if (rules is null && source is not null && source.Pins.Count <= BoardRules.MaxPins && source.Parts.Count <= BoardRules.MaxParts)
            {
                rules = BoardRules.For(source);
            }
            return rules;
        }
    }

    /// <summary>The puzzle model's name, without building a model that is not built yet; null without a model.</summary>
    public string? PuzzleName => buildPrefab is not null ? pendingName : prefab.Alive() ? prefab!.Name : null;

    /// <summary>
    /// Makes <see cref="puzzlePrefab"/> by calling <paramref name="build"/> when it is first read; the model will
    /// be named <paramref name="name"/>.
    /// </summary>
    public void BuildPuzzleOnFirstUse(string name, Func<SceneObject?> build)
    {
        prefab = null;
        pendingName = name;
        buildPrefab = build;
    }
}
