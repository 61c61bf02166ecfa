using System.Numerics;

namespace Zentrel.Engine;

/// <summary>An axis-aligned rectangle: lower-left corner and size, y up.</summary>
public readonly record struct UiRect(Vector2 Min, Vector2 Size)
{
    /// <summary>Upper-right corner.</summary>
    public Vector2 Max => Min + Size;

    /// <summary>Centre point.</summary>
    public Vector2 Center => Min + Size * 0.5f;

    /// <summary>Width.</summary>
    public float Width => Size.X;

    /// <summary>Height.</summary>
    public float Height => Size.Y;

    /// <summary>True when the point lies inside or on the edge.</summary>
    public bool Contains(Vector2 p) => p.X >= Min.X && p.Y >= Min.Y && p.X <= Min.X + Size.X && p.Y <= Min.Y + Size.Y;
}
