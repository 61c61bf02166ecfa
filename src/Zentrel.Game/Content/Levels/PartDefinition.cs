using System.Numerics;

namespace Zentrel.Game.Content.Levels;

/// <summary>One part of a level's model as authored: its pose is relative to its parent part (or the model).</summary>
public sealed record PartDefinition(
    string Name,
    PartShape Shape,
    Vector3 Size,
    Vector3 Position,
    Vector3 Rotation,
    string? Parent,
    string ColorName);
