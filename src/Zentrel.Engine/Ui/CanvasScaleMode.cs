namespace Zentrel.Engine.Ui;

/// <summary>How a canvas scaler turns screen pixels into canvas units.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed scale factor (1: one canvas unit per pixel).</summary>
    ConstantPixelSize = 0,

    /// <summary>Scale so that a reference resolution fills the screen, matching width, height or a log blend of both.</summary>
    ScaleWithScreenSize = 1,
}
