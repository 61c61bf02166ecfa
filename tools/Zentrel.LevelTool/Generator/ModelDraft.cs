using System.Numerics;
using Zentrel.Game.Content.Levels;

namespace Zentrel.LevelTool.Generator;

/// <summary>
/// A model being put together by a recipe: parts in model space (or under a parent part), each marked as
/// carrying pins or as a detail that only goes with its parent. Names are made unique as parts are added.
/// </summary>
public sealed class ModelDraft
{
    private readonly List<PartDefinition> parts = new();
    private readonly HashSet<string> pinned = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> used = new(StringComparer.Ordinal);

    public ModelDraft(Random random) => Random = random;

    /// <summary>The recipe's source of variety (the level's seed).</summary>
    public Random Random { get; }

    /// <summary>The parts so far, in the order added.</summary>
    public IReadOnlyList<PartDefinition> Parts => parts;

    /// <summary>True for parts that carry pins.</summary>
    public bool IsPinned(string name) => pinned.Contains(name);

    /// <summary>A box.</summary>
    public string Box(string name, float sx, float sy, float sz, float x, float y, float z, string tone, Vector3 rotation = default, string? parent = null) =>
        Add(name, PartShape.Box, new Vector3(sx, sy, sz), new Vector3(x, y, z), rotation, parent, tone);

    /// <summary>An upright cylinder of diameter <paramref name="d"/> and height <paramref name="h"/>.</summary>
    public string Cylinder(string name, float d, float h, float x, float y, float z, string tone, Vector3 rotation = default, string? parent = null) =>
        Add(name, PartShape.Cylinder, new Vector3(d, h, d), new Vector3(x, y, z), rotation, parent, tone);

    /// <summary>A ball of diameter <paramref name="d"/>.</summary>
    public string Sphere(string name, float d, float x, float y, float z, string tone, string? parent = null) =>
        Add(name, PartShape.Sphere, new Vector3(d), new Vector3(x, y, z), default, parent, tone);

    /// <summary>A ramp (tall face at +z before turning).</summary>
    public string Wedge(string name, float sx, float sy, float sz, float x, float y, float z, string tone, Vector3 rotation = default, string? parent = null) =>
        Add(name, PartShape.Wedge, new Vector3(sx, sy, sz), new Vector3(x, y, z), rotation, parent, tone);

    /// <summary>A flat slab with rounded corners.</summary>
    public string Plate(string name, float sx, float sy, float sz, float x, float y, float z, string tone, Vector3 rotation = default, string? parent = null) =>
        Add(name, PartShape.RoundedPlate, new Vector3(sx, sy, sz), new Vector3(x, y, z), rotation, parent, tone);

    /// <summary>A gable roof of two wedges over a span along x, ridge along z.</summary>
    public void Gable(string name, float width, float depth, float height, float x, float y, float z, string tone)
    {
        Wedge(name + "Left", depth, height, width * 0.5f, x - width * 0.25f, y, z, tone, new Vector3(0, 90, 0));
        Wedge(name + "Right", depth, height, width * 0.5f, x + width * 0.25f, y, z, tone, new Vector3(0, -90, 0));
    }

    /// <summary>A value between <paramref name="min"/> and <paramref name="max"/>.</summary>
    public float Range(float min, float max) => min + (float)Random.NextDouble() * (max - min);

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public int Count(int min, int max) => Random.Next(min, max + 1);

    /// <summary>One of the tones.</summary>
    public string Tone(params string[] tones) => tones[Random.Next(tones.Length)];

    private string Add(string name, PartShape shape, Vector3 size, Vector3 position, Vector3 rotation, string? parent, string tone)
    {
        string unique = name;
        if (used.TryGetValue(name, out int n))
        {
            used[name] = n + 1;
            unique = name + (n + 1);
        }
        else
        {
            used[name] = 1;
        }
        parts.Add(new PartDefinition(unique, shape, size, position, rotation, parent, tone));
        if (parent is null)
        {
            pinned.Add(unique);
        }
        return unique;
    }
}
