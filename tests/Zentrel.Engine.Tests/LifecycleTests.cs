/*
 * Pins down when the engine calls a behaviour's life-cycle methods and in which order. Probes
 * write lines such as "1:A.Start" to the Journal, made of frame number, tag and event, and each
 * test steps the host and compares the lines or the events of one tag. Before the first step the
 * frame number is 0. Where FixedUpdate does not matter, recordFixed is switched off to keep it out
 * of the expected lists. The tests also cover deferred and immediate destruction, failing
 * callbacks, templates, and pause and quit messages.
 */
namespace Zentrel.Engine.Tests;

public sealed class LifecycleTests : EngineTest
{
    [Fact]
    public void A_frame_runs_start_fixed_update_late_in_that_order_after_awake_and_enable_on_add()
    {
        var obj = new SceneObject("A");
        AddProbe(obj, "A");
        Assert.Equal(new[] { "0:A.Awake", "0:A.OnEnable" }, Journal.Lines);

        // With steps of 0.02 seconds each frame runs exactly one FixedUpdate, which the list below
        // relies on.
        Host.Step(0.02f);
        Host.Step(0.02f);

        Assert.Equal(new[]
        {
            "0:A.Awake", "0:A.OnEnable",
            "1:A.Start", "1:A.FixedUpdate", "1:A.Update", "1:A.LateUpdate",
            "2:A.FixedUpdate", "2:A.Update", "2:A.LateUpdate",
        }, Journal.Lines);
    }

    [Fact]
    public void A_component_added_in_update_wakes_at_once_and_starts_next_frame_before_its_first_update()
    {
        var host = new SceneObject("Host");
        var spawner = AddProbe(host, "S");
        spawner.recordFixed = false;
        spawner.onUpdate = s =>
        {
            // The counter is already raised when onUpdate runs, so this spawns once, during the
            // first frame.
            if (s.updates == 1)
            {
                var late = AddProbe(new SceneObject("Late"), "L");
                late.recordFixed = false;
            }
        };

        Host.Steps(2);

        // Picks the lines of tag L and strips the tag but keeps the frame number, since the point
        // is that Awake falls in frame 1 and Start in frame 2.
        Assert.Equal(new[] { "1:Awake", "1:OnEnable", "2:Start", "2:Update", "2:LateUpdate" },
            Journal.Lines.Where(l => l.Contains(":L.")).Select(l => l.Replace("L.", "")));
    }

    [Fact]
    public void Components_added_during_start_start_in_the_same_frame()
    {
        var a = AddProbe(new SceneObject("A"), "A");
        a.recordFixed = false;
        // B is added while starts are being handled, and must still get its own Start and Update
        // in that frame.
        a.onStart = _ => AddProbe(new SceneObject("B"), "B").recordFixed = false;

        Host.Step();

        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, Journal.Of("B"));
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_subtree_and_reactivating_enables_without_a_second_awake_or_start()
    {
        var parent = new SceneObject("P");
        var child = new SceneObject("C", parent.Transform);
        var probe = AddProbe(child, "C");
        probe.recordFixed = false;
        Host.Step();

        parent.SetActive(false);
        Host.Steps(2);
        // Switching off the parent leaves the child's own flag alone and changes only its
        // effective state. That is why switching the parent back on is enough to enable the child
        // again.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.Equal(1, probe.updates);

        parent.SetActive(true);
        Host.Step();

        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnDisable", "OnEnable", "Update", "LateUpdate" },
            Journal.Of("C"));
    }

    [Fact]
    public void An_object_created_inactive_wakes_only_when_activated_and_is_destroyed_without_on_destroy_if_never_awoken()
    {
        var sleeper = new SceneObject("Sleeper");
        // Must come before the probe is added, because a component added to an active object wakes
        // at once.
        sleeper.SetActive(false);
        AddProbe(sleeper, "S").recordFixed = false;
        var never = new SceneObject("Never");
        never.SetActive(false);
        AddProbe(never, "N");
        Host.Step();
        Assert.Empty(Journal.Lines);

        sleeper.SetActive(true);
        // Never was not awoken, so its destruction leaves no line in the journal, not even
        // OnDestroy.
        SceneObject.Destroy(never);
        Host.Step();

        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, Journal.Of("S"));
        Assert.Empty(Journal.Of("N"));
        Assert.False(never.Alive());
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_then_disables_and_destroys_children_too()
    {
        var root = new SceneObject("R");
        var child = new SceneObject("K", root.Transform);
        var rp = AddProbe(root, "R");
        AddProbe(child, "K").recordFixed = false;
        rp.recordFixed = false;
        // Destroys the root in its second update. LateUpdate of that frame still runs on root and
        // child, then both get OnDisable and OnDestroy, and the third step adds nothing.
        rp.onUpdate = p =>
        {
            if (p.updates == 2)
            {
                SceneObject.Destroy(p.SceneObject);
                Assert.True(p.SceneObject.Alive());
            }
        };
        Host.Steps(3);

        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy" },
            Journal.Of("R"));
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy" },
            Journal.Of("K"));
        Assert.False(root.Alive());
        Assert.False(child.Alive());
        Assert.False(rp.Alive());
        Assert.DoesNotContain(root, World.Roots);
    }

    [Fact]
    public void Destroy_with_a_delay_counts_game_seconds()
    {
        var obj = new SceneObject("Timed");
        Time.TimeScale = 0.5f;
        // The delay is in game time: at half speed 0.9 seconds make 0.45, still short of 0.5, and
        // a further 0.2 bring it to 0.55.
        SceneObject.Destroy(obj, 0.5f);

        Host.RunFor(0.9f);
        Assert.True(obj.Alive());
        Host.RunFor(0.2f);
        Assert.False(obj.Alive());
    }

    [Fact]
    public void Disabling_a_behaviour_stops_its_updates_and_a_behaviour_disabled_before_start_starts_when_first_enabled()
    {
        var obj = new SceneObject("O");
        var early = AddProbe(obj, "E");
        early.recordFixed = false;
        early.Enabled = false;
        Host.Steps(2);
        // OnEnable already ran when the probe was added, so disabling it gives OnDisable, and
        // Start is held back. It comes once, in the first frame after the probe is enabled again.
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable" }, Journal.Of("E"));

        early.Enabled = true;
        Host.Step();
        early.Enabled = false;
        Host.Step();

        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnEnable", "Start", "Update", "LateUpdate", "OnDisable" }, Journal.Of("E"));
        Assert.False(early.IsActiveAndEnabled);
    }

    [Fact]
    public void Destroying_a_single_component_leaves_the_object_and_its_other_components()
    {
        var obj = new SceneObject("O");
        var a = AddProbe(obj, "A");
        var b = AddProbe(obj, "B");
        a.recordFixed = b.recordFixed = false;
        Host.Step();

        SceneObject.Destroy(a);
        // Destroying a component also waits for the end of the frame, so a is still found first;
        // after the step the same lookup moves on to b.
        Assert.Same(a, obj.GetComponent<Probe>());
        Host.Step();

        Assert.Same(b, obj.GetComponent<Probe>());
        Assert.False(a.Alive());
        Assert.True(obj.Alive());
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, Journal.Of("A").TakeLast(2));
        Assert.Equal(2, b.updates);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_frame_goes_on()
    {
        using var log = Log.Capture();
        var bad = AddProbe(new SceneObject("Bad"), "Bad");
        bad.onUpdate = _ => throw new InvalidOperationException("boom");
        var good = AddProbe(new SceneObject("Good"), "Good");

        Host.Steps(2);

        Assert.Equal(2, good.updates);
        // Two errors in two frames show that a behaviour which throws is still called in the next
        // frame and is not switched off.
        Assert.Equal(2, log.Count("boom", LogLevel.Error));
    }

    [Fact]
    public void DestroyImmediate_calls_on_disable_and_on_destroy_at_once()
    {
        var obj = new SceneObject("Now");
        AddProbe(obj, "N");
        // No step follows, so both callbacks and the removal from the scene must have happened
        // inside this call.
        SceneObject.DestroyImmediate(obj);

        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnDestroy" }, Journal.Of("N"));
        Assert.False(obj.Alive());
        Assert.Null(World.FindObject("Now", includeInactive: true));
    }

    [Fact]
    public void Behaviours_on_templates_can_be_configured_and_never_run()
    {
        var template = SceneObject.CreateTemplate("T");
        var probe = template.AddComponent(new Probe { journal = Journal, tag = "T" });
        // On a live object this would log OnDisable; on a template it changes only the setting,
        // and the journal stays empty.
        probe.Enabled = false;
        Host.Step();

        Assert.Empty(Journal.Lines);
        Assert.Empty(World.FindAll<Probe>(includeInactive: true));
    }

    [Fact]
    public void Application_pause_and_quit_reach_active_enabled_behaviours_only()
    {
        var on = new SceneObject("On").AddComponent<PauseListener>();
        var off = new SceneObject("Off").AddComponent<PauseListener>();
        off.Enabled = false;

        // The messages are delivered inside these calls, so no frame has to run before the lists
        // are checked.
        World.SendApplicationPause(true);
        World.SendApplicationPause(false);
        World.SendApplicationQuit();

        Assert.Equal(new[] { "pause:True", "pause:False", "quit" }, on.calls);
        Assert.Empty(off.calls);
    }

    private sealed class PauseListener : Behaviour
    {
        public List<string> calls = new();

        protected internal override void OnApplicationPause(bool paused) => calls.Add($"pause:{paused}");

        protected internal override void OnApplicationQuit() => calls.Add("quit");
    }
}
