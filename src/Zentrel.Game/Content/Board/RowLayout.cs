namespace Zentrel.Game.Content.Board;

/// <summary>Where the board's rows stand, as fractions of the screen's height from the bottom.</summary>
/// <param name="ModelY">Centre of the model.</param>
/// <param name="ModelHeight">Share of the height the model may fill.</param>
/// <param name="HoleY">The rail of holding holes.</param>
/// <param name="BoxY">The row of boxes.</param>
/// <param name="ModelX">Centre of the model, as a fraction of the screen's width from the left.</param>
/// <param name="ModelWidth">Share of the width the model may fill.</param>
/// <param name="RowsX">Centre of the rail of holes and the row of boxes, from the left.</param>
/// <param name="RowsWidth">Share of the width the row of boxes may fill.</param>
/// <param name="MaxRowScale">Largest scale of the rail and the boxes: above 1 where the rows have room to grow.</param>
public readonly record struct RowLayout(float ModelY, float ModelHeight, float HoleY, float BoxY, float ModelX = 0.5f, float ModelWidth = 0.76f,
    float RowsX = 0.5f, float RowsWidth = 1f, float MaxRowScale = 1f);
