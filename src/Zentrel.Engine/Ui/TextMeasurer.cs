namespace Zentrel.Engine.Ui;

/// <summary>Where text layout gets its glyph measures; the window backend installs the real one at start.</summary>
public static class TextMeasurer
{
    private static ITextMeasurer current = ApproximateTextMeasurer.Instance;

    /// <summary>The measurer in use (headless: <see cref="ApproximateTextMeasurer"/>).</summary>
    public static ITextMeasurer Current
    {
        get => current;
        set
        {
            current = value ?? ApproximateTextMeasurer.Instance;
            Version++;
        }
    }

    /// <summary>Bumped when the measurer changes, so labels lay themselves out again.</summary>
    public static int Version { get; private set; }

    /// <summary>Goes back to the headless measurer (tests).</summary>
    internal static void Reset() => Current = ApproximateTextMeasurer.Instance;
}
