namespace Zentrel.Engine.Ui;

/// <summary>How a filled image reveals its sprite.</summary>
public enum FillMethod
{
    /// <summary>From the left edge (origin 0) or the right edge (origin 1).</summary>
    Horizontal = 0,

    /// <summary>From the bottom edge (origin 0) or the top edge (origin 1).</summary>
    Vertical = 1,

    /// <summary>A pie around the centre, starting at the bottom (0), left (1), top (2) or right (3).</summary>
    Radial360 = 2,
}
