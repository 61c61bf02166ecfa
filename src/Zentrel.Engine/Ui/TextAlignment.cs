namespace Zentrel.Engine.Ui;

/// <summary>Where a text label puts its lines inside its rectangle: nine ways.</summary>
public enum TextAlignment
{
    TopLeft = 0,
    TopCenter = 1,
    TopRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    BottomLeft = 6,
    BottomCenter = 7,
    BottomRight = 8,
}
