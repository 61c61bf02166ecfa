namespace Zentrel.Game.Runtime.Data;

/// <summary>The twelve pin colours; the values are stored in level content and must not move.</summary>
public enum PinColor
{
    Red = 0,
    Yellow = 1,
    Blue = 2,
    Orange = 3,
    Brown = 4,
    Green = 5,
    Turquoise = 6,
    Violet = 7,
    Pink = 8,
    White = 9,
    Gray = 10,
    Black = 11,
}
