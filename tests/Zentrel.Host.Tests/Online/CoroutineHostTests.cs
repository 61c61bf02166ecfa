/*
 * Checks the delayed calls of CoroutineHost: which clock they follow, how they are cancelled and
 * what happens to the object that carries them. The tests step the host's frames by hand and count
 * callbacks; one swaps in a separate real clock to tell real seconds from frame time.
 */
using Zentrel.Engine;
using Zentrel.Game.Host;

namespace Zentrel.Host.Tests.Online;

public sealed class CoroutineHostTests : OnlineFixture
{
    [Fact]
    public void After_counts_real_time_so_a_paused_game_does_not_hold_it_back()
    {
        int called = 0;
        // Stops scaled game time, so a delay that used it would never end.
        Time.TimeScale = 0f;
        var delay = CoroutineHost.After(2f, () => called++);

        // The two runs add up to 2.1 seconds and bracket the 2 second limit from both sides.
        Host.RunFor(1.9f);
        Assert.Equal(0, called);
        Assert.True(delay.Pending);
        Host.RunFor(0.2f);

        Assert.Equal(1, called);
        Assert.False(delay.Pending);
        Host.RunFor(3f);
        Assert.Equal(1, called);
    }

    [Fact]
    public void A_killed_delay_never_calls_and_killing_after_the_call_changes_nothing()
    {
        int called = 0;
        // Adding 10 makes a wrong call by the killed delay stand out from the 1 of the finished
        // one.
        var killed = CoroutineHost.After(2f, () => called += 10);
        var done = CoroutineHost.After(0.5f, () => called++);
        Host.RunFor(1f);
        killed.Kill();
        done.Kill();
        Host.RunFor(3f);

        Assert.Equal(1, called);
        Assert.True(killed.Killed);
    }

    [Fact]
    public void The_host_survives_scene_loads_and_is_made_again_after_its_object_is_destroyed()
    {
        int called = 0;
        var first = CoroutineHost.Instance;
        CoroutineHost.After(1f, () => called++);
        Host.World.LoadScene(0);
        Host.RunFor(1.5f);
        Assert.Equal(1, called);
        Assert.Same(first, CoroutineHost.Instance);

        // Nothing recreates the host here by hand; the next After call has to do it.
        SceneObject.DestroyImmediate(first.SceneObject);
        CoroutineHost.After(0.5f, () => called++);
        Host.RunFor(1f);

        Assert.Equal(2, called);
        Assert.NotSame(first, CoroutineHost.Instance);
        Assert.Equal(CoroutineHost.ObjectName, CoroutineHost.Instance.SceneObject.Name);
    }

    [Fact]
    public void With_a_real_clock_set_delays_count_its_seconds_however_fast_the_frames_run()
    {
        var real = new ManualClockSource();
        CoroutineHost.RealClock = real;
        int called = 0;
        CoroutineHost.After(2f, () => called++);

        Host.RunFor(30f);
        Assert.Equal(0, called);
        real.Advance(2.1);
        // Advancing the clock runs no callback by itself; the delay is noticed in a frame.
        Host.Step();

        Assert.Equal(1, called);
    }
}
