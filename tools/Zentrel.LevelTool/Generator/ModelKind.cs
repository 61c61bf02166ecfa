namespace Zentrel.LevelTool.Generator;

/// <summary>
/// One kind of object the generator builds: the stem of its model names, the noun its levels are named with,
/// the part-name stems every model of it has (what it would not read as itself without), and its recipe.
/// </summary>
public sealed record ModelKind(string Stem, string Noun, IReadOnlyList<string> Required, Action<ModelDraft> Build);
