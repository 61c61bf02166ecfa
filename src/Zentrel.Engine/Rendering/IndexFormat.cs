namespace Zentrel.Engine.Rendering;

/// <summary>Width of a mesh's indices as the GPU sees them.</summary>
public enum IndexFormat
{
    /// <summary>Up to 65,535 vertices.</summary>
    UInt16,

    /// <summary>More vertices than 16 bits can address.</summary>
    UInt32,
}
