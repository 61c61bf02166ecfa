/*
 * Drives iterator bodies as coroutines: Start runs a body to its first yield, and SetWait turns
 * the yielded value into a wait stored on the Routine handle. On each frame Tick asks Ready
 * whether a wait is over, then has Advance run the body to its next yield. Ended handles stay in
 * the running list, marked done, until Compact drops them after the pass.
 */
using System.Collections;

namespace Zentrel.Engine;

/// <summary>Runs the timed routines of one world, after Update each frame, without allocating.</summary>
internal sealed class RoutineScheduler
{
    private readonly World world;
    /// <summary>
    /// Stepped in list order; may hold ended handles, so readers check IsDone.
    /// </summary>
    private readonly List<Routine> running = new(256);

    public RoutineScheduler(World world)
    {
        this.world = world;
    }

    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < running.Count; i++)
            {
                if (!running[i].IsDone)
                {
                    n++;
                }
            }
            return n;
        }
    }

    public Routine Start(Behaviour owner, IEnumerator body) =>
        Start(owner, body, new Routine { owner = owner }, fresh: true);

    /// <summary>Runs a body on an over handle of the owner's, up to its first wait.</summary>
    public Routine Start(Behaviour owner, IEnumerator body, Routine handle) => Start(owner, body, handle, fresh: false);

    /// <summary>
    /// Rearm stamps the current frame, so Tick cannot step the routine again before the next one.
    /// The handle joins both lists before Advance, so that Finish can take it off the owner's list
    /// if the body ends at once.
    /// </summary>
    private Routine Start(Behaviour owner, IEnumerator body, Routine r, bool fresh)
    {
        r.Rearm(body, world.Time.FrameCount);
        var own = owner.routines ??= new List<Routine>(2);
        // A reused handle that was stopped stays in both lists until the next compaction; it is not added twice.
        if (fresh || !own.Contains(r))
        {
            own.Add(r);
        }
        if (fresh || !running.Contains(r))
        {
            running.Add(r);
        }
        // A routine runs up to its first wait at once, as authored sequences expect.
        Advance(r);
        return r;
    }

    /// <summary>Steps every routine whose wait is over. Returns how many stepped.</summary>
    public int Tick()
    {
        long frame = world.Time.FrameCount;
        int stepped = 0;
        // Routines started by the bodies stepped here are appended past this count and left for a
        // later Tick.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (r.IsDone || r.lastStepFrame == frame)
            {
                continue;
            }
            if (!Ready(r))
            {
                continue;
            }
            r.lastStepFrame = frame;
            Advance(r);
            stepped++;
        }
        // Removing entries inside the loop would shift the indices it walks.
        Compact();
        return stepped;
    }

    private bool Ready(Routine r)
    {
        switch (r.wait)
        {
            case Routine.WaitKind.Frame:
                return true;
            case Routine.WaitKind.GameSeconds:
                return world.Time.GameSeconds >= r.waitUntil - GameTime.WaitTolerance;
            case Routine.WaitKind.RealSeconds:
                return world.Time.RealSeconds >= r.waitUntil - GameTime.WaitTolerance;
            case Routine.WaitKind.Routine:
                // An awaited routine earlier in the list frees its waiter in the same Tick; one
                // later in the list frees it a frame later.
                return r.waitingOn is null || r.waitingOn.IsDone;
            case Routine.WaitKind.Until:
                var c = r.condition;
                return c is null || c() == r.conditionValue;
            default:
                return true;
        }
    }

    private void Advance(Routine r)
    {
        var body = r.body;
        if (body is null)
        {
            return;
        }
        bool more;
        try
        {
            more = body.MoveNext();
        }
        catch (Exception ex)
        {
            // A throwing body ends only its own routine, which also releases any routine waiting
            // on it.
            Log.Error($"Routine on '{r.owner?.SceneObject.Name}' failed: {ex}");
            Finish(r);
            return;
        }
        // A body may stop its own handle while it runs; what it then yields is ignored.
        if (!more || r.IsDone)
        {
            Finish(r);
            return;
        }
        SetWait(r, body.Current);
    }

    private void SetWait(Routine r, object? current)
    {
        r.condition = null;
        r.waitingOn = null;
        switch (current)
        {
            case null:
                r.wait = Routine.WaitKind.Frame;
                break;
            case WaitForSeconds w:
                r.wait = Routine.WaitKind.GameSeconds;
                // Counted from the yield: 2 seconds yielded at game time 10 gives 12, less the
                // tolerance in Ready.
                r.waitUntil = world.Time.GameSeconds + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                r.wait = Routine.WaitKind.RealSeconds;
                r.waitUntil = world.Time.RealSeconds + w.Seconds;
                break;
            case Routine other:
                r.wait = Routine.WaitKind.Routine;
                r.waitingOn = other;
                break;
            case IEnumerator nested:
                r.wait = Routine.WaitKind.Routine;
                // Ready treats a null target as over, so under an inactive owner the nested body
                // is skipped and the parent resumes next frame.
                r.waitingOn = r.owner is not null && r.owner.SceneObject.ActiveInHierarchy ? Start(r.owner, nested) : null;
                break;
            case WaitUntil u:
                r.wait = Routine.WaitKind.Until;
                r.condition = u.Condition;
                r.conditionValue = true;
                break;
            case WaitWhile w:
                r.wait = Routine.WaitKind.Until;
                r.condition = w.Condition;
                r.conditionValue = false;
                break;
            default:
                // Unknown yields wait one frame.
                r.wait = Routine.WaitKind.Frame;
                break;
        }
    }

    private static void Finish(Routine r)
    {
        r.Stop();
        r.owner?.routines?.Remove(r);
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < running.Count; read++)
        {
            var r = running[read];
            if (r.IsDone)
            {
                // Handles ended by Stop alone are still in the owner's list; Finish has already
                // removed the others.
                r.owner?.routines?.Remove(r);
                continue;
            }
            // Survivors slide down in order: A, ended B, C becomes A, C, and the spare last slot
            // is cut off below.
            running[write++] = r;
        }
        if (write < running.Count)
        {
            running.RemoveRange(write, running.Count - write);
        }
    }

    /// <summary>
    /// Stops each handle before dropping it, so code still holding one sees it as done.
    /// </summary>
    public void Clear()
    {
        foreach (var r in running)
        {
            r.Stop();
        }
        running.Clear();
    }
}
