using Zentrel.Engine;
using Zentrel.Game.Meta;

namespace Zentrel.Game.Runtime.Levels;

/// <summary>The level being played: the saved level index into the catalogue.</summary>
public sealed class LevelProgressManager : Behaviour
{
    private static LevelProgressManager? instance;

    public LevelDatabase? levelDatabase;

    public static LevelProgressManager? Instance => SingleInstance.Get(instance);

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref instance, this))
        {
            Enabled = false;
        }
    }

    protected override void OnDestroy() => SingleInstance.Release(ref instance, this);

    public LevelDefinition? GetCurrentLevel() => levelDatabase?.GetLevel(SaveManager.Data.currentLevelIndex);
}
