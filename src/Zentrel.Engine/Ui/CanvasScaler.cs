using System.Numerics;

namespace Zentrel.Engine.Ui;

/// <summary>
/// Sets the scale of the root canvas on its object: a constant factor, or the scale at which a reference
/// resolution fills the screen, blending the width and height matches in log space by
/// <see cref="MatchWidthOrHeight"/> (0 width, 1 height).
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    private CanvasScaleMode scaleMode = CanvasScaleMode.ConstantPixelSize;
    private float scaleFactor = 1f;
    private Vector2 referenceResolution = new(800f, 600f);
    private float matchWidthOrHeight;
    private float referencePixelsPerUnit = 100f;

    /// <summary>Constant pixel size or scale with screen size.</summary>
    public CanvasScaleMode ScaleMode
    {
        get => scaleMode;
        set { scaleMode = value; Notify(); }
    }

    /// <summary>The factor used in <see cref="CanvasScaleMode.ConstantPixelSize"/> (pixels per canvas unit).</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set { scaleFactor = value > 0.0001f ? value : 0.0001f; Notify(); }
    }

    /// <summary>The resolution the layout was made for (canvas units), in <see cref="CanvasScaleMode.ScaleWithScreenSize"/>.</summary>
    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set { referenceResolution = new Vector2(MathF.Max(1e-3f, value.X), MathF.Max(1e-3f, value.Y)); Notify(); }
    }

    /// <summary>0 matches the width, 1 the height, between blends the two (log-space).</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set { matchWidthOrHeight = MathUtil.Clamp01(value); Notify(); }
    }

    /// <summary>Sprite pixels per canvas unit at a sprite's own pixels per unit (100 by default).</summary>
    public float ReferencePixelsPerUnit
    {
        get => referencePixelsPerUnit;
        set { referencePixelsPerUnit = value > 0f ? value : 100f; Notify(); }
    }

    /// <summary>The scale (screen pixels per canvas unit) for a screen of the given size.</summary>
    public float ComputeScaleFactor(float screenWidth, float screenHeight) =>
        ComputeScaleFactor(scaleMode, scaleFactor, referenceResolution, matchWidthOrHeight, screenWidth, screenHeight);

    /// <summary>The scale arithmetic on its own: screen pixels per canvas unit.</summary>
    public static float ComputeScaleFactor(CanvasScaleMode mode, float constantFactor, Vector2 referenceResolution, float match, float screenWidth, float screenHeight)
    {
        if (mode == CanvasScaleMode.ConstantPixelSize)
        {
            return constantFactor;
        }
        if (screenWidth <= 0f || screenHeight <= 0f || referenceResolution.X <= 0f || referenceResolution.Y <= 0f)
        {
            return 1f;
        }
        float logWidth = MathF.Log2(screenWidth / referenceResolution.X);
        float logHeight = MathF.Log2(screenHeight / referenceResolution.Y);
        float logScale = logWidth + (logHeight - logWidth) * MathUtil.Clamp01(match);
        return MathF.Pow(2f, logScale);
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => Notify();

    /// <inheritdoc />
    protected internal override void OnDisable() => Notify();

    internal override void OnAddedToObject() => SceneObject.AddComponent<RectTransform>();

    private void Notify()
    {
        if (owner is not null)
        {
            owner.GetComponent<Canvas>()?.Refresh();
        }
    }
}
