using System.Numerics;

namespace Zentrel.Engine.Ui;

/// <summary>
/// Keeps its rectangle over the screen's safe area (clear of notches and system bars): its anchors are the
/// safe area's corners as fractions of the screen, its offsets zero. Meant for a child of a root canvas.
/// </summary>
public sealed class SafeAreaFitter : Behaviour
{
    private UiRect fittedArea;
    private Vector2 fittedScreen;

    /// <summary>Fits a rectangle to the safe area now. Does nothing while the screen has no size.</summary>
    public static void Fit(RectTransform rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        float w = Screen.Width, h = Screen.Height;
        if (w <= 0f || h <= 0f)
        {
            return;
        }
        var area = Screen.SafeArea;
        rt.AnchorMin = new Vector2(area.Min.X / w, area.Min.Y / h);
        rt.AnchorMax = new Vector2(area.Max.X / w, area.Max.Y / h);
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => Refit();

    /// <inheritdoc />
    protected internal override void LateUpdate()
    {
        var screen = new Vector2(Screen.Width, Screen.Height);
        if (Screen.SafeArea != fittedArea || screen != fittedScreen)
        {
            Refit();
        }
    }

    internal override void OnAddedToObject() => SceneObject.AddComponent<RectTransform>();

    private void Refit()
    {
        if (SceneObject.Transform is RectTransform rt)
        {
            Fit(rt);
        }
        fittedArea = Screen.SafeArea;
        fittedScreen = new Vector2(Screen.Width, Screen.Height);
    }
}
