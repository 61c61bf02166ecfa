namespace Zentrel.Game.Runtime.Data;

/// <summary>On which face (or along which axis) of a part an authored pin is placed.</summary>
public enum PinPlacementMode
{
    AutoTop = 0,
    AutoBottom = 1,
    AutoFront = 2,
    AutoBack = 3,
    AutoLeft = 4,
    AutoRight = 5,
    TopParentAxis = 6,
    BottomParentAxis = 7,
    FrontParentAxis = 8,
    BackParentAxis = 9,
    LeftParentAxis = 10,
    RightParentAxis = 11,
    OutwardFromParent = 12,
}
