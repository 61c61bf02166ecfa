namespace Zentrel.Game.Content.Board;

/// <summary>Where the board's rows stand, as fractions of the screen's height from the bottom.</summary>
/// <param name="ModelY">Centre of the model.</param>
/// <param name="ModelHeight">Share of the height the model may fill.</param>
/// <param name="HoleY">The rail of holding holes.</param>
/// <param name="BoxY">The row of boxes.</param>
public readonly record struct RowLayout(float ModelY, float ModelHeight, float HoleY, float BoxY);
