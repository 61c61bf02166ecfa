namespace Zentrel.Engine.Ui;

/// <summary>Vertical metrics of a font at one size, in the same units as the size.</summary>
/// <param name="Ascent">Height of the tallest glyphs above the baseline.</param>
/// <param name="Descent">Depth below the baseline (positive).</param>
/// <param name="LineHeight">Distance from one baseline to the next.</param>
public readonly record struct FontMetrics(float Ascent, float Descent, float LineHeight);
