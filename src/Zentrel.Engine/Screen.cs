namespace Zentrel.Engine;

/// <summary>Size of the drawing surface in pixels and the safe area; set by the backend (headless: the --size).</summary>
public static class Screen
{
    private static UiRect? safeArea;

    /// <summary>Width in pixels.</summary>
    public static int Width { get; set; } = 540;

    /// <summary>Height in pixels.</summary>
    public static int Height { get; set; } = 1170;

    /// <summary>Dots per inch of the display.</summary>
    public static float Dpi { get; set; } = 96f;

    /// <summary>The part of the screen not covered by notches or system bars (whole screen by default).</summary>
    public static UiRect SafeArea
    {
        get => safeArea ?? new UiRect(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(Width, Height));
        set => safeArea = value;
    }

    /// <summary>The pointer's picture the game asks for; the window shows it (headless runs only keep it).</summary>
    public static CursorShape Cursor { get; set; }

    /// <summary>Drops an explicit safe area so it follows the screen size again.</summary>
    public static void ResetSafeArea() => safeArea = null;

    /// <summary>Back to the portrait default, for tests that start from a clean process state.</summary>
    internal static void Reset()
    {
        Width = 540;
        Height = 1170;
        Dpi = 96f;
        safeArea = null;
        Cursor = CursorShape.Arrow;
    }
}
