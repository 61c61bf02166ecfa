using System.Collections;

namespace Zentrel.Engine;

/// <summary>
/// Handle of a timed routine. Yield it from another routine to wait until it ends.
/// </summary>
public sealed class Routine
{
    internal IEnumerator? body;
    internal Behaviour? owner;
    internal WaitKind wait;
    internal double waitUntil;
    internal Func<bool>? condition;
    internal bool conditionValue;
    internal Routine? waitingOn;
    internal long lastStepFrame;
    private bool done;

    internal Routine()
    {
    }

    /// <summary>A handle that is already finished (returned when a routine cannot start).</summary>
    public static Routine Finished { get; } = new() { done = true };

    /// <summary>The behaviour running it.</summary>
    public Behaviour? Owner => owner;

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone => done;

    /// <summary>A handle that is over before it ever ran, for its owner to start routines on.</summary>
    internal static Routine CreateIdle(Behaviour owner) => new() { owner = owner, done = true };

    /// <summary>Makes an over handle run a new body from its start.</summary>
    internal void Rearm(IEnumerator newBody, long frame)
    {
        body = newBody;
        wait = WaitKind.Frame;
        waitUntil = 0;
        condition = null;
        conditionValue = false;
        waitingOn = null;
        lastStepFrame = frame;
        done = false;
    }

    internal void Stop()
    {
        if (done)
        {
            return;
        }
        done = true;
        body = null;
        condition = null;
        waitingOn = null;
    }

    internal enum WaitKind
    {
        Frame,
        GameSeconds,
        RealSeconds,
        Routine,
        Until,
    }
}
