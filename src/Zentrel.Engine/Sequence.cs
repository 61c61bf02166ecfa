using System.Collections;

namespace Zentrel.Engine;

/// <summary>
/// A timed sequence of steps (tweens, waits, calls, waits for a condition) built once on a behaviour and played again
/// and again as one of its routines, without allocating: the steps, their delegates, the waits it yields and the
/// routine handle it runs on are all made when it is built.
/// <code>
/// punch = new Sequence(this)
///     .Call(CaptureStart)
///     .Tween(() => duration, EaseOut, ApplySquash)
///     .Wait(0.1f).When(() => holds)
///     .Call(Finish);
/// punch.Play();
/// </code>
/// Steps run in order; a step that ends goes straight on to the next within the same frame, so only tweens, waits and
/// unmet conditions take frames. Step callbacks may call <see cref="Stop"/> or <see cref="Play"/> on the sequence.
/// </summary>
public sealed class Sequence : IEnumerator
{
    private readonly Behaviour owner;
    private readonly Routine handle;
    private readonly WaitForSeconds gameWait = new(0f);
    private readonly WaitForSecondsRealtime realWait = new(0f);
    private Step[] steps = new Step[4];
    private int count;
    private int index;
    private bool entered;
    private float elapsed;
    private float length;
    // Bumped by every Play and Stop, so that a step whose callback restarted or stopped the sequence does not go on.
    private int version;
    private bool stepping;
    // Counts the steppings: a Play from a step's callback after the run was stopped runs the sequence anew (nested),
    // and the stepping it interrupted then ends with what that run left.
    private int runs;
    private bool lastResult;

    /// <summary>An empty sequence that runs as a routine of <paramref name="owner"/>, on a handle of its own.</summary>
    public Sequence(Behaviour owner)
    {
        this.owner = owner ?? throw new ArgumentNullException(nameof(owner));
        handle = owner.CreateRoutineHandle();
    }

    /// <summary>The behaviour the sequence runs on.</summary>
    public Behaviour Owner => owner;

    /// <summary>True from <see cref="Play"/> until the last step has ended or the run was stopped.</summary>
    public bool IsPlaying => !handle.IsDone;

    /// <summary>The routine the sequence runs as; done while it is not playing.</summary>
    public Routine Routine => handle;

    /// <summary>How many steps the sequence has.</summary>
    public int StepCount => count;

    object? IEnumerator.Current => current;

    private object? current;

    /// <summary>
    /// A motion over <paramref name="seconds"/> of game time: from the frame the step begins (that frame included),
    /// every frame adds the frame's time and calls <paramref name="apply"/> with the eased progress, the last call with
    /// exactly the ease of 1. A length of zero or less calls nothing.
    /// </summary>
    /// <param name="seconds">The length.</param>
    /// <param name="ease">The curve on the progress (0 to 1), or null for linear.</param>
    /// <param name="apply">Sets the motion's state for an eased progress.</param>
    /// <param name="unscaled">Count real frame time instead of game time (screens that run while the game is paused).</param>
    public Sequence Tween(float seconds, Func<float, float>? ease, Action<float> apply, bool unscaled = false) =>
        Add(new Step(StepKind.Tween) { fixedSeconds = seconds, ease = ease, apply = Required(apply), unscaled = unscaled });

    /// <summary>As <see cref="Tween(float, Func{float, float}?, Action{float}, bool)"/>, with the length read as the step begins.</summary>
    public Sequence Tween(Func<float> seconds, Func<float, float>? ease, Action<float> apply, bool unscaled = false) =>
        Add(new Step(StepKind.Tween) { seconds = Required(seconds), ease = ease, apply = Required(apply), unscaled = unscaled });

    /// <summary>
    /// Waits <paramref name="seconds"/> of game (or, <paramref name="unscaled"/>, real) time, as a routine yielding the
    /// wait does: it ends on the first frame at or after that time, never before the next frame.
    /// </summary>
    public Sequence Wait(float seconds, bool unscaled = false) =>
        Add(new Step(StepKind.Wait) { fixedSeconds = seconds, unscaled = unscaled });

    /// <summary>As <see cref="Wait(float, bool)"/>, with the length read as the step begins.</summary>
    public Sequence Wait(Func<float> seconds, bool unscaled = false) =>
        Add(new Step(StepKind.Wait) { seconds = Required(seconds), unscaled = unscaled });

    /// <summary>Calls <paramref name="action"/> and goes on at once.</summary>
    public Sequence Call(Action action) => Add(new Step(StepKind.Call) { action = Required(action) });

    /// <summary>Goes on in the first frame (from the step's own) in which <paramref name="condition"/> is true.</summary>
    public Sequence WaitUntil(Func<bool> condition) => Add(new Step(StepKind.WaitUntil) { condition = Required(condition) });

    /// <summary>
    /// Makes the step added last conditional: reached while <paramref name="condition"/> is false, it is skipped
    /// without taking a frame.
    /// </summary>
    public Sequence When(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        if (count == 0)
        {
            throw new InvalidOperationException("When applies to the step added last; the sequence has none yet.");
        }
        steps[count - 1].when = condition;
        return this;
    }

    /// <summary>
    /// Plays the sequence from its first step, running at once up to its first wait: a run in progress is stopped
    /// first (from inside one of its own steps, the run starts over from there). Returns the routine it runs as,
    /// already done when the owner's object is inactive (nothing runs then, as for any routine).
    /// </summary>
    public Routine Play()
    {
        if (stepping && !handle.IsDone)
        {
            Rewind();
            return handle;
        }
        if (!handle.IsDone)
        {
            owner.StopRoutine(handle);
        }
        Rewind();
        var routine = owner.StartRoutine(this, handle);
        if (routine != handle)
        {
            // Not started (the object is inactive): nothing of the run is left to go on later.
            Stop();
        }
        return routine;
    }

    /// <summary>Ends the run where it is: no further step runs (a tween stays at its last applied progress).</summary>
    public void Stop()
    {
        version++;
        index = count;
        entered = false;
        current = null;
        if (!stepping && !handle.IsDone)
        {
            owner.StopRoutine(handle);
        }
    }

    private void Rewind()
    {
        version++;
        index = 0;
        entered = false;
        current = null;
    }

    bool IEnumerator.MoveNext()
    {
        bool wasStepping = stepping;
        stepping = true;
        runs++;
        try
        {
            lastResult = Advance();
            return lastResult;
        }
        finally
        {
            stepping = wasStepping;
        }
    }

    void IEnumerator.Reset() => Rewind();

    private bool Advance()
    {
        current = null;
        while (index < count)
        {
            int v = version;
            int r = runs;
            ref var step = ref steps[index];
            if (!entered)
            {
                if (step.when is { } when)
                {
                    bool go = when();
                    if (r != runs)
                    {
                        return lastResult;
                    }
                    if (v != version)
                    {
                        continue;
                    }
                    if (!go)
                    {
                        index++;
                        continue;
                    }
                }
                entered = true;
                switch (step.kind)
                {
                    case StepKind.Call:
                        step.action!();
                        if (r != runs)
                        {
                            return lastResult;
                        }
                        if (v == version)
                        {
                            Next();
                        }
                        continue;
                    case StepKind.Tween:
                        elapsed = 0f;
                        length = step.seconds is { } s ? s() : step.fixedSeconds;
                        if (r != runs)
                        {
                            return lastResult;
                        }
                        if (v != version)
                        {
                            continue;
                        }
                        break;
                    case StepKind.Wait:
                        float wait = step.seconds is { } w ? w() : step.fixedSeconds;
                        if (r != runs)
                        {
                            return lastResult;
                        }
                        if (v != version)
                        {
                            continue;
                        }
                        if (step.unscaled)
                        {
                            realWait.Seconds = wait;
                            current = realWait;
                        }
                        else
                        {
                            gameWait.Seconds = wait;
                            current = gameWait;
                        }
                        return true;
                }
            }
            switch (step.kind)
            {
                case StepKind.Tween:
                    if (elapsed >= length)
                    {
                        Next();
                        continue;
                    }
                    var time = owner.World.Time;
                    elapsed += step.unscaled ? time.UnscaledDeltaTime : time.DeltaTime;
                    float u = elapsed / length;
                    u = u < 0f ? 0f : u > 1f ? 1f : u;
                    step.apply!(step.ease is { } ease ? ease(u) : u);
                    if (r != runs)
                    {
                        return lastResult;
                    }
                    if (v != version)
                    {
                        continue;
                    }
                    return true;
                case StepKind.WaitUntil:
                    bool met = step.condition!();
                    if (r != runs)
                    {
                        return lastResult;
                    }
                    if (v != version)
                    {
                        continue;
                    }
                    if (met)
                    {
                        Next();
                        continue;
                    }
                    return true;
                default:
                    // A wait that was yielded is over.
                    Next();
                    continue;
            }
        }
        return false;
    }

    private void Next()
    {
        index++;
        entered = false;
    }

    private Sequence Add(Step step)
    {
        if (count == steps.Length)
        {
            Array.Resize(ref steps, count * 2);
        }
        steps[count++] = step;
        return this;
    }

    private static T Required<T>(T value) where T : class => value ?? throw new ArgumentNullException(nameof(value));

    private enum StepKind
    {
        Call,
        Tween,
        Wait,
        WaitUntil,
    }

    private struct Step(StepKind kind)
    {
        public readonly StepKind kind = kind;
        public float fixedSeconds;
        public Func<float>? seconds;
        public Func<float, float>? ease;
        public Action<float>? apply;
        public Action? action;
        public Func<bool>? condition;
        public Func<bool>? when;
        public bool unscaled;
    }
}
