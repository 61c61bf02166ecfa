namespace Zentrel.Game.Runtime.Data;

/// <summary>Whether an authored pin entry places single pins or side-by-side / stacked pairs.</summary>
public enum PinLayoutMode
{
    Single = 0,
    PairHorizontal = 1,
    PairVertical = 2,
}
