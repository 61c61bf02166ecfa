namespace Zentrel.Game.Content.Levels;

/// <summary>The shapes a model part can have; each has a mesh, a collider and a distance function.</summary>
public enum PartShape
{
    /// <summary>A box of the given size.</summary>
    Box,

    /// <summary>A flat slab with rounded corners seen from above (size y is the thickness).</summary>
    RoundedPlate,

    /// <summary>An upright cylinder: size x is the diameter (x and z equal), size y the height.</summary>
    Cylinder,

    /// <summary>
    /// A ramp: the floor at -y, the tall face at +z, the slope rising from the front bottom edge (-z) to the
    /// top back edge (+z); it runs the full width along x.
    /// </summary>
    Wedge,

    /// <summary>A ball: size x, y and z are its diameter and must be equal.</summary>
    Sphere,
}
