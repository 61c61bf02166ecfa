/*
 * Steps tweens by hand against a headless host with a fixed frame time, checking the progress they
 * report, when they end, and how a time scale of zero affects them.
 */
using Zentrel.Engine;
using Zentrel.Game.Runtime;

namespace Zentrel.Game.Tests;

public sealed class TweenTests
{
    [Theory]
    [InlineData(0.25f, 0.1f, new[] { 0.4f, 0.8f, 1f })]   // the last frame overshoots the duration: clamped to 1
    [InlineData(0.2f, 0.1f, new[] { 0.5f, 1f })]
    [InlineData(0f, 0.1f, new float[0])]                 // no time: no step at all
    public void Steps_count_game_time_until_the_duration_and_land_on_one(float duration, float frame, float[] expected)
    {
        using var host = new HeadlessHost(frame);
        host.Step();
        var tween = new Tween(duration);
        var seen = new List<float>();
        // The first call already counts the current frame: 0.1 / 0.25 gives 0.4, then 0.8, then
        // 1.2 clamped to 1. The call after that returns false.
        while (tween.Step(out float u))
        {
            seen.Add(u);
            host.Step();
        }

        Assert.Equal(expected, seen.ToArray(), (a, b) => MathF.Abs(a - b) < 1e-5f);
    }

    [Fact]
    public void The_ease_shapes_the_progress_and_a_paused_game_holds_it_unless_unscaled()
    {
        using var host = new HeadlessHost(0.1f);
        host.World.Time.TimeScale = 0f;
        host.Step();
        var game = new Tween(0.4f, Ease.SmoothStep);
        var menu = new Tween(0.4f, Ease.SmoothStep, unscaled: true);

        Assert.True(game.Step(out float held));
        Assert.True(menu.Step(out float moved));

        Assert.Equal(0f, held);
        // One unscaled frame is 0.1 / 0.4, a quarter of the way.
        Assert.Equal(Ease.SmoothStep(0.25f), moved, 5);
    }
}
