namespace Zentrel.Engine;

/// <summary>Static view of the current world's clocks.</summary>
public static class Time
{
    private static GameTime Clock => World.Current?.Time ?? throw new InvalidOperationException("No world is running.");

    /// <inheritdoc cref="GameTime.DeltaTime"/>
    public static float DeltaTime => Clock.DeltaTime;

    /// <inheritdoc cref="GameTime.UnscaledDeltaTime"/>
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <inheritdoc cref="GameTime.TimeSinceStart"/>
    public static float TimeSinceStart => Clock.TimeSinceStart;

    /// <inheritdoc cref="GameTime.UnscaledTime"/>
    public static float UnscaledTime => Clock.UnscaledTime;

    /// <inheritdoc cref="GameTime.FixedStep"/>
    public static float FixedDeltaTime => GameTime.FixedStep;

    /// <inheritdoc cref="GameTime.TimeScale"/>
    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    /// <inheritdoc cref="GameTime.FrameCount"/>
    public static long FrameCount => Clock.FrameCount;

    /// <summary>UTC wall time in milliseconds since the epoch; works without a world too.</summary>
    public static long WallClockMs => World.Current?.Time.WallClockMs ?? FallbackClock.UtcNowMs;

    /// <summary>Clock used for wall time when no world exists (services started before the loop).</summary>
    public static IClockSource FallbackClock { get; set; } = new SystemClockSource();
}
