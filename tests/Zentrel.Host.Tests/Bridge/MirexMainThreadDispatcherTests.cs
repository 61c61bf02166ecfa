/*
 * Pins down how MirexMainThreadDispatcher moves work from other threads onto the thread that steps
 * the engine. Each test normally claims the test thread with InitializeOnMainThread, queues work
 * with Enqueue or TryEnqueueBlocking, and then steps the host, whose DispatcherDriver drains the
 * queue. A blocking call from another thread can only finish while the test thread steps, so tests
 * use Pump when the work should run and OnOtherThread, which joins without stepping, when the loop
 * should appear stopped. The dispatcher is static, so every test depends on it having been reset
 * beforehand.
 */
using System.Collections.Concurrent;
using TarnixSDK;
using Zentrel.Engine;

namespace Zentrel.Host.Tests.Bridge;

public sealed class MirexMainThreadDispatcherTests : BridgeFixture
{
    /// <summary>
    /// Read as the instance is built, so that queued work can compare its own thread with the one
    /// that steps the host.
    /// </summary>
    private readonly int mainThread = Environment.CurrentManagedThreadId;

    [Fact]
    public void Sixteen_threads_enqueueing_plain_and_blocking_work_lose_nothing_and_run_it_only_on_the_main_thread()
    {
        // Must come before the producers start: queuing without set-up loses plain work and makes
        // blocking calls throw.
        Assert.True(MirexMainThreadDispatcher.InitializeOnMainThread());
        const int producers = 16, plainEach = 500, blockingEach = 20;
        var ran = new ConcurrentDictionary<(int Producer, int Item), int>();
        var offMain = 0;
        var blockingAnswers = new ConcurrentBag<bool>();
        int finished = 0;
        // Holds all producers at the gate so that they enqueue at the same time rather than one
        // after another.
        using var go = new ManualResetEventSlim(false);

        var threads = Enumerable.Range(0, producers).Select(p => new Thread(() =>
        {
            go.Wait();
            for (int i = 0; i < plainEach + blockingEach; i++)
            {
                // Counting runs per item shows both kinds of error: a lost item has no key, and
                // one run twice has a count of 2.
                var key = (p, i);
                Action work = () =>
                {
                    if (Environment.CurrentManagedThreadId != mainThread)
                    {
                        Interlocked.Increment(ref offMain);
                    }
                    ran.AddOrUpdate(key, 1, (_, n) => n + 1);
                };
                // 520 / 20 = 26, so items 0, 26, up to 494 block: twenty per producer, leaving 500
                // plain ones.
                if (i % ((plainEach + blockingEach) / blockingEach) == 0)
                {
                    // The producer stands still here until the main thread has run the item, so
                    // joining the threads before pumping would stall them all.
                    blockingAnswers.Add(MirexMainThreadDispatcher.TryEnqueueBlocking(work, 30000));
                }
                else
                {
                    MirexMainThreadDispatcher.Enqueue(work);
                }
            }
            Interlocked.Increment(ref finished);
        })).ToList();
        threads.ForEach(t => t.Start());
        go.Set();

        // Both conditions are needed. The queue can be empty for a moment while producers are
        // still adding, and plain items can remain after the last producer has finished.
        Assert.True(Pump(() => Volatile.Read(ref finished) == producers && MirexMainThreadDispatcher.QueuedCount == 0, 60000));
        threads.ForEach(t => t.Join());
        // One more frame gives any wrongly repeated item the chance to show up in the counts.
        Host.Step();

        // 16 producers with 520 items each make 8320 distinct keys.
        Assert.Equal(producers * (plainEach + blockingEach), ran.Count);
        Assert.All(ran.Values, n => Assert.Equal(1, n));
        Assert.Equal(0, offMain);
        Assert.Equal(producers * blockingEach, blockingAnswers.Count);
        Assert.All(blockingAnswers, Assert.True);
    }

    [Fact]
    public void A_blocking_call_that_times_out_while_the_loop_is_stopped_never_runs_its_work_after_resume()
    {
        MirexMainThreadDispatcher.InitializeOnMainThread();
        bool ran = false;

        // The test thread is stuck in Join and steps no frames, so nothing can take the work and
        // the 300 ms limit has to pass.
        bool answer = OnOtherThread(() => MirexMainThreadDispatcher.TryEnqueueBlocking(() => ran = true, 300));

        Assert.False(answer);
        Assert.True(Log.Contains(
            "[TarnixSDK] main-thread dispatch timed out after 300ms (the engine main loop is probably paused); the queued work is discarded on resume",
            LogLevel.Warning));
        // The abandoned item stays in the queue after the timeout; the next frames remove it
        // without running it.
        Assert.Equal(1, MirexMainThreadDispatcher.QueuedCount);
        Host.Steps(3);
        Assert.Equal(0, MirexMainThreadDispatcher.QueuedCount);
        Assert.False(ran);
    }

    [Fact]
    public void Work_the_main_thread_started_before_the_limit_passed_is_waited_for_and_answers_true()
    {
        MirexMainThreadDispatcher.InitializeOnMainThread();
        bool ran = false;
        bool? answer = null;
        // The limit leaves the main thread two seconds to take the work even on a loaded machine; the work
        // outlasts it by half a second.
        var waiter = new Thread(() => answer = MirexMainThreadDispatcher.TryEnqueueBlocking(() =>
        {
            // Runs on the main thread, inside the Step below, so that Step returns only after this
            // sleep.
            Thread.Sleep(2500);
            ran = true;
        }, 2000));
        waiter.Start();
        // Waits without stepping until the item is queued; stepping too early would find an empty
        // queue and leave the item waiting until its limit passed.
        Assert.True(SpinWait.SpinUntil(() => MirexMainThreadDispatcher.QueuedCount == 1, 5000));

        // The main thread takes the work at once; the waiter's limit passes while it runs.
        Host.Step();
        // Joining first makes the waiter's write to answer complete and visible here.
        waiter.Join();

        Assert.True(ran);
        Assert.True(answer);
        // Waiters left behind by earlier tests may time out now; only this waiter's limit is ours to check.
        Assert.False(Log.Contains("[TarnixSDK] main-thread dispatch timed out after 2000ms", LogLevel.Warning));
    }

    [Fact]
    public void Without_a_running_world_set_up_answers_false_and_records_nothing_until_a_world_runs()
    {
        // Creating and disposing a second host leaves no current world, while the fixture's own
        // world still exists and can be made current again below.
        new HeadlessHost().Dispose();
        Assert.Null(World.Current);

        Assert.False(MirexMainThreadDispatcher.InitializeOnMainThread());
        // Returns nothing, so its failure shows only as the logged error; it does not throw.
        MirexMainThreadDispatcher.EnsureExists();
        // The failed attempts must not have claimed this thread, or the later set-up would prove
        // nothing.
        Assert.False(MirexMainThreadDispatcher.IsMainThread);
        Assert.True(Log.Contains("[TarnixSDK] dispatcher initialization needs a running engine world.", LogLevel.Error));

        Host.World.MakeCurrent();
        Assert.True(MirexMainThreadDispatcher.InitializeOnMainThread());
        Assert.True(MirexMainThreadDispatcher.IsMainThread);
    }

    [Fact]
    public void Errors_of_blocking_work_reach_the_waiting_thread_wrapped_and_errors_of_plain_work_are_only_logged()
    {
        MirexMainThreadDispatcher.InitializeOnMainThread();
        Exception? caught = null;
        var waiter = new Thread(() =>
        {
            // An exception that escaped a raw thread would end the test process, so it is caught
            // and handed over for checking.
            try
            {
                MirexMainThreadDispatcher.TryEnqueueBlocking(() => throw new FormatException("bad snapshot"), 30000);
            }
            catch (Exception e)
            {
                caught = e;
            }
        });
        waiter.Start();
        // Steps frames on this thread so that the work runs and throws, until the waiter has
        // received the error and ended.
        Assert.True(Pump(() => !waiter.IsAlive));

        var wrapped = Assert.IsType<InvalidOperationException>(caught);
        Assert.Equal("Mirex main-thread dispatch failed.", wrapped.Message);
        // The original exception is kept as the inner one, so its type and message are not lost in
        // the wrapping.
        Assert.Equal("bad snapshot", Assert.IsType<FormatException>(wrapped.InnerException).Message);

        // Plain work: logged, and the next item still runs in the same frame.
        bool next = false;
        MirexMainThreadDispatcher.Enqueue(() => throw new InvalidOperationException("plain failure"));
        MirexMainThreadDispatcher.Enqueue(() => next = true);
        // A single frame must get past the failing item and still run the one behind it.
        Host.Step();
        Assert.True(next);
        Assert.True(Log.Contains("[TarnixSDK] dispatch error: plain failure", LogLevel.Error));
    }

    [Fact]
    public void On_the_main_thread_blocking_work_runs_inline_and_its_error_passes_unchanged_even_without_a_driver()
    {
        MirexMainThreadDispatcher.InitializeOnMainThread();
        // Without its driver nothing drains the queue, so work that was queued instead of run
        // inline would hit the 1 ms limit.
        SceneObject.DestroyImmediate(Host.World.FindObject("TarnixSdkDispatcher"));
        bool ran = false;

        Assert.True(MirexMainThreadDispatcher.TryEnqueueBlocking(() => ran = true, 1));
        Assert.True(ran);
        // Here the caller sees the FormatException itself, not the InvalidOperationException that
        // a waiting thread gets.
        Assert.Throws<FormatException>(() => MirexMainThreadDispatcher.TryEnqueueBlocking(() => throw new FormatException("x"), 1));
    }

    [Fact]
    public void Work_queued_before_set_up_is_lost_with_a_line_on_standard_error_and_blocking_calls_raise()
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        bool ran = false;
        try
        {
            // Nothing has set up the dispatcher at this point, so the item is dropped instead of
            // being kept for later.
            MirexMainThreadDispatcher.Enqueue(() => ran = true);
        }
        finally
        {
            Console.SetError(old);
        }
        Assert.Contains("[TarnixSDK] dispatcher is not initialized; initialize TarnixSdkMirex on Mirex main thread before callbacks.", err.ToString());
        // The message goes to standard error only; the engine log stays empty.
        Assert.Empty(Log.Entries);

        // OnOtherThread wraps whatever the thread threw in an AggregateException, so the
        // dispatcher's own exception is the inner one.
        var e = Assert.IsType<InvalidOperationException>(Assert.Throws<AggregateException>(
            () => OnOtherThread(() => MirexMainThreadDispatcher.TryEnqueueBlocking(() => { }, 100))).InnerException);
        Assert.Equal("TarnixSDK dispatcher is not initialized on Mirex main thread.", e.Message);

        // Setting up afterwards and stepping must not bring the dropped item back.
        MirexMainThreadDispatcher.InitializeOnMainThread();
        Host.Steps(2);
        Assert.False(ran);
    }

    [Fact]
    public void Work_the_SDK_sends_after_the_world_has_ended_is_dropped_quietly()
    {
        Assert.True(MirexMainThreadDispatcher.InitializeOnMainThread());
        // Set-up has succeeded and only the world is gone, which is what separates this from work
        // queued before set-up: no line is written to standard error.
        Host.World.Dispose();
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        bool ran = false;
        try
        {
            // Queued from another thread, the way a late SDK callback would arrive. The 0 is
            // returned only because OnOtherThread needs a result.
            OnOtherThread(() =>
            {
                MirexMainThreadDispatcher.Enqueue(() => ran = true);
                return 0;
            });
        }
        finally
        {
            Console.SetError(old);
        }
        Assert.Equal("", err.ToString());
        Assert.False(ran);
    }

    [Fact]
    public void The_first_thread_stays_the_main_thread_and_its_driver_survives_scene_loads()
    {
        Host.World.RegisterScene(0, "Main", _ => new SceneObject("Board"));
        Assert.True(MirexMainThreadDispatcher.InitializeOnMainThread());
        // A second thread is turned away with false and the first claim stays as it was.
        Assert.False(OnOtherThread(MirexMainThreadDispatcher.InitializeOnMainThread));
        Assert.True(MirexMainThreadDispatcher.IsMainThread);

        OnOtherThread(() =>
        {
            MirexMainThreadDispatcher.EnsureExists();
            return 0;
        });
        Assert.True(Log.Contains("[TarnixSDK] dispatcher initialization requires Mirex main thread.", LogLevel.Error));

        // The load replaces the scene's objects. A driver that went with them would leave the
        // queue undrained, and a second one beside it would break the single-driver rule.
        Host.World.LoadScene(0);
        Host.Step();
        Assert.Single(Host.World.FindAll<DispatcherDriver>());
        int count = 0;
        MirexMainThreadDispatcher.Enqueue(() => count++);
        Host.Step();
        Assert.Equal(1, count);

        // A driver lost with its object is made again on the next set-up call from the main thread.
        SceneObject.DestroyImmediate(Host.World.FindObject("TarnixSdkDispatcher"));
        Assert.True(MirexMainThreadDispatcher.InitializeOnMainThread());
        Assert.Single(Host.World.FindAll<DispatcherDriver>());
    }

    [Fact]
    public void An_item_that_queues_another_sees_it_run_in_the_same_drain()
    {
        MirexMainThreadDispatcher.InitializeOnMainThread();
        var order = new List<string>();
        MirexMainThreadDispatcher.Enqueue(() =>
        {
            order.Add("first");
            MirexMainThreadDispatcher.Enqueue(() => order.Add("nested"));
        });
        // Queued before any frame runs, so it is ahead of the nested item, which is added only
        // while "first" is running.
        MirexMainThreadDispatcher.Enqueue(() => order.Add("second"));

        Host.Step();

        // The nested item joins the end of the queue, and the drain goes on until the queue is
        // empty instead of stopping at the count it began with.
        Assert.Equal(new[] { "first", "second", "nested" }, order);
    }

    /// <summary>
    /// Timeout.Infinite is -1, so -2 is the nearest value that must be refused.
    /// </summary>
    [Theory]
    [InlineData(-2)]
    [InlineData(int.MinValue)]
    public void A_negative_limit_other_than_infinite_is_refused_before_anything_is_queued(int limit)
    {
        MirexMainThreadDispatcher.InitializeOnMainThread();
        bool ran = false;

        var e = Assert.Throws<AggregateException>(() => OnOtherThread(() => MirexMainThreadDispatcher.TryEnqueueBlocking(() => ran = true, limit)));

        Assert.IsType<ArgumentOutOfRangeException>(e.InnerException);
        // The limit is checked before queuing, so no abandoned item is left for a later frame.
        Assert.Equal(0, MirexMainThreadDispatcher.QueuedCount);
        Host.Steps(2);
        Assert.False(ran);
    }

    [Fact]
    public void An_infinite_limit_waits_until_the_loop_runs_the_work()
    {
        MirexMainThreadDispatcher.InitializeOnMainThread();
        bool ran = false;
        bool? answer = null;
        var waiter = new Thread(() => answer = MirexMainThreadDispatcher.TryEnqueueBlocking(() => ran = true, Timeout.Infinite));
        waiter.Start();

        // The call itself has no limit; Pump's default of 5 seconds keeps a broken dispatcher from
        // hanging the test.
        Assert.True(Pump(() => !waiter.IsAlive));

        Assert.True(answer);
        Assert.True(ran);
    }

    [Fact]
    public void Set_up_adopts_a_driver_already_in_the_scene_instead_of_making_its_own()
    {
        // Added before set-up, on an object with another name, so that finding a driver cannot
        // depend on the dispatcher's own object name.
        var own = new SceneObject("Services").AddComponent<DispatcherDriver>();

        Assert.True(MirexMainThreadDispatcher.InitializeOnMainThread());

        Assert.Same(own, Assert.Single(Host.World.FindAll<DispatcherDriver>()));
        // The dispatcher's own object is missing, so the work below can only have been run by the
        // adopted driver.
        Assert.Null(Host.World.FindObject("TarnixSdkDispatcher"));
        int count = 0;
        MirexMainThreadDispatcher.Enqueue(() => count++);
        Host.Step();
        Assert.Equal(1, count);
    }

    [Fact]
    public void Of_threads_racing_to_set_up_the_dispatcher_exactly_one_becomes_the_main_thread()
    {
        const int racers = 8;
        // The outcome depends on thread timing, so one trial could pass by luck; 200 make an
        // overlap far more likely.
        for (int trial = 0; trial < 200; trial++)
        {
            // Clears the previous winner; otherwise every racer after the first trial would be
            // refused.
            MirexMainThreadDispatcher.ResetForTests();
            // Lets the racers go only once all eight have arrived, so that their calls fall as
            // close together as possible.
            using var start = new Barrier(racers);
            var answers = new bool[racers];
            var ids = new int[racers];
            var threads = Enumerable.Range(0, racers).Select(i => new Thread(() =>
            {
                ids[i] = Environment.CurrentManagedThreadId;
                start.SignalAndWait();
                try
                {
                    answers[i] = MirexMainThreadDispatcher.InitializeOnMainThread();
                }
                catch (InvalidOperationException)
                {
                    // The world belongs to the test thread; a thread that won the race may still fail to add the driver.
                    answers[i] = true;
                }
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());

            // No winner would mean that the claim was lost; two would mean that checking for an
            // owner and becoming it are not one atomic step.
            Assert.Equal(1, answers.Count(a => a));
        }
    }
}
