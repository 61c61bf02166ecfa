using System.Collections;
using Zentrel.Engine;

namespace Zentrel.Game.Host;

/// <summary>
/// Gives the static services timed routines: a component on a scene object of its own ("[CoroutineHost]") that is
/// made on first use and kept across scene loads. Delays count real time, so a paused game (time scale 0) does not
/// hold back a retry or a timeout. They wait on the world's unscaled clock, or on <see cref="RealClock"/> when one is
/// set: a headless run steps frames far faster than the SDK answers, and its timeouts must still mean seconds.
/// </summary>
public sealed class CoroutineHost : Behaviour
{
    public const string ObjectName = "[CoroutineHost]";

    private static CoroutineHost? instance;

    /// <summary>The clock delays are measured on instead of the world's unscaled time; null for the world's.</summary>
    public static IClockSource? RealClock { get; set; }

    /// <summary>The host component, made on first use (again when its object was destroyed).</summary>
    public static CoroutineHost Instance
    {
        get
        {
            if (!instance.Alive() || instance.SceneObject.World is not { IsDisposed: false } w || w != World.Current)
            {
                var obj = new SceneObject(ObjectName);
                SceneObject.DontDestroyOnLoad(obj);
                instance = obj.AddComponent<CoroutineHost>();
            }
            return instance;
        }
    }

    /// <summary>Seconds of real time on the clock the delays wait on (only differences between two readings mean anything).</summary>
    public static double RealTime => RealClock is { } clock ? clock.MonotonicSeconds : Time.UnscaledTime;

    /// <summary>Starts a timed routine on the host.</summary>
    public static Routine Run(IEnumerator routine) => Instance.StartRoutine(routine);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="seconds"/> of real time, unless the handle is killed first.</summary>
    public static Delay After(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var delay = new Delay();
        delay.routine = Run(Wait(delay, seconds, action));
        return delay;
    }

    /// <summary>Something to yield from a routine that waits <paramref name="seconds"/> of real time.</summary>
    public static object WaitReal(float seconds)
    {
        if (RealClock is not { } clock)
        {
            return new WaitForSecondsRealtime(seconds);
        }
        double end = clock.MonotonicSeconds + seconds;
        return new WaitUntil(() => clock.MonotonicSeconds >= end);
    }

    private static IEnumerator Wait(Delay delay, float seconds, Action action)
    {
        yield return WaitReal(seconds);
        delay.routine = null;
        if (!delay.killed)
        {
            action();
        }
    }

    /// <summary>Forgets the host (tests start each world without one).</summary>
    internal static void ResetForTests()
    {
        instance = null;
        RealClock = null;
    }

    /// <summary>The handle of one <see cref="After"/>.</summary>
    public sealed class Delay
    {
        internal Routine? routine;
        internal bool killed;

        /// <summary>True once <see cref="Kill"/> was called.</summary>
        public bool Killed => killed;

        /// <summary>True while the wait runs (not yet called, not killed).</summary>
        public bool Pending => routine is { IsDone: false };

        /// <summary>The action will not be called; the wait stops.</summary>
        public void Kill()
        {
            killed = true;
            if (routine is { } r && instance.Alive())
            {
                instance.StopRoutine(r);
            }
            routine = null;
        }
    }
}
