namespace Zentrel.Engine;

/// <summary>
/// A world with a manual clock and scripted input, stepped with a fixed frame time: the test harness and the
/// app's --headless mode.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>Creates the host and its world (made current).</summary>
    public HeadlessHost(float frameTime = 1f / 60f, long? wallClockMs = null)
    {
        FrameTime = frameTime;
        Clock = wallClockMs is long ms ? new ManualClockSource(ms) : new ManualClockSource();
        Input = new ScriptedInput();
        World = new World(Clock, Input);
    }

    /// <summary>Creates the host with simulated frames and the wall time of <paramref name="wallClock"/>.</summary>
    public HeadlessHost(float frameTime, IClockSource wallClock)
    {
        FrameTime = frameTime;
        Clock = new ManualClockSource(wallClock);
        Input = new ScriptedInput();
        World = new World(Clock, Input);
    }

    /// <summary>The world being stepped.</summary>
    public World World { get; }

    /// <summary>The scripted input the world reads.</summary>
    public ScriptedInput Input { get; }

    /// <summary>The manual clock; set its wall time to move the date.</summary>
    public ManualClockSource Clock { get; }

    /// <summary>Real seconds per frame.</summary>
    public float FrameTime { get; set; }

    /// <summary>Steps one frame (of the given length, or <see cref="FrameTime"/>).</summary>
    public void Step(float? frameTime = null) => World.Step(frameTime ?? FrameTime);

    /// <summary>Steps a number of frames.</summary>
    public void Steps(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Step();
        }
    }

    /// <summary>Steps frames until the given real seconds have passed.</summary>
    public void RunFor(float seconds)
    {
        double end = World.Time.RealSeconds + seconds - FrameTime * 0.001;
        while (World.Time.RealSeconds < end)
        {
            Step();
        }
    }

    /// <summary>Steps frames until the condition holds (true) or the real-time limit passes (false).</summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds)
    {
        double end = World.Time.RealSeconds + timeoutSeconds - GameTime.WaitTolerance;
        while (!condition())
        {
            if (World.Time.RealSeconds >= end)
            {
                return false;
            }
            Step();
        }
        return true;
    }

    /// <inheritdoc />
    public void Dispose() => World.Dispose();
}
