using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.Game.UI.Toast;

/// <summary>The toasts' shared settings; <see cref="ToastOptions"/> override some of them per toast.</summary>
public static class ToastConfig
{
    /// <summary>Upper limit of a toast's width as a fraction of the safe area's width.</summary>
    public const float MaxWidthRatio = 0.8f;

    public static int MaxVisible { get; set; } = 3;

    public static int MaxQueued { get; set; } = 8;

    public static float FadeInSeconds { get; set; } = 0.15f;

    public static float HoldSeconds { get; set; } = 1.6f;

    public static float FadeOutSeconds { get; set; } = 0.25f;

    /// <summary>How long after its last merge a waiting toast still takes merges.</summary>
    public static float MergeWindowSeconds { get; set; } = 1.5f;

    /// <summary>Repeats of the same unkeyed text within this time are dropped.</summary>
    public static float ThrottleSeconds { get; set; } = 0.3f;

    public static int MaxLines { get; set; } = 3;

    /// <summary>Space between the background's edge and the text, horizontal and vertical.</summary>
    public static Vector2 Padding { get; set; } = new(52f, 30f);

    /// <summary>Gap between stacked toasts.</summary>
    public static float Spacing { get; set; } = 18f;

    public static float LineSpacing { get; set; }

    public static Color Background { get; set; } = new(0f, 0f, 0f, 0.85f);

    public static Color TextColor { get; set; } = new(1f, 1f, 1f, 1f);

    /// <summary>Drawing order of the toast canvas: above the boot overlay.</summary>
    public static int SortingOrder { get; set; } = 32000;

    /// <summary>The offset a toast at that anchor takes when it names none.</summary>
    public static Vector2 DefaultOffset(ToastAnchor anchor) => anchor switch
    {
        ToastAnchor.Top => new Vector2(0f, -180f),
        ToastAnchor.Bottom => new Vector2(0f, 240f),
        _ => new Vector2(0f, 760f),
    };

    /// <summary>Back to the defaults.</summary>
    internal static void ResetForTests()
    {
        MaxVisible = 3;
        MaxQueued = 8;
        FadeInSeconds = 0.15f;
        HoldSeconds = 1.6f;
        FadeOutSeconds = 0.25f;
        MergeWindowSeconds = 1.5f;
        ThrottleSeconds = 0.3f;
        MaxLines = 3;
        Padding = new Vector2(52f, 30f);
        Spacing = 18f;
        LineSpacing = 0f;
        Background = new Color(0f, 0f, 0f, 0.85f);
        TextColor = new Color(1f, 1f, 1f, 1f);
        SortingOrder = 32000;
    }
}
