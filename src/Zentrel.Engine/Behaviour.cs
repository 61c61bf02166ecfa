using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Zentrel.Engine;

/// <summary>
/// A component with a life cycle. The loop calls, per frame and in this order: Awake and OnEnable as the
/// behaviour enters the active scene, Start once before its first Update, FixedUpdate per fixed step,
/// OnMouseDown, Update, timed routines, LateUpdate. OnDisable and OnDestroy come on deactivation and destroy.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal bool started;
    internal bool startQueued;
    internal bool enabledCalled;
    internal int updateSlot = -1;
    internal int lateSlot = -1;
    internal int fixedSlot = -1;
    internal List<Routine>? routines;
    // Handles made by CreateRoutineHandle: the routine list keeps room for all of them running at once.
    internal int routineHandles;

    /// <summary>Whether the behaviour takes part in the frame; OnEnable/OnDisable follow changes.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            // Templates and unattached components only remember the flag.
            owner?.World?.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && owner is not null && owner.ActiveInHierarchy && !destroyed;

    internal override void ResetEngineStateForClone()
    {
        started = false;
        startQueued = false;
        enabledCalled = false;
        updateSlot = -1;
        lateSlot = -1;
        fixedSlot = -1;
        routines = null;
        routineHandles = 0;
    }

    /// <summary>Once, when the behaviour first enters the active scene.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Each time it becomes enabled and active.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Once, before its first Update.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Each fixed step of 0.02 s game time.</summary>
    protected internal virtual void FixedUpdate()
    {
    }

    /// <summary>Every frame.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Every frame after routines.</summary>
    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>Each time it stops being enabled and active.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>When destroyed (only if it was awoken).</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>The app was paused (true) or resumed (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>The app is quitting.</summary>
    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>The mouse's primary button went down over a collider of this object.</summary>
    protected internal virtual void OnMouseDown()
    {
    }

    /// <summary>
    /// Starts a timed routine on this behaviour. It runs at once up to its first wait, then resumes
    /// after Update each frame its wait is over. Returns a done handle when the object is inactive.
    /// </summary>
    public Routine StartRoutine(IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var world = owner?.World;
        if (world is null || !IsActiveAndEnabledForRoutines())
        {
            Log.Warning($"Routine on '{owner?.Name}' not started: its object is inactive.");
            return Routine.Finished;
        }
        return world.Routines.Start(this, body);
    }

    /// <summary>
    /// A handle of this behaviour's own for <see cref="StartRoutine(IEnumerator, Routine)"/>: made once (at Awake, say),
    /// it runs one routine after another without the start making anything, even with all of this behaviour's
    /// handles running at once.
    /// </summary>
    public Routine CreateRoutineHandle()
    {
        routines ??= new List<Routine>(2);
        routineHandles++;
        // Room for every handle and a couple of routines of their own besides.
        if (routines.Capacity < routineHandles + 2)
        {
            routines.Capacity = routineHandles + 2;
        }
        return Routine.CreateIdle(this);
    }

    /// <summary>
    /// Starts a routine on a handle from <see cref="CreateRoutineHandle"/> whose last routine is over (finished or
    /// stopped); otherwise as <see cref="StartRoutine(IEnumerator)"/>. Whoever holds the handle sees the new routine.
    /// </summary>
    public Routine StartRoutine(IEnumerator body, Routine handle)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(handle);
        if (handle.Owner != this || !handle.IsDone)
        {
            throw new InvalidOperationException("A routine handle is reused only by the behaviour that made it, once its routine is over.");
        }
        var world = owner?.World;
        if (world is null || !IsActiveAndEnabledForRoutines())
        {
            Log.Warning($"Routine on '{owner?.Name}' not started: its object is inactive.");
            return Routine.Finished;
        }
        return world.Routines.Start(this, body, handle);
    }

    /// <summary>Stops one routine started on this behaviour; null or finished handles are ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this)
        {
            return;
        }
        routine.Stop();
    }

    /// <summary>Stops every routine running on this behaviour.</summary>
    public void StopAllRoutines()
    {
        if (routines is null)
        {
            return;
        }
        for (int i = routines.Count - 1; i >= 0; i--)
        {
            routines[i].Stop();
        }
        routines.Clear();
    }

    // Routines run while the object is active, even if the behaviour itself is disabled (as authored scenes expect).
    private bool IsActiveAndEnabledForRoutines() => owner is not null && owner.ActiveInHierarchy && !destroyed;

    internal World World => owner?.World ?? throw new InvalidOperationException("Behaviour is not in a world.");

    internal static LifecycleMask MaskOf(Type type) => Masks.GetOrAdd(type, ComputeMask);

    private static readonly ConcurrentDictionary<Type, LifecycleMask> Masks = new();

    private static LifecycleMask ComputeMask(Type t)
    {
        LifecycleMask m = 0;
        if (Overrides(t, nameof(Update))) m |= LifecycleMask.Update;
        if (Overrides(t, nameof(LateUpdate))) m |= LifecycleMask.LateUpdate;
        if (Overrides(t, nameof(FixedUpdate))) m |= LifecycleMask.FixedUpdate;
        if (Overrides(t, nameof(OnMouseDown))) m |= LifecycleMask.MouseDown;
        return m;
    }

    private static bool Overrides(Type t, string name)
    {
        var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }

    [Flags]
    internal enum LifecycleMask
    {
        Update = 1,
        LateUpdate = 2,
        FixedUpdate = 4,
        MouseDown = 8,
    }
}
