using Zentrel.Engine;

namespace Zentrel.PlatformSdk.Local;

/// <summary>
/// The SDK's own thread: runs posted jobs one at a time, in order of their due time, never on the game's main
/// thread. The thread ends after a while without work and starts again with the next job.
/// </summary>
internal sealed class SdkWorker
{
    private const int IdleExitMs = 2000;

    private readonly object gate = new();
    private readonly List<Job> jobs = new();
    private readonly SystemClockSource clock = new();
    private readonly string name;
    private Thread? thread;
    private long nextId;

    public SdkWorker(string name)
    {
        this.name = name;
    }

    /// <summary>Queues a job to run after <paramref name="delayMs"/>; returns its id for <see cref="Cancel"/>.</summary>
    public long Post(Action job, int delayMs = 0)
    {
        lock (gate)
        {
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
                while (true)
                {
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
