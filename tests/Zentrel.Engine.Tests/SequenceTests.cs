/*
 * Checks Sequence, a chain of calls, tweens and waits that runs as a routine on an owning
 * behaviour. The constructor makes the owner and steps the headless host once, so a test begins in
 * frame 1, and Play runs the first steps at once, before the host steps again. Most tests log
 * frame numbers through Note and compare them with the exact frames expected. At the default 1/60
 * s per frame, 0.05 s is three frames.
 */
using System.Collections;

namespace Zentrel.Engine.Tests;

public sealed class SequenceTests : EngineTest
{
    private readonly Owner owner;
    private readonly List<string> log = new();

    public SequenceTests()
    {
        owner = new SceneObject("Owner").AddComponent<Owner>();
        // Sequences are played from within frames, which have a frame time.
        Host.Step();
    }

    /// <summary>
    /// The frame number in front lets one comparison check both the order and the timing.
    /// </summary>
    private void Note(string what) => log.Add($"{Time.FrameCount}:{what}");

    [Fact]
    public void Steps_run_in_order_and_only_tweens_waits_and_unmet_conditions_take_frames()
    {
        bool open = false;
        var seq = new Sequence(owner)
            .Call(() => Note("a"))
            .Tween(0.05f, null, p => Note($"t{p:0.00}"))
            .Call(() => Note("b"))
            .Wait(0.05f)
            .Call(() => Note("c"))
            .WaitUntil(() => open)
            .Call(() => Note("d"));

        seq.Play();
        Host.Steps(8);
        // Eight steps after frame 1 the host is in frame 9, and the sequence has been held at its
        // condition since frame 7. The next frame, 10, is the first to see it met.
        open = true;
        Host.Steps(3);

        // The tween's first progress lands in the frame it begins, its last exactly on 1; the step after it goes on
        // the next frame, as does everything a met condition releases.
        Assert.Equal(
            ["1:a", "1:t0.33", "2:t0.67", "3:t1.00", "4:b", "7:c", "10:d"],
            log);
        Assert.False(seq.IsPlaying);
    }

    /// <summary>
    /// Most lengths are a whole number of frames, such as 0.45 s at 1/60 for 27, where rounding
    /// could move the end by a frame; 0.28 s at 1/30 is 8.4 and falls between two. The same frame
    /// is required of both, not a particular one.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 0.25f)]
    [InlineData(1f / 60f, 0.45f)]
    [InlineData(0.02f, 0.1f)]
    [InlineData(1f / 30f, 0.28f)]
    [InlineData(1f / 60f, 0f)]
    public void A_wait_ends_on_the_frame_a_routine_yielding_the_same_wait_resumes(float dt, float seconds)
    {
        Host.FrameTime = dt;
        long routineAt = -1;
        long sequenceAt = -1;
        owner.StartRoutine(WaitThen(new WaitForSeconds(seconds), () => routineAt = Time.FrameCount));
        new Sequence(owner).Wait(seconds).Call(() => sequenceAt = Time.FrameCount).Play();

        Host.Steps(40);

        // Both values start at -1, so without this check two waits that never ended would count as
        // equal.
        Assert.True(routineAt > 0);
        Assert.Equal(routineAt, sequenceAt);
    }

    [Theory]
    [InlineData(0.2f, 12)]   // 0.2 s at 1/60: twelve frames applied, the step after goes on in the next
    [InlineData(0.01f, 1)]   // shorter than a frame: one step lands on 1
    [InlineData(0f, 0)]      // no length: nothing applied, no frame taken
    [InlineData(-1f, 0)]
    public void A_tween_applies_once_per_frame_over_its_length_and_ends_on_exactly_the_ease_of_one(float seconds, int frames)
    {
        var applied = new List<float>();
        long endedAt = -1;
        long start = Time.FrameCount;
        new Sequence(owner)
            .Tween(() => seconds, u => u * u, applied.Add)
            .Call(() => endedAt = Time.FrameCount)
            .Play();

        Host.Steps(20);

        // Both counts match because the tween applies in its first frame: 0.2 s fills frames 1 to
        // 12 and the call follows in frame 13, which is 12 after the start.
        Assert.Equal((frames, frames), ((int)(endedAt - start), applied.Count));
        if (applied.Count > 0)
        {
            Assert.Equal(1f, applied[^1]);
            Assert.True(applied.Zip(applied.Skip(1)).All(p => p.First < p.Second), "the progress did not rise frame by frame");
        }
    }

    /// <summary>
    /// The guard belongs to the step just before it. It is true while the sequence is built and
    /// turns false in the first call, so a guard read at building time or at Play would let the
    /// wait run. With both steps skipped, b is logged before the host steps at all.
    /// </summary>
    [Fact]
    public void A_step_guarded_by_a_false_condition_is_skipped_without_a_frame_and_the_guard_is_read_as_the_step_is_reached()
    {
        bool hold = true;
        var seq = new Sequence(owner)
            .Call(() => { Note("a"); hold = false; })
            .Wait(1f).When(() => hold)
            .Tween(1f, null, _ => Note("never")).When(() => hold)
            .Call(() => Note("b"));

        seq.Play();

        Assert.Equal(["1:a", "1:b"], log);
        Assert.False(seq.IsPlaying);
    }

    [Fact]
    public void Unscaled_steps_count_real_time_while_the_game_is_paused()
    {
        Time.TimeScale = 0f;
        var progress = new List<float>();
        long waitedAt = -1;
        new Sequence(owner)
            .Tween(0.05f, null, progress.Add, unscaled: true)
            .Wait(0.1f, unscaled: true)
            .Call(() => waitedAt = Time.FrameCount)
            .Play();
        var scaled = new Sequence(owner).Tween(0.05f, null, _ => Note("scaled"));
        scaled.Play();

        Host.Steps(20);

        Assert.Equal(3, progress.Count);
        // The tween takes frames 1 to 3, the wait of 0.1 s begins in frame 4 and lasts six frames,
        // so the call comes in frame 10.
        Assert.Equal(10, waitedAt);
        // Game time stands still: the scaled tween is where it began.
        Assert.True(scaled.IsPlaying);
    }

    [Fact]
    public void Play_during_a_run_starts_it_over_and_stop_ends_it_where_it_is()
    {
        float last = -1f;
        int ended = 0;
        var seq = new Sequence(owner).Tween(0.5f, null, p => last = p).Call(() => ended++);

        seq.Play();
        Host.Steps(10);
        float midway = last;
        seq.Play();
        // The tween is 30 frames long. After ten steps its progress is 11/30, and the second Play
        // at once applies the first 1/30 again.
        Assert.True(last < midway, "a second Play did not start the tween over");

        Host.Steps(10);
        seq.Stop();
        float stoppedAt = last;
        Host.Steps(40);

        Assert.Equal(stoppedAt, last);
        Assert.Equal(0, ended);
        Assert.False(seq.IsPlaying);
        Assert.True(seq.Routine.IsDone);

        // Stopping does not use the sequence up: played again, it runs from the beginning to its
        // end, and the call is made once.
        seq.Play();
        Host.Steps(40);
        Assert.Equal((1f, 1), (last, ended));
    }

    /// <summary>
    /// The call in frame 4 plays the sequence from inside itself, so start1 is logged in that same
    /// frame. The interrupted run must not go on to its last step, and three frames later the
    /// second round stops itself before reaching it.
    /// </summary>
    [Fact]
    public void A_step_may_stop_or_restart_its_own_sequence()
    {
        int round = 0;
        Sequence? seq = null;
        seq = new Sequence(owner)
            .Call(() => Note($"start{round}"))
            .Wait(0.05f)
            .Call(() =>
            {
                round++;
                if (round == 1)
                {
                    // Again from the first step, in this same frame.
                    seq!.Play();
                }
                else
                {
                    seq!.Stop();
                }
            })
            .Call(() => Note("never"));

        seq.Play();
        Host.Steps(20);

        Assert.Equal(["1:start0", "4:start1"], log);
        Assert.False(seq.IsPlaying);
        Assert.Equal(0, World.RoutineCount);
    }

    /// <summary>
    /// StopAllRoutines ends the very routine that is running this step, so Play cannot carry on in
    /// it and needs a new one. The old run must not log end in frame 4; the new run logs it in
    /// frame 7, when once is already false.
    /// </summary>
    [Fact]
    public void A_step_that_stops_its_owners_routines_and_plays_again_starts_a_fresh_run()
    {
        bool once = true;
        Sequence? seq = null;
        seq = new Sequence(owner)
            .Call(() => Note("begin"))
            .Wait(0.05f)
            .Call(() =>
            {
                if (once)
                {
                    once = false;
                    owner.StopAllRoutines();
                    seq!.Play();
                }
            })
            .Call(() => Note("end"));

        seq.Play();
        Host.Steps(3);
        Assert.Equal(["1:begin", "4:begin"], log);
        Assert.True(seq.IsPlaying);

        Host.Steps(4);
        Assert.Equal(["1:begin", "4:begin", "7:end"], log);
        Assert.False(seq.IsPlaying);
    }

    [Fact]
    public void An_inactive_owner_runs_nothing_and_a_later_activation_does_not_resume_the_refused_run()
    {
        var seq = new Sequence(owner).Call(() => Note("ran")).Wait(0.1f).Call(() => Note("late"));
        owner.SceneObject.SetActive(false);

        var routine = seq.Play();

        // Play still returns a routine when the owner is inactive, but one that is already done,
        // so a caller waiting on it is not held up.
        Assert.True(routine.IsDone);
        Assert.False(seq.IsPlaying);
        owner.SceneObject.SetActive(true);
        Host.Steps(20);
        Assert.Empty(log);

        seq.Play();
        Host.Steps(20);
        // The constructor's step and the twenty above make this frame 21; the wait of 0.1 s adds
        // six.
        Assert.Equal(["21:ran", "27:late"], log);
    }

    [Fact]
    public void Deactivating_the_owner_mid_run_ends_the_run()
    {
        var seq = new Sequence(owner).Wait(0.1f).Call(() => Note("after"));
        seq.Play();
        Host.Steps(2);

        // This is frame 3, while the wait would end in frame 7, so the run is cut off before its
        // call.
        owner.SceneObject.SetActive(false);
        Host.Steps(1);
        owner.SceneObject.SetActive(true);
        Host.Steps(20);

        Assert.False(seq.IsPlaying);
        Assert.Empty(log);
    }

    [Fact]
    public void Playing_a_built_sequence_again_and_again_allocates_nothing()
    {
        float sink = 0f;
        bool ready = false;
        var seqs = Enumerable.Range(0, 4).Select(_ => new Sequence(owner)
            .Call(() => ready = !ready)
            .Tween(() => 0.05f, u => u * u, p => sink += p)
            .Wait(0.02f).When(() => ready)
            .Wait(() => 0.02f, unscaled: true)
            .WaitUntil(() => sink > 0f)
            .Call(() => sink -= 0.5f)).ToArray();
        // A full run before measuring, so that what is allocated once on first use is not counted.
        foreach (var s in seqs)
        {
            s.Play();
        }
        Host.Steps(30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // A round makes five Play calls, and each flips ready. The odd number changes its value
        // from one round to the next, so the guarded wait is skipped in some runs and taken in
        // others while allocations are counted.
        for (int round = 0; round < 5; round++)
        {
            foreach (var s in seqs)
            {
                s.Play();
            }
            Host.Steps(3);
            // Restarted mid-run, then run to the end.
            seqs[round % seqs.Length].Play();
            Host.Steps(30);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.All(seqs, s => Assert.False(s.IsPlaying));
    }

    [Fact]
    public void Building_rejects_what_cannot_run()
    {
        var seq = new Sequence(owner);
        // A guard needs a step in front of it, and the sequence is still empty here.
        Assert.Throws<InvalidOperationException>(() => seq.When(() => true));
        Assert.Throws<ArgumentNullException>(() => seq.Call(null!));
        Assert.Throws<ArgumentNullException>(() => seq.Tween(1f, null, null!));
        Assert.Throws<ArgumentNullException>(() => seq.WaitUntil(null!));
        Assert.Throws<ArgumentNullException>(() => new Sequence(null!));
        // The refused calls must not leave a half-built step behind.
        Assert.Equal(0, seq.StepCount);
    }

    /// <summary>
    /// The plain routine that a sequence's wait is measured against.
    /// </summary>
    private static IEnumerator WaitThen(object wait, Action then)
    {
        yield return wait;
        then();
    }

    /// <summary>
    /// Adds nothing to Behaviour; it gives the sequences something to run their routines on.
    /// </summary>
    private sealed class Owner : Behaviour
    {
    }
}
