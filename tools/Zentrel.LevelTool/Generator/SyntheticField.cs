using Zentrel.Game.Content.Levels;

namespace Zentrel.LevelTool.Generator;

/// <summary>
/// Made-up levels for the search: a wide slab under rows of lids, each lid under a cap, pins on the caps, the
/// lids and the slab (so many pins wait behind two parts), colours dealt at random from a fixed seed.
/// </summary>
public static class SyntheticField
{
    /// <summary>The field for that many pins and colours at the spawner's difficulty, or an exception when it cannot carry them.</summary>
    public static LevelFile Build(int pins, int colours, int difficulty = 5, int seed = 7) =>
        LevelGenerator.Build(m => Draft(m, pins), seed, pins, colours, difficulty, "field.json", "Field", "Field", modelChecks: false)
        ?? throw new InvalidOperationException($"the field cannot carry {pins} pins");

    // Enough lids for the pins asked: each lid carries a few and covers a few more on the slab.
    private static void Draft(ModelDraft m, int pins)
    {
        int side = pins <= 72 ? 4 : pins <= 150 ? 6 : 8;
        float size = side * 1.2f + 0.1f;
        m.Box("Slab", size, 0.4f, size, 0, 0, 0, "cream");
        for (int i = 0; i < side; i++)
        {
            for (int j = 0; j < side; j++)
            {
                float x = -size / 2 + 0.65f + i * 1.2f, z = -size / 2 + 0.65f + j * 1.2f;
                m.Box("Lid", 1.1f, 0.2f, 1.1f, x, 0.3f, z, "sky");
                m.Box("Cap", 0.75f, 0.2f, 0.75f, x, 0.5f, z, "peach");
            }
        }
    }
}
