using Zentrel.Engine;
using Zentrel.Engine.Raylib;

namespace Zentrel.App;

/// <summary>
/// The desktop window's loop: real frames paced to 60 per second on the system clock, drawn by the window
/// backend. While a script acts it drives the input; between its actions the mouse and keyboard do.
/// </summary>
public sealed class WindowLoop : IAppLoop
{
    private readonly WindowHost window;
    private readonly ScriptOverlay overlay;

    /// <summary>Opens the window at the options' size; throws when no window can be opened.</summary>
    public WindowLoop(AppOptions options)
    {
        window = new WindowHost(new WindowOptions { Width = options.Width, Height = options.Height });
        World = new World(window.Clock);
        window.Attach(World);
        overlay = new ScriptOverlay(ScriptInput);
        window.Input.Overlay = overlay;
    }

    /// <inheritdoc />
    public World World { get; }

    /// <summary>The window the loop runs in (benchmarks change its pacing and read its counts).</summary>
    public WindowHost Window => window;

    /// <inheritdoc />
    public ScriptedInput ScriptInput { get; } = new();

    /// <inheritdoc />
    public float NominalFrameTime => 1f / Math.Max(1, window.Options.TargetFps);

    /// <inheritdoc />
    public void Run(Func<bool> afterFrame)
    {
        do
        {
            window.Frame(World);
        }
        while (!window.CloseRequested && afterFrame());
    }

    /// <inheritdoc />
    public bool CanScreenshot => true;

    /// <inheritdoc />
    public string? SaveScreenshot(string path)
    {
        string? failure = "the frame was not drawn";
        window.Renderer.RequestScreenshot(path, (_, ok) => failure = ok ? null : "the PNG could not be written (see the log)");
        window.Renderer.Render(World);
        return failure;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        World.Dispose();
        window.Dispose();
    }
}
