namespace Zentrel.Engine.Rendering;

/// <summary>How a texture is sampled between its pixels.</summary>
public enum FilterMode
{
    /// <summary>Nearest pixel: crisp, blocky when magnified.</summary>
    Point = 0,

    /// <summary>Linear blend of the nearest pixels.</summary>
    Bilinear = 1,
}
