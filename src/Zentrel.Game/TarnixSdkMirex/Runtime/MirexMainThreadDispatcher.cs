using Zentrel.Engine;

namespace TarnixSDK;

/// <summary>
/// Moves work from the SDK's threads onto the engine's main thread. Work is queued from any thread and run by the
/// <see cref="DispatcherDriver"/> every frame; the blocking form waits, with a time limit, until its work has run.
/// </summary>
public static class MirexMainThreadDispatcher
{
    /// <summary>Time limit of <see cref="EnqueueBlocking"/> and of every snapshot request, in milliseconds.</summary>
    public const int MainThreadDispatchTimeoutMs = 10000;

    private const string NotInitializedLine =
        "[TarnixSDK] dispatcher is not initialized; initialize TarnixSdkMirex on Mirex main thread before callbacks.";

    private static readonly Queue<Action> Queue = new();
    private static readonly object Lock = new();
    private static int _mainThreadId = -1;
    private static volatile DispatcherDriver? _driver;

    /// <summary>
    /// The limit <see cref="EnqueueBlocking"/> and the snapshot requests wait; <see cref="MainThreadDispatchTimeoutMs"/>
    /// in the game, shortened by tests so that a time-out does not take ten real seconds.
    /// </summary>
    internal static int BlockingLimitMs { get; set; } = MainThreadDispatchTimeoutMs;

    /// <summary>True when the calling thread is the recorded main thread.</summary>
    public static bool IsMainThread => MainThreadId == Environment.CurrentManagedThreadId;

    private static int MainThreadId => Volatile.Read(ref _mainThreadId);

    /// <summary>
    /// Sets the dispatcher up from the calling thread, which becomes the main thread for the life of the process.
    /// False when another thread was recorded before, or when no world runs to carry the driver (nothing is
    /// recorded then, so a later call once the world runs can still succeed).
    /// </summary>
    public static bool InitializeOnMainThread()
    {
        int me = Environment.CurrentManagedThreadId;
        int recorded = MainThreadId;
        if (recorded != -1 && recorded != me)
        {
            return false;
        }
        if (recorded == me && _driver.Alive())
        {
            return true;
        }
        var world = World.Current;
        if (world is null)
        {
            return false;
        }
        // One atomic claim: of threads racing to set up, only the first becomes the main thread.
        recorded = Interlocked.CompareExchange(ref _mainThreadId, me, -1);
        if (recorded != -1 && recorded != me)
        {
            return false;
        }
        if (_driver.Alive())
        {
            return true;
        }
        var driver = world.FindFirst<DispatcherDriver>();
        if (driver is null)
        {
            var host = new SceneObject("TarnixSdkDispatcher");
            SceneObject.DontDestroyOnLoad(host);
            driver = host.AddComponent<DispatcherDriver>();
        }
        _driver = driver;
        return true;
    }

    /// <summary>Sets the dispatcher up; off the main thread it logs an error instead.</summary>
    public static void EnsureExists()
    {
        if (!InitializeOnMainThread())
        {
            Log.Error(World.Current is null && MainThreadId == -1
                ? "[TarnixSDK] dispatcher initialization needs a running engine world."
                : "[TarnixSDK] dispatcher initialization requires Mirex main thread.");
        }
    }

    /// <summary>Queues work for the main thread and returns at once. Before set-up the work is dropped.</summary>
    public static void Enqueue(Action? action)
    {
        if (action is null)
        {
            return;
        }
        if (_driver.Alive() && MainThreadId != -1)
        {
            lock (Lock)
            {
                Queue.Enqueue(action);
            }
            return;
        }
        if (MainThreadId != -1)
        {
            // Set up once and its world has ended since: the app is closing, and what the SDK still sends is
            // delivered again at the next start if it matters.
            return;
        }
        // Standard error on purpose: this fires before anything (the log included) may be set up.
        Console.Error.WriteLine(NotInitializedLine);
    }

    /// <summary><see cref="TryEnqueueBlocking"/> with <see cref="MainThreadDispatchTimeoutMs"/>, its answer discarded.</summary>
    public static void EnqueueBlocking(Action? action) => TryEnqueueBlocking(action, BlockingLimitMs);

    /// <summary>
    /// Runs the work on the main thread and waits for it, at most <paramref name="timeoutMilliseconds"/>
    /// (<see cref="Timeout.Infinite"/> for no limit). The work is claimed once, either by the main thread that
    /// starts it or by the waiter that gives up: false means it was given up and will never run; work the main
    /// thread had already started when the limit passed is waited for and counts as done. On the main thread
    /// the work runs at once. An error of the work reaches the
    /// caller wrapped in "Mirex main-thread dispatch failed." (unwrapped on the main thread).
    /// </summary>
    public static bool TryEnqueueBlocking(Action? action, int timeoutMilliseconds)
    {
        if (action is null)
        {
            return true;
        }
        if (IsMainThread)
        {
            action();
            return true;
        }
        // Checked before queueing: a refused wait must not leave work behind that runs later.
        ArgumentOutOfRangeException.ThrowIfLessThan(timeoutMilliseconds, Timeout.Infinite);
        if (!_driver.Alive() || MainThreadId == -1)
        {
            throw new InvalidOperationException("TarnixSDK dispatcher is not initialized on Mirex main thread.");
        }
        var pending = new PendingDispatch(action);
        lock (Lock)
        {
            Queue.Enqueue(pending.Run);
        }
        if (!pending.Done.Wait(timeoutMilliseconds))
        {
            if (!pending.TryCancel())
            {
                // The main thread took it just in time: it is changing the game now, so its outcome is the answer.
                pending.Done.Wait();
                return Finish(pending);
            }
            Log.Warning("[TarnixSDK] main-thread dispatch timed out after " + timeoutMilliseconds.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + "ms (the engine main loop is probably paused); the queued work is discarded on resume");
            return false;
        }
        return Finish(pending);
    }

    private static bool Finish(PendingDispatch pending)
    {
        if (pending.DispatchError is { } error)
        {
            throw new InvalidOperationException("Mirex main-thread dispatch failed.", error);
        }
        return true;
    }

    /// <summary>
    /// Runs queued work until the queue is empty, taking one item at a time under the lock; work queued meanwhile
    /// runs in the same drain. Returns how many items ran. Called by the driver on the main thread.
    /// </summary>
    internal static int Drain()
    {
        int ran = 0;
        while (true)
        {
            Action item;
            lock (Lock)
            {
                if (Queue.Count == 0)
                {
                    return ran;
                }
                item = Queue.Dequeue();
            }
            ran++;
            try
            {
                item();
            }
            catch (Exception e)
            {
                Log.Error("[TarnixSDK] dispatch error: " + e.Message);
            }
        }
    }

    /// <summary>Items waiting in the queue.</summary>
    internal static int QueuedCount
    {
        get
        {
            lock (Lock)
            {
                return Queue.Count;
            }
        }
    }

    /// <summary>Forgets the main thread, the driver and the queue, for a test that starts from a fresh process.</summary>
    internal static void ResetForTests()
    {
        lock (Lock)
        {
            Queue.Clear();
        }
        Volatile.Write(ref _mainThreadId, -1);
        _driver = null;
        BlockingLimitMs = MainThreadDispatchTimeoutMs;
    }

    /// <summary>One blocking request, claimed exactly once: pending, then started (main thread) or cancelled (waiter).</summary>
    private sealed class PendingDispatch
    {
        private const int Pending = 0;
        private const int Started = 1;
        private const int Cancelled = 2;

        private readonly Action action;
        private int state = Pending;
        public readonly ManualResetEventSlim Done = new(false);
        public volatile Exception? DispatchError;

        public PendingDispatch(Action action)
        {
            this.action = action;
        }

        /// <summary>The waiter gives up; false when the main thread has already started the work.</summary>
        public bool TryCancel() => Interlocked.CompareExchange(ref state, Cancelled, Pending) == Pending;

        public void Run()
        {
            try
            {
                if (Interlocked.CompareExchange(ref state, Started, Pending) != Pending)
                {
                    return;
                }
                action();
            }
            catch (Exception e)
            {
                DispatchError = e;
            }
            finally
            {
                Done.Set();
            }
        }
    }
}
