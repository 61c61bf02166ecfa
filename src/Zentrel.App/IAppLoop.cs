using Zentrel.Engine;

namespace Zentrel.App;

/// <summary>
/// The main loop of one run: it owns the world (whose clock and input differ by backend) and steps it until told
/// to stop. Headless steps a fixed frame time as fast as possible; the window loop paces real frames and draws.
/// </summary>
public interface IAppLoop : IDisposable
{
    /// <summary>The world this loop steps; made current on creation.</summary>
    World World { get; }

    /// <summary>Input queued by the script runner; the world polls it (in a window, after the backend's own input).</summary>
    ScriptedInput ScriptInput { get; }

    /// <summary>Seconds per frame the script runner assumes when it spreads a drag over frames.</summary>
    float NominalFrameTime { get; }

    /// <summary>True when this loop draws frames, so <see cref="SaveScreenshot"/> can save one (false headless).</summary>
    bool CanScreenshot { get; }

    /// <summary>Draws the current state once more and saves that frame as a PNG; null on success, else why not.</summary>
    string? SaveScreenshot(string path);

    /// <summary>Steps frames, calling <paramref name="afterFrame"/> after each, until it returns false (or the window closes).</summary>
    void Run(Func<bool> afterFrame);
}
