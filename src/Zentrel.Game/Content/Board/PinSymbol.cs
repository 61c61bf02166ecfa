namespace Zentrel.Game.Content.Board;

/// <summary>The mark each pin colour carries on pin heads and boxes, so colours can be told apart without colour.</summary>
public enum PinSymbol
{
    Circle,
    Triangle,
    Square,
    Diamond,
    Star,
    Plus,
    Heart,
    Hexagon,
    Moon,
    Cross,
    Ring,
    Bolt,
}
