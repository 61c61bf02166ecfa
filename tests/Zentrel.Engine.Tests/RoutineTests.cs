/*
 * Checks when routines start, resume, wait, stop and fail, by running them on an owner behaviour
 * and stepping the host frame by frame. Most bodies come from the helper iterators at the end,
 * which either write "frame:tag.step" lines to the journal or call back when a wait is over. Tests
 * start in frame 0, and StartRoutine runs a body up to its first yield straight away, so step 0
 * belongs to the frame of the call. Two tests measure allocated bytes instead and need their setup
 * finished before the first reading.
 */
using System.Collections;

namespace Zentrel.Engine.Tests;

public sealed class RoutineTests : EngineTest
{
    private readonly Owner owner;

    public RoutineTests()
    {
        owner = new SceneObject("Owner").AddComponent<Owner>();
    }

    [Fact]
    public void Yield_null_resumes_once_per_frame_after_update_and_before_late_update()
    {
        var probe = AddProbe(owner.SceneObject, "P");
        // Keeps fixed updates out of the journal, since the test compares the exact list of lines.
        probe.recordFixed = false;
        owner.StartRoutine(Frames(3, "R"));
        Assert.Equal(new[] { "0:R.0" }, Journal.Lines.Where(l => l.Contains("R.")));

        Host.Steps(4);

        // The first two lines, skipped here, are the probe's own Awake and OnEnable. Three yields
        // put the end in frame 3, and frame 4 shows that a finished routine is not resumed.
        Assert.Equal(new[]
        {
            "0:R.0",
            "1:P.Start", "1:P.Update", "1:R.1", "1:P.LateUpdate",
            "2:P.Update", "2:R.2", "2:P.LateUpdate",
            "3:P.Update", "3:R.end", "3:P.LateUpdate",
            "4:P.Update", "4:P.LateUpdate",
        }, Journal.Lines.Skip(2));
    }

    [Theory]
    [InlineData(false, 120)] // one game second at time scale 0.5 is two real seconds
    [InlineData(true, 60)]   // real seconds ignore the time scale
    public void Waits_count_game_or_real_seconds_under_a_time_scale(bool realtime, int expectedFrame)
    {
        Time.TimeScale = 0.5f;
        // -1 stays if the routine never resumes, which no real frame number can match.
        long resumedAt = -1;
        owner.StartRoutine(WaitThen(realtime ? new WaitForSecondsRealtime(1f) : new WaitForSeconds(1f), () => resumedAt = Time.FrameCount));

        Host.Steps(200);

        // With frames of 1/60 s, scale 0.5 adds 1/120 s of game time per frame, hence 120 frames
        // for the game wait and 60 for the real one.
        Assert.Equal(expectedFrame, resumedAt);
    }

    [Theory]
    [InlineData(0.02f, 0.1f, 5)]
    [InlineData(0.1f, 0.3f, 3)]
    [InlineData(1f / 60f, 0.5f, 30)]
    [InlineData(1f / 30f, 2f, 60)]
    public void A_wait_whose_length_is_a_whole_number_of_frames_ends_on_that_frame(float dt, float seconds, int frames)
    {
        // Adding float frame times can land just under the target, as with thirty times 1/60
        // against 0.5, and the wait must not slip a frame because of it.
        Host.FrameTime = dt;
        long resumedAt = -1;
        owner.StartRoutine(WaitThen(new WaitForSeconds(seconds), () => resumedAt = Time.FrameCount));

        // Three spare frames let a late wait resume and report its wrong frame number instead of
        // -1.
        Host.Steps(frames + 3);

        Assert.Equal(frames, resumedAt);
    }

    [Fact]
    public void Wait_until_and_wait_while_check_their_condition_once_per_frame()
    {
        bool open = false;
        int checks = 0;
        long untilAt = -1, whileAt = -1;
        owner.StartRoutine(WaitThen(new WaitUntil(() => { checks++; return open; }), () => untilAt = Time.FrameCount));
        owner.StartRoutine(WaitThen(new WaitWhile(() => !open), () => whileAt = Time.FrameCount));

        Host.Steps(3);
        // Opened between frames 3 and 4, so both waits end in frame 4.
        open = true;
        Host.Step();

        Assert.Equal(4, untilAt);
        Assert.Equal(4, whileAt);
        // Three checks find it closed and the fourth finds it open; starting the routine does not
        // add a check.
        Assert.Equal(4, checks);
    }

    [Fact]
    public void A_routine_waits_for_another_routine_and_for_a_nested_enumerator()
    {
        // A yields in frames 0, 1 and 2 and ends in frame 3. The nested N has two yields, begins
        // in the frame it is yielded and ends in frame 2.
        var inner = owner.StartRoutine(Frames(3, "A"));
        long afterHandle = -1, afterNested = -1;
        owner.StartRoutine(WaitThen(inner, () => afterHandle = Time.FrameCount));
        owner.StartRoutine(WaitThen(Frames(2, "N"), () => afterNested = Time.FrameCount));

        Host.Steps(5);

        Assert.True(inner.IsDone);
        // A ends in frame 3; the waiter resumes that frame or the next, never before.
        Assert.InRange(afterHandle, 3, 4);
        Assert.InRange(afterNested, 2, 3);
        Assert.Contains("2:N.end", Journal.Lines);
    }

    [Fact]
    public void Stop_by_handle_and_stop_all_end_routines_for_good()
    {
        var a = owner.StartRoutine(Frames(10, "A"));
        owner.StartRoutine(Frames(10, "B"));
        owner.StartRoutine(Frames(10, "C"));
        Host.Step();

        // Stopped between frames 1 and 2, so A never writes its step 2 while B does.
        owner.StopRoutine(a);
        Host.Step();
        Assert.True(a.IsDone);
        Assert.Equal(new[] { "0", "1" }, Journal.Of("A"));
        Assert.Equal(new[] { "0", "1", "2" }, Journal.Of("B"));

        owner.StopAllRoutines();
        Host.Steps(3);
        Assert.Equal(new[] { "0", "1", "2" }, Journal.Of("C"));
        Assert.Equal(0, World.RoutineCount);
    }

    [Fact]
    public void A_handle_of_its_own_runs_one_routine_after_another()
    {
        var handle = owner.CreateRoutineHandle();
        // A handle with nothing running counts as done, and that is the state in which it accepts
        // a routine.
        Assert.True(handle.IsDone);
        Assert.Same(handle, owner.StartRoutine(Frames(2, "A"), handle));
        // A busy handle refuses a second routine; the journal filter below includes X to show that
        // its body never ran.
        Assert.Throws<InvalidOperationException>(() => owner.StartRoutine(Frames(2, "X"), handle));
        Host.Steps(3);
        Assert.True(handle.IsDone);

        // A ended in frame 2 and the host is now at frame 3, so the same handle is free for B.
        owner.StartRoutine(Frames(5, "B"), handle);
        Host.Step();
        // Stopped and started again in one frame, before the finished ones are swept: it runs once a frame, once.
        owner.StopRoutine(handle);
        owner.StartRoutine(Frames(3, "C"), handle);
        Assert.Equal(1, World.RoutineCount);
        Host.Steps(4);

        Assert.Equal(new[] { "0:A.0", "1:A.1", "2:A.end", "3:B.0", "4:B.1", "4:C.0", "5:C.1", "6:C.2", "7:C.end" },
            Journal.Lines.Where(l => l.Contains(":A.") || l.Contains(":B.") || l.Contains(":C.") || l.Contains(":X.")));
        Assert.True(handle.IsDone);
        Assert.Equal(0, World.RoutineCount);

        var other = new SceneObject("Other").AddComponent<Owner>();
        // The handle is done by now, so it is refused because it belongs to another behaviour, not
        // because it is busy.
        Assert.Throws<InvalidOperationException>(() => other.StartRoutine(Frames(1, "Y"), handle));
        Assert.Throws<InvalidOperationException>(() => owner.StartRoutine(Frames(1, "Z"), Routine.Finished));
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines_but_disabling_the_behaviour_does_not()
    {
        var keeps = owner.StartRoutine(Frames(10, "K"));
        owner.Enabled = false;
        Host.Steps(2);
        Assert.Equal(new[] { "0", "1", "2" }, Journal.Of("K"));

        owner.SceneObject.SetActive(false);
        Host.Step();
        // Activating the object again must not revive the routine: K stays at step 2, although
        // frames 4 and 5 would have logged more.
        owner.SceneObject.SetActive(true);
        Host.Steps(2);

        Assert.True(keeps.IsDone);
        Assert.Equal(new[] { "0", "1", "2" }, Journal.Of("K"));
    }

    [Fact]
    public void Destroying_the_object_stops_its_routines()
    {
        var r = owner.StartRoutine(Frames(10, "D"));
        Host.Step();
        // Called after frame 1, so D still logs its step 2 in frame 2, unlike a deactivated
        // object, whose routines stop at once.
        SceneObject.Destroy(owner.SceneObject);
        Host.Steps(3);

        // The object lives to the end of the frame after Destroy, then its routine is gone.
        Assert.True(r.IsDone);
        Assert.Equal(new[] { "0", "1", "2" }, Journal.Of("D"));
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object_and_a_failing_routine_is_logged_and_ended()
    {
        using var log = Log.Capture();
        owner.SceneObject.SetActive(false);
        var refused = owner.StartRoutine(Frames(3, "X"));
        // A refused start returns a finished handle rather than null, and the empty journal shows
        // that not even the first step ran.
        Assert.True(refused.IsDone);
        Assert.Empty(Journal.Lines);

        owner.SceneObject.SetActive(true);
        // The body yields once before throwing, so the exception arises while the host steps
        // routines and not inside StartRoutine. The healthy routine started after it must still
        // finish.
        var failing = owner.StartRoutine(Failing());
        var healthy = owner.StartRoutine(Frames(2, "H"));
        Host.Steps(3);

        Assert.True(failing.IsDone);
        Assert.True(healthy.IsDone);
        Assert.True(log.Contains("routine broke", LogLevel.Error));
    }

    [Fact]
    public void A_routine_stopping_itself_ends_at_once()
    {
        Routine? self = null;
        int after = 0;
        self = owner.StartRoutine(StopsItself());
        Host.Steps(3);

        Assert.True(self.IsDone);
        Assert.Equal(0, after);

        IEnumerator StopsItself()
        {
            // This yield is needed: the body first runs inside StartRoutine, when self is still
            // null. By frame 1 the handle has been assigned.
            yield return null;
            owner.StopRoutine(self);
            yield return null;
            after++;
        }
    }

    [Fact]
    public void A_behaviours_handles_all_running_at_once_start_without_allocating()
    {
        // Bodies and handles made ahead, as a behaviour makes them at Awake; the starts themselves make nothing.
        var other = new SceneObject("Many").AddComponent<Owner>();
        var handles = Enumerable.Range(0, 6).Select(_ => other.CreateRoutineHandle()).ToArray();
        var bodies = Enumerable.Range(0, 6).Select(_ => new Countdown(3)).ToArray();
        // Lets a frame pass before the first reading, so the new object's first-frame work is not
        // counted.
        Host.Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < handles.Length; i++)
        {
            other.StartRoutine(bodies[i].Restart(), handles[i]);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(6, World.RoutineCount);
        // A countdown of 3 yields at the start and in frames 1 and 2 after it, then ends in the
        // third, so four steps are enough.
        Host.Steps(4);
        Assert.All(handles, h => Assert.True(h.IsDone));
    }

    /// <summary>
    /// A hand-written enumerator that can be run again, since an iterator method would allocate a
    /// new object per call.
    /// </summary>
    private sealed class Countdown(int frames) : IEnumerator
    {
        /// <summary>
        /// Zero until Restart is called, so a body that was not restarted ends on its first
        /// MoveNext.
        /// </summary>
        private int left;

        public object? Current => null;

        public Countdown Restart()
        {
            left = frames;
            return this;
        }

        /// <summary>
        /// Compares before decrementing: from 3 it returns true three times, then false.
        /// </summary>
        public bool MoveNext() => left-- > 0;

        public void Reset() => Restart();
    }

    [Fact]
    public void Steady_state_routines_and_updates_do_not_allocate()
    {
        for (int i = 0; i < 200; i++)
        {
            new SceneObject("U" + i).AddComponent<Ticker>();
        }
        // Each wait object is shared by 20 of the 60 routines and made up front, so yielding it
        // creates nothing.
        var wait = new WaitForSeconds(0.05f);
        var real = new WaitForSecondsRealtime(0.05f);
        for (int i = 0; i < 60; i++)
        {
            owner.StartRoutine(Endless(wait, real, i % 3));
        }
        // Warm-up frames let first-time work and growing buffers settle before the measurement.
        Host.Steps(200);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.Steps(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // All 60 still run, so the zero above was measured with the routines at work.
        Assert.Equal(60, World.RoutineCount);
    }

    /// <summary>
    /// Writes n numbered lines, one per resume, and an end line on the resume after the last yield.
    /// With n = 0 it would write just the end line, at the start.
    /// </summary>
    private IEnumerator Frames(int n, string tag)
    {
        for (int i = 0; i < n; i++)
        {
            Journal.Add($"{Time.FrameCount}:{tag}.{i}");
            yield return null;
        }
        Journal.Add($"{Time.FrameCount}:{tag}.end");
    }

    /// <summary>
    /// Takes a wait instruction, a routine handle or a nested enumerator alike. The callback runs
    /// in the frame of the resume, so reading FrameCount there gives that frame.
    /// </summary>
    private static IEnumerator WaitThen(object wait, Action then)
    {
        yield return wait;
        then();
    }

    private static IEnumerator Failing()
    {
        yield return null;
        throw new InvalidOperationException("routine broke");
    }

    private static IEnumerator Endless(WaitForSeconds wait, WaitForSecondsRealtime real, int kind)
    {
        while (true)
        {
            yield return kind switch { 0 => null, 1 => (object)wait, _ => real };
        }
    }

    private sealed class Owner : Behaviour
    {
    }

    private sealed class Ticker : Behaviour
    {
        public float t;

        protected internal override void Update() => t += Time.DeltaTime;

        protected internal override void LateUpdate() => t -= Time.DeltaTime * 0.5f;
    }
}
