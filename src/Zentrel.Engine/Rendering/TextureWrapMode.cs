namespace Zentrel.Engine.Rendering;

/// <summary>What a texture shows outside its 0..1 coordinates.</summary>
public enum TextureWrapMode
{
    /// <summary>The edge pixels repeat outward.</summary>
    Clamp = 0,

    /// <summary>The texture tiles.</summary>
    Repeat = 1,
}
