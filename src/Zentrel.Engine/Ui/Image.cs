using System.Numerics;
using Zentrel.Engine.Rendering;

namespace Zentrel.Engine.Ui;

/// <summary>
/// Shows a sprite (or plain white when there is none) over its rectangle, tinted by <see cref="Graphic.Color"/>:
/// stretched, nine-sliced by the sprite's border, or filled to a fraction.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;
    private float pixelsPerUnitMultiplier = 1f;

    /// <summary>The picture shown; null draws the colour alone.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Simple, sliced or filled.</summary>
    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Simple and filled images keep the sprite's aspect, fitted inside the rectangle about the pivot.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>How a filled image reveals the sprite.</summary>
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Fraction shown by a filled image, 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : MathUtil.Clamp01(value);
    }

    /// <summary>Where the fill starts: 0/1 for horizontal (left/right) and vertical (bottom/top); 0..3 for radial (bottom, left, top, right).</summary>
    public int FillOrigin { get; set; }

    /// <summary>Radial fills go clockwise.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Scales the nine-slice border down (above 1) or up (below 1).</summary>
    public float PixelsPerUnitMultiplier
    {
        get => pixelsPerUnitMultiplier;
        set => pixelsPerUnitMultiplier = value > 0.01f ? value : 0.01f;
    }

    /// <summary>Sprite pixels per canvas unit: the sprite's pixels per unit over the canvas's reference pixels per unit, times the multiplier.</summary>
    public float PixelsPerUnit
    {
        get
        {
            float spritePpu = Sprite?.PixelsPerUnit ?? 100f;
            float refPpu = Canvas?.ReferencePixelsPerUnit ?? 100f;
            return spritePpu / refPpu * pixelsPerUnitMultiplier;
        }
    }

    /// <summary>The sprite's size in canvas units (its pixel size over <see cref="PixelsPerUnit"/> without the multiplier).</summary>
    public Vector2 NativeSize
    {
        get
        {
            if (Sprite is null)
            {
                return Vector2.Zero;
            }
            float ppu = (Sprite.PixelsPerUnit) / (Canvas?.ReferencePixelsPerUnit ?? 100f);
            return Sprite.Rect.Size / ppu;
        }
    }

    /// <summary>Sizes the rectangle to the sprite's native size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null)
        {
            return;
        }
        var rt = RectTransform;
        var size = NativeSize;
        rt.SetSizeWithCurrentAnchors(0, size.X);
        rt.SetSizeWithCurrentAnchors(1, size.Y);
    }
}
