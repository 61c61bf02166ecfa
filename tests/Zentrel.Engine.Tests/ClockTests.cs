/*
 * Checks how the host turns frame times into game time, unscaled time, fixed steps and the wall
 * clock. The tests set Time.TimeScale, step the host that EngineTest creates for them, and read
 * Time or the counters of a Probe component. The expected numbers rest on three rules: a frame
 * counts for at most 0.1 s before scaling, a fixed step is 0.02 s, and one frame runs at most 8 of
 * them.
 */
namespace Zentrel.Engine.Tests;

public sealed class ClockTests : EngineTest
{
    [Theory]
    [InlineData(1f / 60f, 60, 1f, 50)]   // one real second at 60 fps
    [InlineData(0.02f, 10, 1f, 10)]      // exactly one step per frame
    [InlineData(0.05f, 10, 1f, 25)]      // two or three steps a frame
    [InlineData(1f / 60f, 120, 0.5f, 50)] // half speed: one game second in two real ones
    [InlineData(1f / 60f, 60, 0f, 0)]    // paused game clock
    [InlineData(0.5f, 1, 1f, 5)]         // a long frame is clamped to 0.1 s of game time
    [InlineData(0.1f, 1, 4f, 8)]         // 0.4 s of game time, capped at 8 steps
    public void Fixed_steps_follow_game_time_with_the_clamp_and_the_cap(float dt, int frames, float scale, int expectedSteps)
    {
        Time.TimeScale = scale;
        // The probe goes on counting fixed updates with recordFixed off. The rows with a single
        // frame also need it to take part from the first step.
        var probe = new SceneObject("F").AddComponent(new Probe { recordFixed = false });

        for (int i = 0; i < frames; i++)
        {
            Host.Step(dt);
        }

        Assert.Equal(expectedSteps, probe.fixedUpdates);
    }

    [Fact]
    public void The_capped_backlog_is_dropped_instead_of_carried_into_later_frames()
    {
        Time.TimeScale = 4f;
        var probe = new SceneObject("F").AddComponent(new Probe { recordFixed = false });
        // 0.1 s at four times speed is 0.4 s, or 20 steps, of which 8 run. The next frame adds
        // only 0.01 s, too little for a step, so a ninth could come only from the backlog.
        Host.Step(0.1f);
        Time.TimeScale = 1f;
        Host.Step(0.01f);

        Assert.Equal(8, probe.fixedUpdates);
    }

    [Fact]
    public void Frame_times_scale_clamp_and_switch_to_the_fixed_step_inside_fixed_update()
    {
        Time.TimeScale = 0.5f;
        float insideFixed = -1f, insideUpdate = -1f;
        var probe = new SceneObject("F").AddComponent(new Probe { recordFixed = false });
        probe.onFixedUpdate = _ => insideFixed = Time.DeltaTime;
        probe.onUpdate = _ => insideUpdate = Time.DeltaTime;

        // The clamp comes before the scale: 0.3 s is cut to 0.1 s and then halved to 0.05 s. The
        // other order would give 0.1 s. Unscaled time keeps the whole 0.3 s.
        Host.Step(0.3f);

        Assert.Equal(0.02f, insideFixed);
        Assert.Equal(0.05f, insideUpdate, 6);
        Assert.Equal(0.3f, Time.UnscaledDeltaTime, 6);
        Assert.Equal(0.05f, Time.TimeSinceStart, 6);
        Assert.Equal(0.3f, Time.UnscaledTime, 6);
        Assert.Equal(1, Time.FrameCount);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.NegativeInfinity)]
    public void A_broken_frame_time_counts_as_zero(float dt)
    {
        Host.Step(dt);

        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(0f, Time.UnscaledTime);
        // The frame itself still runs and is counted; only its duration is dropped.
        Assert.Equal(1, Time.FrameCount);
    }

    [Fact]
    public void A_negative_time_scale_is_held_at_zero()
    {
        Time.TimeScale = -2f;
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void The_wall_clock_is_the_manual_clock_and_moves_with_the_frames()
    {
        Host.Clock.UtcNowMs = 1_000_000;
        Host.RunFor(1.5f);

        // 90 frames of 1/60 s: the clock must not round each frame to whole milliseconds.
        Assert.Equal(1_001_500, Time.WallClockMs);
    }

    [Fact]
    public void Run_until_reports_a_timeout()
    {
        // A condition that is never met returns false once the limit has passed; the range leaves
        // room for the frame that crosses it.
        Assert.False(Host.RunUntil(() => false, 0.5f));
        Assert.InRange(Time.UnscaledTime, 0.5f, 0.55f);

        long frame = Time.FrameCount;
        Assert.True(Host.RunUntil(() => Time.FrameCount >= frame + 3, 10f));
        // The wait ends on the very frame that meets the condition, with no extra step.
        Assert.Equal(frame + 3, Time.FrameCount);
    }
}
