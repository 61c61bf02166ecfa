using System.Numerics;

namespace Zentrel.Engine.Rendering;

/// <summary>
/// A picture cut from a texture: a pixel rectangle of it (y up), a pivot, its pixels per unit, and a
/// nine-slice border in pixels (left, bottom, right, top) whose corners keep their size when stretched.
/// </summary>
public sealed class Sprite : Asset
{
    private Sprite(Texture2D texture, UiRect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    /// <summary>The texture the picture is cut from.</summary>
    public Texture2D Texture { get; }

    /// <summary>The pixel rectangle inside the texture (origin bottom left).</summary>
    public UiRect Rect { get; }

    /// <summary>Pivot as a fraction of the rectangle.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Texture pixels per world unit (100 means one canvas unit per pixel on a default canvas).</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Nine-slice border in pixels: X left, Y bottom, Z right, W top.</summary>
    public Vector4 Border { get; }

    /// <summary>True when any border is set.</summary>
    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>Cuts a sprite from a texture. The rectangle must lie inside the texture; borders must fit in it.</summary>
    public static Sprite Create(Texture2D texture, UiRect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Min.X < 0 || rect.Min.Y < 0 || rect.Max.X > texture.Width || rect.Max.Y > texture.Height || rect.Width <= 0 || rect.Height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(rect), $"Sprite rectangle {rect} does not lie inside the {texture.Width}x{texture.Height} texture.");
        }
        if (!(pixelsPerUnit > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive.");
        }
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > rect.Width || border.Y + border.W > rect.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(border), $"Nine-slice border {border} does not fit in {rect.Width}x{rect.Height}.");
        }
        return new Sprite(texture, rect, pivot, pixelsPerUnit, border) { Name = texture.Name };
    }

    /// <summary>A sprite of the whole texture with its pivot at the centre.</summary>
    public static Sprite Create(Texture2D texture, Vector4 border = default) =>
        Create(texture, new UiRect(Vector2.Zero, new Vector2(texture.Width, texture.Height)), new Vector2(0.5f, 0.5f), 100f, border);
}
