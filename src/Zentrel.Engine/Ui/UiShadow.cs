using System.Numerics;

namespace Zentrel.Engine.Ui;

/// <summary>
/// A drop shadow for the image or text label on the same object: the same graphic drawn first, offset and in
/// the shadow colour (its alpha times the graphic's opacity).
/// </summary>
public sealed class UiShadow : Behaviour
{
    /// <summary>Colour of the shadow.</summary>
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.35f);

    /// <summary>Offset in canvas units (y up: negative is below).</summary>
    public Vector2 EffectDistance { get; set; } = new(0f, -8f);
}
