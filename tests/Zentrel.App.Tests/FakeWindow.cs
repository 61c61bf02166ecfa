/*
 * Implements IAppLoop over a HeadlessLoop, so code that expects a window can run without one.
 * Input, world and timing are passed through, while frames, screenshot paths and disposal are
 * recorded for the test.
 */
using Zentrel.Engine;

namespace Zentrel.App.Tests;

/// <summary>Stands in for the window loop: steps a headless world and counts.</summary>
internal sealed class FakeWindow : IAppLoop
{
    private readonly HeadlessLoop inner;

    private readonly List<string> shots;

    public FakeWindow(float frameTime, List<string> shots)
    {
        inner = new HeadlessLoop(frameTime);
        this.shots = shots;
    }

    public int Frames { get; private set; }

    public bool Disposed { get; private set; }

    public World World => inner.World;

    public ScriptedInput ScriptInput => inner.ScriptInput;

    public float NominalFrameTime => inner.NominalFrameTime;

    public bool CanScreenshot => true;

    /// <summary>
    /// The path is recorded even when it is refused; null means success and a string is the error.
    /// </summary>
    public string? SaveScreenshot(string path)
    {
        shots.Add(path);
        return path.EndsWith(".png", StringComparison.Ordinal) ? null : "only PNG files";
    }

    public void Run(Func<bool> afterFrame) => inner.Run(() =>
    {
        // Counted before the callback, which therefore already sees the current frame included.
        Frames++;
        return afterFrame();
    });

    public void Dispose()
    {
        Disposed = true;
        inner.Dispose();
    }
}
