namespace Zentrel.Engine.Ui;

/// <summary>One laid-out line: its runs, its left edge and width after alignment, its baseline and extent.</summary>
/// <param name="FirstRun">Index of the first run in <see cref="TextLayout.Runs"/>.</param>
/// <param name="RunCount">Number of runs.</param>
/// <param name="X">Left edge of the visible glyphs, label-local.</param>
/// <param name="Width">Width of the visible glyphs (trailing spaces excluded).</param>
/// <param name="BaselineY">Baseline height, label-local (y up).</param>
/// <param name="Ascent">Height above the baseline.</param>
/// <param name="Descent">Depth below the baseline (positive).</param>
public readonly record struct TextLine(int FirstRun, int RunCount, float X, float Width, float BaselineY, float Ascent, float Descent);
