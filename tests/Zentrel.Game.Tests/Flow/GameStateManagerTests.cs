/*
 * Checks how GameStateManager announces changes and how its single Instance behaves. Tests create
 * managers on bare scene objects in a headless host, then read the event arguments, the captured
 * log and Instance. Frames are stepped by hand where a test depends on Start or on an object's
 * removal.
 */
using Zentrel.Engine;
using Zentrel.Game.Runtime.Core;

namespace Zentrel.Game.Tests.Flow;

public sealed class GameStateManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LogCapture log = Log.Capture();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    [Fact]
    public void Announces_each_change_in_subscription_order_with_the_new_state_already_current()
    {
        var gsm = new SceneObject("States").AddComponent<GameStateManager>();
        var seen = new List<string>();
        gsm.OnStateChanged += (a, b) => seen.Add($"1:{a}->{b}:{gsm.CurrentState}");
        gsm.OnStateChanged += (a, b) => seen.Add($"2:{a}->{b}");

        gsm.ChangeState(GameState.LevelIntro);
        // Repeating the current state is silent: three calls give two announcements per subscriber
        // and two log lines.
        gsm.ChangeState(GameState.LevelIntro);
        gsm.ChangeState(GameState.Paused);

        Assert.Equal(new[] { "1:Home->LevelIntro:LevelIntro", "2:Home->LevelIntro", "1:LevelIntro->Paused:Paused", "2:LevelIntro->Paused" }, seen);
        Assert.True(gsm.IsState(GameState.Paused));
        Assert.Equal(2, log.Count("[GameStateManager] State changed:"));
        Assert.True(log.Contains("[GameStateManager] State changed: Home -> LevelIntro"));
    }

    [Fact]
    public void A_second_manager_removes_its_own_object_and_the_first_stays_in_charge()
    {
        var first = new SceneObject("States").AddComponent<GameStateManager>();
        var secondObject = new SceneObject("States (2)");
        secondObject.AddComponent<GameStateManager>();
        host.Step();

        Assert.True(secondObject.IsDestroyed);
        Assert.Same(first, GameStateManager.Instance);
        // A single Start line shows that the duplicate logged no Start of its own.
        Assert.Equal(1, log.Count("[GameStateManager] Start. Initial state = Home"));
    }

    [Fact]
    public void An_instance_destroyed_with_its_scene_counts_as_absent()
    {
        var gsm = new SceneObject("States").AddComponent<GameStateManager>();
        SceneObject.Destroy(gsm.SceneObject);
        // Instance is read only after a frame, once the destruction has gone through.
        host.Step();
        Assert.Null(GameStateManager.Instance);
    }
}
