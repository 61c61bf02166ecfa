namespace Zentrel.Engine.Raylib;

/// <summary>How the game window opens.</summary>
public sealed record WindowOptions
{
    /// <summary>Title bar text.</summary>
    public string Title { get; init; } = "Zentrel";

    /// <summary>Width in screen pixels (portrait by default).</summary>
    public int Width { get; init; } = 540;

    /// <summary>Height in screen pixels.</summary>
    public int Height { get; init; } = 1170;

    /// <summary>Narrowest the player may make the window (an explicitly smaller <see cref="Width"/> still opens).</summary>
    public int MinWidth { get; init; } = 360;

    /// <summary>Lowest the player may make the window (an explicitly smaller <see cref="Height"/> still opens).</summary>
    public int MinHeight { get; init; } = 540;

    /// <summary>Frames per second the loop is paced to.</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>The player may resize the window.</summary>
    public bool Resizable { get; init; } = true;

    /// <summary>Draw at the display's full resolution on high-density screens.</summary>
    public bool HighDpi { get; init; } = true;

    /// <summary>4x multisampling (smooth edges; costly on software renderers).</summary>
    public bool Msaa { get; init; }

    /// <summary>Open without showing the window (benchmarks).</summary>
    public bool Hidden { get; init; }

    /// <summary>Open the audio device (off for benchmarks).</summary>
    public bool Audio { get; init; } = true;
}
