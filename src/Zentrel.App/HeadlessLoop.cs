using Zentrel.Engine;

namespace Zentrel.App;

/// <summary>
/// No window: frames of a fixed length stepped back to back on a manual clock. The wall time is the machine's,
/// so what the run saves carries the real date (the cloud copy compares those).
/// </summary>
public sealed class HeadlessLoop : IAppLoop
{
    private readonly HeadlessHost host;

    /// <summary>Creates the loop and its world.</summary>
    public HeadlessLoop(float frameTime)
    {
        host = new HeadlessHost(frameTime, new SystemClockSource());
    }

    /// <inheritdoc />
    public World World => host.World;

    /// <inheritdoc />
    public ScriptedInput ScriptInput => host.Input;

    /// <inheritdoc />
    public float NominalFrameTime => host.FrameTime;

    /// <inheritdoc />
    public bool CanScreenshot => false;

    /// <inheritdoc />
    public string? SaveScreenshot(string path) => "a screenshot needs the window";

    /// <inheritdoc />
    public void Run(Func<bool> afterFrame)
    {
        do
        {
            host.Step();
        }
        while (afterFrame());
    }

    /// <inheritdoc />
    public void Dispose() => host.Dispose();
}
