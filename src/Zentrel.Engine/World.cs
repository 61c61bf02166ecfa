using Zentrel.Engine.Physics;
using Zentrel.Engine.Rendering;

namespace Zentrel.Engine;

/// <summary>
/// One running game: the scene, its objects and components, the clocks, the routines, input, physics and
/// the frame loop. The frame order is written down once, in <see cref="Step"/>.
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic]
    private static World? threadCurrent;
    private static World? globalCurrent;

    private readonly List<SceneObject> roots = new(64);
    private readonly Dictionary<Type, List<Component>> byType = new();
    private readonly Dictionary<Type, Type[]> assignableTypes = new();
    private int registeredTypeVersion;
    private readonly Dictionary<Type, int> assignableVersion = new();
    private readonly List<Behaviour> updateList = new(1024);
    private readonly List<Behaviour> lateList = new(256);
    private readonly List<Behaviour> fixedList = new(128);
    private readonly List<Behaviour> startQueue = new(256);
    private readonly List<Behaviour> startBatch = new(256);
    private readonly List<PendingDestroy> destroyQueue = new(64);
    private readonly List<PendingDestroy> destroyBatch = new(64);
    private readonly Dictionary<int, SceneBuilder> scenes = new();
    private readonly List<IFrameStage> pointerStages = new();
    private readonly List<IFrameStage> frameStartStages = new();
    private int hierarchyVersion = 1;
    private int orderVersion;
    private int? pendingScene;
    private bool stepping;
    private bool disposed;
    private int updateHoles;
    private int lateHoles;
    private int fixedHoles;

    /// <summary>Creates a world and makes it current.</summary>
    public World(IClockSource? clock = null, IInputSource? input = null)
    {
        Time = new GameTime(clock ?? new ManualClockSource());
        Input = new InputState();
        InputSource = input;
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld(this);
        MakeCurrent();
    }

    /// <summary>The world game code talks to (set on creation; tests may switch).</summary>
    public static World? Current => threadCurrent ?? globalCurrent;

    /// <summary>Makes this world the current one for every thread.</summary>
    public void MakeCurrent()
    {
        globalCurrent = this;
        threadCurrent = null;
    }

    /// <summary>No world is current any more (a fresh process state); the worlds themselves are left alone.</summary>
    internal static void ForgetCurrent()
    {
        globalCurrent = null;
        threadCurrent = null;
    }

    /// <summary>Clocks of this world.</summary>
    public GameTime Time { get; }

    /// <summary>Input state of the current frame.</summary>
    public InputState Input { get; }

    /// <summary>Where input comes from each frame (a window backend or a scripted source).</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>Draws the frame (null headless).</summary>
    public IRenderer? Renderer { get; set; }

    /// <summary>Colliders, ray casts and rigid bodies.</summary>
    public PhysicsWorld Physics { get; }

    internal RoutineScheduler Routines { get; }

    /// <summary>Build index of the scene loaded last (-1 before the first load).</summary>
    public int ActiveSceneIndex { get; private set; } = -1;

    /// <summary>Name of the scene loaded last.</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Raised after a scene load finished, with the build index.</summary>
    public event Action<int>? SceneLoaded;

    /// <summary>Raised at the start of a scene load, before objects are destroyed.</summary>
    public event Action<int>? SceneUnloading;

    /// <summary>Root objects of the scene in order (survivors included).</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Number of running timed routines.</summary>
    public int RoutineCount => Routines.Count;

    /// <summary>True when a scene load waits for the next frame.</summary>
    public bool SceneLoadPending => pendingScene.HasValue;

    /// <summary>True once the world has been disposed.</summary>
    public bool IsDisposed => disposed;

    /// <summary>Why the first scene build that failed did so, or null while every scene has built.</summary>
    public string? SceneBuildFailure { get; private set; }

    /// <summary>Set when the app has been asked to quit.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the app to quit after the current frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    // ---------------------------------------------------------------- scenes

    /// <summary>Registers a scene builder under a build index.</summary>
    public void RegisterScene(int buildIndex, string name, Action<World> build)
    {
        scenes[buildIndex] = new SceneBuilder(name, build);
    }

    /// <summary>True when a scene is registered under the index.</summary>
    public bool HasScene(int buildIndex) => scenes.ContainsKey(buildIndex);

    /// <summary>Build index of the scene registered under the name (ordinal), or -1.</summary>
    public int FindSceneIndex(string name)
    {
        foreach (var kv in scenes)
        {
            if (kv.Value.Name == name)
            {
                return kv.Key;
            }
        }
        return -1;
    }

    /// <summary>Asks for a scene load; it is carried out at the start of the next frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!scenes.ContainsKey(buildIndex))
        {
            Log.Error($"[World] No scene with build index {buildIndex}.");
            return;
        }
        pendingScene = buildIndex;
    }

    /// <summary>Carries out a pending scene load now (between frames); the loop calls this itself.</summary>
    public void ApplyPendingSceneLoad()
    {
        if (pendingScene is not int index)
        {
            return;
        }
        pendingScene = null;
        var builder = scenes[index];
        Raise(SceneUnloading, index, nameof(SceneUnloading));
        var doomed = new List<SceneObject>();
        foreach (var r in roots)
        {
            if (!r.SurvivesSceneLoad)
            {
                doomed.Add(r);
            }
        }
        foreach (var r in doomed)
        {
            DestroyNow(r);
        }
        ActiveSceneIndex = index;
        ActiveSceneName = builder.Name;
        try
        {
            builder.Build(this);
        }
        catch (Exception ex)
        {
            // Keep what was built; a broken builder must not take the loop down, but the run must hear of it.
            Log.Error($"[World] Building scene {index} ({builder.Name}) failed: {ex}");
            SceneBuildFailure ??= $"scene {index} ({builder.Name}) could not be built: {ex.Message}";
        }
        Raise(SceneLoaded, index, nameof(SceneLoaded));
    }

    private static void Raise(Action<int>? handlers, int index, string what)
    {
        if (handlers is null)
        {
            return;
        }
        // One failing listener must not keep the others from hearing of the load.
        foreach (var h in handlers.GetInvocationList())
        {
            try
            {
                ((Action<int>)h)(index);
            }
            catch (Exception ex)
            {
                Log.Error($"[World] {what} listener failed: {ex}");
            }
        }
    }

    // ---------------------------------------------------------------- frame

    /// <summary>Registers a stage that runs right after input is polled (UI layout, async completions).</summary>
    public void AddFrameStartStage(IFrameStage stage) => frameStartStages.Add(stage);

    /// <summary>Registers a pointer stage (the UI event system); it runs before colliders get OnMouseDown.</summary>
    public void AddPointerStage(IFrameStage stage) => pointerStages.Add(stage);

    /// <summary>Removes a stage added earlier.</summary>
    public void RemoveStage(IFrameStage stage)
    {
        pointerStages.Remove(stage);
        frameStartStages.Remove(stage);
    }

    /// <summary>
    /// Steps one frame of <paramref name="unscaledDeltaTime"/> real seconds. Order: input poll, pending scene
    /// load, Start, fixed steps (FixedUpdate then physics), pointer events (UI first, then OnMouseDown), Update,
    /// routines, LateUpdate, draw, end-of-frame destroy.
    /// </summary>
    public void Step(float unscaledDeltaTime)
    {
        if (stepping)
        {
            throw new InvalidOperationException("World.Step is not re-entrant.");
        }
        MakeCurrent();
        stepping = true;
        try
        {
            AdvanceClocks(unscaledDeltaTime);

            Input.BeginFrame();
            InputSource?.Poll(Input);
            Input.EndPoll();
            for (int i = 0; i < frameStartStages.Count; i++)
            {
                frameStartStages[i].Run(this);
            }

            ApplyPendingSceneLoad();

            RunStarts();

            RunFixedSteps();

            for (int i = 0; i < pointerStages.Count; i++)
            {
                pointerStages[i].Run(this);
            }
            DispatchMouseDown();

            RunList(updateList, Behaviour.LifecycleMask.Update);
            Routines.Tick();
            RunList(lateList, Behaviour.LifecycleMask.LateUpdate);

            Renderer?.Render(this);

            RunDestroys();
            CompactLists();
        }
        finally
        {
            stepping = false;
        }
    }

    private void AdvanceClocks(float unscaledDeltaTime)
    {
        if (!(unscaledDeltaTime >= 0f) || float.IsPositiveInfinity(unscaledDeltaTime))
        {
            unscaledDeltaTime = 0f;
        }
        var t = Time;
        if (t.Source is ManualClockSource manual)
        {
            manual.Advance(unscaledDeltaTime);
        }
        float clamped = MathF.Min(unscaledDeltaTime, t.MaximumDeltaTime);
        t.FrameCount++;
        t.UnscaledDeltaTime = unscaledDeltaTime;
        t.RealSeconds += unscaledDeltaTime;
        t.DeltaTime = clamped * t.TimeScale;
        t.GameSeconds += t.DeltaTime;
    }

    private void RunStarts()
    {
        // Starts queued while starting run in the same pass, still before any Update of theirs.
        while (startQueue.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            for (int i = 0; i < startBatch.Count; i++)
            {
                var b = startBatch[i];
                b.startQueued = false;
                if (b.started || b.destroyed || !b.IsActiveAndEnabled)
                {
                    continue;
                }
                b.started = true;
                Invoke(b, static x => x.Start(), "Start");
            }
        }
        startBatch.Clear();
    }

    private void RunFixedSteps()
    {
        var t = Time;
        t.FixedAccumulator += t.DeltaTime;
        int steps = 0;
        float frameDelta = t.DeltaTime;
        while (t.FixedAccumulator >= GameTime.FixedStep - 1e-6)
        {
            if (steps >= t.MaxFixedStepsPerFrame)
            {
                // Drop the backlog instead of spiralling.
                t.FixedAccumulator = 0;
                break;
            }
            t.FixedAccumulator -= GameTime.FixedStep;
            t.FixedSeconds += GameTime.FixedStep;
            t.DeltaTime = GameTime.FixedStep;
            RunList(fixedList, Behaviour.LifecycleMask.FixedUpdate);
            Physics.FixedStep(GameTime.FixedStep);
            steps++;
        }
        if (t.FixedAccumulator < 0)
        {
            t.FixedAccumulator = 0;
        }
        t.DeltaTime = frameDelta;
    }

    private void DispatchMouseDown()
    {
        if (!Input.GetMouseButtonDown(0) || Input.PressCapturedByUi)
        {
            return;
        }
        var cam = Camera.Main;
        if (cam is null)
        {
            return;
        }
        var ray = cam.ScreenPointToRay(Input.MousePosition);
        if (!Physics.Raycast(ray, out var hit, float.PositiveInfinity))
        {
            return;
        }
        var obj = hit.Collider.SceneObject;
        var comps = obj.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && b.IsActiveAndEnabled && b.started && (Behaviour.MaskOf(b.GetType()) & Behaviour.LifecycleMask.MouseDown) != 0)
            {
                Invoke(b, static x => x.OnMouseDown(), "OnMouseDown");
            }
        }
    }

    private void RunList(List<Behaviour> list, Behaviour.LifecycleMask kind)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is null || !b.started || !b.Enabled || b.destroyed)
            {
                continue;
            }
            try
            {
                switch (kind)
                {
                    case Behaviour.LifecycleMask.Update:
                        b.Update();
                        break;
                    case Behaviour.LifecycleMask.LateUpdate:
                        b.LateUpdate();
                        break;
                    case Behaviour.LifecycleMask.FixedUpdate:
                        b.FixedUpdate();
                        break;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"{kind} of {b} failed: {ex}");
            }
        }
    }

    private static void Invoke(Behaviour b, Action<Behaviour> call, string what)
    {
        try
        {
            call(b);
        }
        catch (Exception ex)
        {
            Log.Error($"{what} of {b} failed: {ex}");
        }
    }

    // ---------------------------------------------------------------- life cycle

    internal void Register(Component c)
    {
        if (c.registryIndex >= 0)
        {
            return;
        }
        var type = c.GetType();
        if (!byType.TryGetValue(type, out var list))
        {
            list = new List<Component>(16);
            byType[type] = list;
            registeredTypeVersion++;
        }
        c.registryIndex = list.Count;
        list.Add(c);
        orderVersion = 0;
        c.OnAttachedToWorld();
    }

    internal void Unregister(Component c)
    {
        if (c.registryIndex < 0)
        {
            return;
        }
        var list = byType[c.GetType()];
        int i = c.registryIndex;
        int last = list.Count - 1;
        if (i != last)
        {
            list[i] = list[last];
            list[i].registryIndex = i;
        }
        list.RemoveAt(last);
        c.registryIndex = -1;
        orderVersion = 0;
        c.OnDetachedFromWorld();
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is Behaviour b && c.owner!.ActiveInHierarchy)
        {
            Activate(b);
        }
    }

    internal void OnEnteredWorld(SceneObject root)
    {
        MarkHierarchyChanged();
        if (root.ActiveInHierarchy)
        {
            ActivateTree(root);
        }
    }

    internal void AddRoot(SceneObject o)
    {
        roots.Add(o);
        MarkHierarchyChanged();
    }

    internal void RemoveRoot(SceneObject o)
    {
        roots.Remove(o);
        MarkHierarchyChanged();
    }

    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        roots.Remove(o);
        roots.Insert(System.Math.Clamp(index, 0, roots.Count), o);
        MarkHierarchyChanged();
    }

    internal void MarkHierarchyChanged()
    {
        hierarchyVersion++;
        orderVersion = 0;
    }

    /// <summary>Activation of a behaviour whose object is (now) active: Awake once, then OnEnable if enabled.</summary>
    private void Activate(Behaviour b)
    {
        if (b.destroyed || b.pendingDestroy)
        {
            return;
        }
        if (!b.awoken)
        {
            b.awoken = true;
            Invoke(b, static x => x.Awake(), "Awake");
            if (b.destroyed || !b.owner!.ActiveInHierarchy)
            {
                return;
            }
        }
        if (b.Enabled && !b.enabledCalled)
        {
            Enable(b);
        }
    }

    private void Enable(Behaviour b)
    {
        b.enabledCalled = true;
        AddToLists(b);
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            startQueue.Add(b);
        }
        Invoke(b, static x => x.OnEnable(), "OnEnable");
    }

    private void Disable(Behaviour b, bool objectDeactivated)
    {
        if (!b.enabledCalled)
        {
            return;
        }
        b.enabledCalled = false;
        RemoveFromLists(b);
        if (objectDeactivated)
        {
            b.StopAllRoutines();
        }
        Invoke(b, static x => x.OnDisable(), "OnDisable");
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b.owner is null || b.owner.world != this || !b.owner.ActiveInHierarchy)
        {
            return;
        }
        if (b.Enabled)
        {
            Activate(b);
        }
        else
        {
            Disable(b, objectDeactivated: false);
        }
    }

    internal void OnActiveChanged(SceneObject o, bool wasActiveInHierarchy, bool selfFlagChanged = true)
    {
        bool now = o.ActiveInHierarchy;
        if (now == wasActiveInHierarchy)
        {
            return;
        }
        if (now)
        {
            ActivateTree(o);
        }
        else
        {
            DeactivateTree(o);
        }
    }

    private void ActivateTree(SceneObject o)
    {
        if (!o.ActiveSelf)
        {
            return;
        }
        // Copy: Awake may add components or children.
        var comps = o.components.ToArray();
        foreach (var c in comps)
        {
            if (c is Behaviour b && !b.destroyed && o.ActiveInHierarchy)
            {
                Activate(b);
            }
        }
        foreach (var child in o.Transform.children.ToArray())
        {
            if (o.ActiveInHierarchy)
            {
                ActivateTree(child.SceneObject);
            }
        }
    }

    private void DeactivateTree(SceneObject o)
    {
        foreach (var c in o.components.ToArray())
        {
            if (c is Behaviour b)
            {
                Disable(b, objectDeactivated: true);
                b.StopAllRoutines();
            }
        }
        foreach (var child in o.Transform.children.ToArray())
        {
            DeactivateTree(child.SceneObject);
        }
    }

    private void AddToLists(Behaviour b)
    {
        var mask = Behaviour.MaskOf(b.GetType());
        if ((mask & Behaviour.LifecycleMask.Update) != 0 && b.updateSlot < 0)
        {
            b.updateSlot = updateList.Count;
            updateList.Add(b);
        }
        if ((mask & Behaviour.LifecycleMask.LateUpdate) != 0 && b.lateSlot < 0)
        {
            b.lateSlot = lateList.Count;
            lateList.Add(b);
        }
        if ((mask & Behaviour.LifecycleMask.FixedUpdate) != 0 && b.fixedSlot < 0)
        {
            b.fixedSlot = fixedList.Count;
            fixedList.Add(b);
        }
    }

    private void RemoveFromLists(Behaviour b)
    {
        // Leave holes while a pass may be iterating; compacted at the end of the frame.
        if (b.updateSlot >= 0)
        {
            updateList[b.updateSlot] = null!;
            b.updateSlot = -1;
            updateHoles++;
        }
        if (b.lateSlot >= 0)
        {
            lateList[b.lateSlot] = null!;
            b.lateSlot = -1;
            lateHoles++;
        }
        if (b.fixedSlot >= 0)
        {
            fixedList[b.fixedSlot] = null!;
            b.fixedSlot = -1;
            fixedHoles++;
        }
    }

    private void CompactLists()
    {
        if (updateHoles > 0)
        {
            Compact(updateList, static (b, i) => b.updateSlot = i);
            updateHoles = 0;
        }
        if (lateHoles > 0)
        {
            Compact(lateList, static (b, i) => b.lateSlot = i);
            lateHoles = 0;
        }
        if (fixedHoles > 0)
        {
            Compact(fixedList, static (b, i) => b.fixedSlot = i);
            fixedHoles = 0;
        }
    }

    private static void Compact(List<Behaviour> list, Action<Behaviour, int> setSlot)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var b = list[r];
            if (b is null)
            {
                continue;
            }
            list[w] = b;
            setSlot(b, w);
            w++;
        }
        list.RemoveRange(w, list.Count - w);
    }

    // ---------------------------------------------------------------- destroy

    internal void ScheduleDestroy(SceneObject? obj, Component? component, float delay)
    {
        double at = delay > 0f ? Time.GameSeconds + delay - GameTime.WaitTolerance : double.NegativeInfinity;
        if (obj is not null)
        {
            if (delay <= 0f)
            {
                // The whole subtree leaves queries at once, not just its root.
                MarkPendingDestroy(obj);
            }
        }
        else if (component is not null && delay <= 0f)
        {
            component.pendingDestroy = true;
        }
        destroyQueue.Add(new PendingDestroy(obj, component, at));
    }

    private static void MarkPendingDestroy(SceneObject o)
    {
        o.pendingDestroy = true;
        var kids = o.Transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            MarkPendingDestroy(kids[i].SceneObject);
        }
    }

    private void RunDestroys()
    {
        if (destroyQueue.Count == 0)
        {
            return;
        }
        destroyBatch.Clear();
        double now = Time.GameSeconds;
        int w = 0;
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var d = destroyQueue[i];
            if (d.At <= now)
            {
                destroyBatch.Add(d);
            }
            else
            {
                destroyQueue[w++] = d;
            }
        }
        destroyQueue.RemoveRange(w, destroyQueue.Count - w);
        for (int i = 0; i < destroyBatch.Count; i++)
        {
            var d = destroyBatch[i];
            if (d.Object is not null)
            {
                DestroyNow(d.Object);
            }
            else if (d.Component is not null)
            {
                DestroyComponentNow(d.Component);
            }
        }
        destroyBatch.Clear();
    }

    internal void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed)
        {
            return;
        }
        bool wasActive = o.ActiveInHierarchy;
        if (wasActive)
        {
            DeactivateTree(o);
        }
        DestroyTree(o);
        o.Transform.DetachFromParent();
    }

    private void DestroyTree(SceneObject o)
    {
        foreach (var child in o.Transform.children.ToArray())
        {
            DestroyTree(child.SceneObject);
        }
        foreach (var c in o.components.ToArray())
        {
            if (c is Behaviour b)
            {
                b.StopAllRoutines();
                RemoveFromLists(b);
                if (b.awoken)
                {
                    Invoke(b, static x => x.OnDestroy(), "OnDestroy");
                }
            }
            Unregister(c);
            c.destroyed = true;
        }
        o.IsDestroyed = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed || c.owner is null)
        {
            return;
        }
        if (c is Behaviour b)
        {
            if (b.owner!.ActiveInHierarchy)
            {
                Disable(b, objectDeactivated: true);
            }
            b.StopAllRoutines();
            RemoveFromLists(b);
            if (b.awoken)
            {
                Invoke(b, static x => x.OnDestroy(), "OnDestroy");
            }
        }
        Unregister(c);
        c.destroyed = true;
        c.owner.components.Remove(c);
    }

    // ---------------------------------------------------------------- queries

    /// <summary>
    /// Adds every live component of type <typeparamref name="T"/> (subtypes included) to <paramref name="results"/>,
    /// in hierarchy order; inactive objects only when asked. Does not allocate once warmed up.
    /// </summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        EnsureOrder();
        var types = AssignableTypes(typeof(T));
        if (types.Length == 1)
        {
            var list = byType[types[0]];
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (!c.pendingDestroy && !c.owner!.pendingDestroy && (includeInactive || c.owner.ActiveInHierarchy))
                {
                    results.Add((T)(object)c);
                }
            }
            return;
        }
        // Each per-type list is sorted by hierarchy order: merge them instead of sorting (a sort allocates).
        Span<int> heads = types.Length <= 32 ? stackalloc int[types.Length] : new int[types.Length];
        heads.Clear();
        while (true)
        {
            int bestType = -1;
            int bestOrder = int.MaxValue;
            for (int k = 0; k < types.Length; k++)
            {
                var list = byType[types[k]];
                while (heads[k] < list.Count && !Matches(list[heads[k]], includeInactive))
                {
                    heads[k]++;
                }
                if (heads[k] < list.Count && list[heads[k]].hierarchyOrder < bestOrder)
                {
                    bestOrder = list[heads[k]].hierarchyOrder;
                    bestType = k;
                }
            }
            if (bestType < 0)
            {
                return;
            }
            results.Add((T)(object)byType[types[bestType]][heads[bestType]]);
            heads[bestType]++;
        }
    }

    private static bool Matches(Component c, bool includeInactive) =>
        !c.pendingDestroy && !c.owner!.pendingDestroy && (includeInactive || c.owner.ActiveInHierarchy);

    /// <summary>Every live component of the type in hierarchy order, as a new array.</summary>
    public T[] FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>The first live component of the type in hierarchy order, or null.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        EnsureOrder();
        T? best = null;
        int bestOrder = int.MaxValue;
        foreach (var t in AssignableTypes(typeof(T)))
        {
            var list = byType[t];
            // Each per-type list is kept sorted by hierarchy order, so its first match is its best.
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.pendingDestroy || c.owner!.pendingDestroy || (!includeInactive && !c.owner.ActiveInHierarchy))
                {
                    continue;
                }
                if (c.hierarchyOrder < bestOrder)
                {
                    best = (T)(object)c;
                    bestOrder = c.hierarchyOrder;
                }
                break;
            }
        }
        return best;
    }

    /// <summary>Finds an active object by name anywhere in the scene (depth first in hierarchy order).</summary>
    public SceneObject? FindObject(string name, bool includeInactive = false)
    {
        foreach (var r in roots)
        {
            var found = FindByName(r, name, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private static SceneObject? FindByName(SceneObject o, string name, bool includeInactive)
    {
        if (!includeInactive && !o.ActiveSelf)
        {
            return null;
        }
        if (o.Name == name && !o.pendingDestroy)
        {
            return o;
        }
        foreach (var c in o.Transform.children)
        {
            var f = FindByName(c.SceneObject, name, includeInactive);
            if (f is not null)
            {
                return f;
            }
        }
        return null;
    }

    private Type[] AssignableTypes(Type query)
    {
        if (assignableTypes.TryGetValue(query, out var cached) && assignableVersion[query] == registeredTypeVersion)
        {
            return cached;
        }
        var list = new List<Type>();
        foreach (var t in byType.Keys)
        {
            if (query.IsAssignableFrom(t))
            {
                list.Add(t);
            }
        }
        var arr = list.ToArray();
        assignableTypes[query] = arr;
        assignableVersion[query] = registeredTypeVersion;
        return arr;
    }

    private void EnsureOrder()
    {
        if (orderVersion == hierarchyVersion)
        {
            return;
        }
        int n = 0;
        foreach (var r in roots)
        {
            Number(r, ref n);
        }
        foreach (var list in byType.Values)
        {
            // A cached delegate: sorting through an IComparer allocates one per call.
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list).Sort(ByHierarchyOrder);
            for (int i = 0; i < list.Count; i++)
            {
                list[i].registryIndex = i;
            }
        }
        orderVersion = hierarchyVersion;
    }

    private static void Number(SceneObject o, ref int n)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            comps[i].hierarchyOrder = n++;
        }
        var kids = o.Transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            Number(kids[i].SceneObject, ref n);
        }
    }

    private static readonly Comparison<Component> ByHierarchyOrder = static (x, y) => x.hierarchyOrder.CompareTo(y.hierarchyOrder);

    // ---------------------------------------------------------------- app events

    /// <summary>Tells every active behaviour the app paused or resumed.</summary>
    public void SendApplicationPause(bool paused)
    {
        foreach (var b in FindAll<Behaviour>())
        {
            if (b.IsActiveAndEnabled)
            {
                try
                {
                    b.OnApplicationPause(paused);
                }
                catch (Exception ex)
                {
                    Log.Error($"OnApplicationPause of {b} failed: {ex}");
                }
            }
        }
    }

    /// <summary>Tells every active behaviour the app is quitting.</summary>
    public void SendApplicationQuit()
    {
        foreach (var b in FindAll<Behaviour>())
        {
            if (b.IsActiveAndEnabled)
            {
                try
                {
                    b.OnApplicationQuit();
                }
                catch (Exception ex)
                {
                    Log.Error($"OnApplicationQuit of {b} failed: {ex}");
                }
            }
        }
    }

    /// <summary>Destroys everything and stops being current.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        foreach (var r in roots.ToArray())
        {
            DestroyNow(r);
        }
        Routines.Clear();
        if (globalCurrent == this)
        {
            globalCurrent = null;
        }
        if (threadCurrent == this)
        {
            threadCurrent = null;
        }
    }

    private readonly record struct PendingDestroy(SceneObject? Object, Component? Component, double At);

    private sealed record SceneBuilder(string Name, Action<World> Build);
}
