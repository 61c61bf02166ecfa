using Zentrel.Engine;

namespace Zentrel.App;

/// <summary>No window: a manual clock advanced by a fixed frame time, frames stepped back to back.</summary>
public sealed class HeadlessLoop : IAppLoop
{
    private readonly HeadlessHost host;

    /// <summary>Creates the loop and its world.</summary>
    public HeadlessLoop(float frameTime)
    {
        host = new HeadlessHost(frameTime);
    }

    /// <inheritdoc />
    public World World => host.World;

    /// <inheritdoc />
    public ScriptedInput ScriptInput => host.Input;

    /// <inheritdoc />
    public float NominalFrameTime => host.FrameTime;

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
