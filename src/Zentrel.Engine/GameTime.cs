namespace Zentrel.Engine;

/// <summary>The clocks of one world, advanced by the loop once per frame.</summary>
public sealed class GameTime
{
    /// <summary>Game-time length of a fixed step.</summary>
    public const float FixedStep = 0.02f;

    internal GameTime(IClockSource source)
    {
        Source = source;
    }

    /// <summary>Where wall time comes from.</summary>
    public IClockSource Source { get; internal set; }

    /// <summary>Scaled frame time (or the fixed step inside FixedUpdate).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Frame time before scaling.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Game seconds since the world started (scaled).</summary>
    public float TimeSinceStart => (float)GameSeconds;

    /// <summary>Real seconds since the world started (unscaled).</summary>
    public float UnscaledTime => (float)RealSeconds;

    /// <summary>Game seconds at the current fixed step.</summary>
    public float FixedTime => (float)FixedSeconds;

    /// <summary>Multiplier from real to game time; 0 pauses the game clock.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f ? 0f : value;
    }

    /// <summary>Frames stepped so far.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>UTC wall time in milliseconds since the epoch.</summary>
    public long WallClockMs => Source.UtcNowMs;

    /// <summary>Longest frame the game clock accepts; longer frames are clamped.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>Cap on fixed steps in one frame, so a slow frame cannot snowball.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Slack allowed when a timed wait is compared with the clock, so float frame times that add up to the
    /// wait (five frames of 0.02 s for 0.1 s) end it on that frame rather than one later.</summary>
    internal const double WaitTolerance = 1e-4;

    // Clocks accumulate in double: float sums drift by whole frames within minutes.
    internal double GameSeconds;
    internal double RealSeconds;
    internal double FixedSeconds;
    internal double FixedAccumulator;
    private float timeScale = 1f;
}
