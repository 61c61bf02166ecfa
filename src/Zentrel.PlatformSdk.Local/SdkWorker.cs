using Zentrel.Engine;

namespace Zentrel.PlatformSdk.Local;

/// <summary>
/// The SDK's own thread: runs posted jobs one at a time, in order of their due time, never on the game's main
/// thread. The thread ends after a while without work and starts again with the next job. When the process ends
/// (<see cref="StopAll"/>) every worker drops its queue and takes no more work, as the SDK's threads die with it.
/// </summary>
internal sealed class SdkWorker
{
    private const int IdleExitMs = 2000;

    private static readonly List<SdkWorker> Live = new();

    private readonly object gate = new();
    private readonly List<Job> jobs = new();
    private readonly SystemClockSource clock = new();
    private readonly string name;
    private Thread? thread;
    private long nextId;
    private bool running;
    private bool stopped;

    public SdkWorker(string name)
    {
        this.name = name;
        lock (Live)
        {
            Live.Add(this);
        }
    }

    /// <summary>This worker's process ended: it runs nothing more, and what it would still say goes nowhere.</summary>
    public bool Stopped
    {
        get
        {
            lock (gate)
            {
                return stopped;
            }
        }
    }

    /// <summary>Whether any worker has a job queued or running.</summary>
    public static bool AnyWork
    {
        get
        {
            SdkWorker[] all;
            lock (Live)
            {
                all = Live.ToArray();
            }
            foreach (var w in all)
            {
                if (w is null)
                {
                    continue;
                }
                lock (w.gate)
                {
                    if (w.running || w.jobs.Count > 0)
                    {
                        return true;
                    }
                }
            }
            return false;
        }
    }

    /// <summary>
    /// Ends every worker as the end of the process would: queued jobs are dropped, later posts are ignored, and a
    /// job already running is waited for (up to <paramref name="waitMs"/>) so it cannot touch the next process.
    /// </summary>
    public static void StopAll(int waitMs)
    {
        SdkWorker[] all;
        lock (Live)
        {
            all = Live.ToArray();
            Live.Clear();
        }
        var clock = new SystemClockSource();
        double end = clock.MonotonicSeconds + waitMs / 1000.0;
        foreach (var w in all)
        {
            if (w is null)
            {
                continue;
            }
            lock (w.gate)
            {
                w.stopped = true;
                w.jobs.Clear();
                Monitor.PulseAll(w.gate);
                while (w.running && clock.MonotonicSeconds < end)
                {
                    Monitor.Wait(w.gate, 20);
                }
            }
        }
    }

    /// <summary>Queues a job to run after <paramref name="delayMs"/>; returns its id for <see cref="Cancel"/>.</summary>
    public long Post(Action job, int delayMs = 0)
    {
        lock (gate)
        {
            if (stopped)
            {
                return 0;
            }
            var j = new Job(++nextId, clock.MonotonicSeconds + Math.Max(0, delayMs) / 1000.0, job);
            int at = jobs.FindIndex(x => x.Due > j.Due);
            jobs.Insert(at < 0 ? jobs.Count : at, j);
            if (thread is null)
            {
                thread = new Thread(Loop) { IsBackground = true, Name = name };
                thread.Start();
            }
            else
            {
                Monitor.PulseAll(gate);
            }
            return j.Id;
        }
    }

    /// <summary>Drops a job that has not started; false when it already ran or is unknown.</summary>
    public bool Cancel(long id)
    {
        lock (gate)
        {
            return jobs.RemoveAll(j => j.Id == id) > 0;
        }
    }

    private void Loop()
    {
        while (true)
        {
            Job next;
            lock (gate)
            {
                running = false;
                Monitor.PulseAll(gate);
                while (true)
                {
                    if (stopped)
                    {
                        thread = null;
                        return;
                    }
                    if (jobs.Count == 0)
                    {
                        if (!Monitor.Wait(gate, IdleExitMs) && jobs.Count == 0)
                        {
                            thread = null;
                            return;
                        }
                        continue;
                    }
                    double wait = jobs[0].Due - clock.MonotonicSeconds;
                    if (wait <= 0)
                    {
                        next = jobs[0];
                        jobs.RemoveAt(0);
                        running = true;
                        break;
                    }
                    Monitor.Wait(gate, TimeSpan.FromSeconds(Math.Min(wait, IdleExitMs / 1000.0)));
                }
            }
            try
            {
                next.Action();
            }
            catch (Exception e)
            {
                Log.Error("[LocalSdk] worker job failed: " + e.Message);
            }
        }
    }

    private sealed record Job(long Id, double Due, Action Action);
}
