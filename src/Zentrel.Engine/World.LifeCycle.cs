/*
 * Keeps the world's records of components in step with their lives, from registration through
 * waking and enabling to destruction. Entering the world or becoming active walks the tree
 * downwards, wakes and enables behaviours, puts them in the update lists and queues their Start
 * for the frame loop. Going inactive undoes the enabling but not the waking. Scheduled destruction
 * waits in a queue that is worked off at the end of a frame, whereas DestroyNow acts at once. User
 * callbacks run in the middle of these walks, so flags are set before the calls and states are
 * checked again after them.
 */
namespace Zentrel.Engine;

// Life cycle: registration of components, activation and enabling, the update lists, destroying.
public sealed partial class World
{
    private readonly List<PendingDestroy> destroyQueue = new(64);
    private readonly Stack<List<Component>> componentSnapshots = new();
    private readonly Stack<List<Transform>> childSnapshots = new();
    /// <summary>
    /// Due entries are moved here before anything is destroyed, so an OnDestroy that schedules more
    /// work can safely grow destroyQueue.
    /// </summary>
    private readonly List<PendingDestroy> destroyBatch = new(64);
    /// <summary>
    /// Null entries left in each update list since it was last compacted; a count of zero lets
    /// CompactLists skip that list.
    /// </summary>
    private int updateHoles;
    private int lateHoles;
    private int fixedHoles;

    /// <summary>
    /// Files the component under its exact runtime type. registryIndex is its position in that
    /// list, and a negative value means not registered, so a repeated call does nothing.
    /// </summary>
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
            // A new type makes the cached type arrays of the queries stale; this bump has them
            // rebuilt on next use.
            registeredTypeVersion++;
        }
        c.registryIndex = list.Count;
        list.Add(c);
        // hierarchyVersion starts at 1 and counts up, so 0 marks the order as stale and the next
        // ordered query renumbers and sorts again.
        orderVersion = 0;
        c.OnAttachedToWorld();
    }

    internal void Unregister(Component c)
    {
        if (c.registryIndex < 0)
        {
            return;
        }
        // The list stays in byType even when it becomes empty, because cached type arrays still
        // look it up.
        var list = byType[c.GetType()];
        int i = c.registryIndex;
        int last = list.Count - 1;
        // The last entry fills the gap, so nothing has to shift. Removing index 1 of 5 moves entry
        // 4 to index 1 and updates its registryIndex. This breaks the sorted order, hence the
        // reset of orderVersion below.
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

    /// <summary>
    /// The owner must be set before this call. In an active object Awake and OnEnable run before it
    /// returns; in an inactive one they wait until the object is activated.
    /// </summary>
    internal void OnComponentAdded(Component c)
    {
        if (c is Behaviour b && c.owner!.ActiveInHierarchy)
        {
            Activate(b);
        }
    }

    internal void OnEnteredWorld(SceneObject root)
    {
        // Done first, so a query made from an Awake below already sees the new hierarchy.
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
        // The index applies to the list after removal. With three roots, moving one to index 10
        // clamps to 2 and makes it the last.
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
            // Set before the call, so an Awake that toggles Enabled and comes back here does not
            // wake twice.
            b.awoken = true;
            Invoke(b, static x => x.Awake(), "Awake");
            // Awake may have destroyed the behaviour or deactivated its object, in which case
            // OnEnable must not follow.
            if (b.destroyed || !b.owner!.ActiveInHierarchy)
            {
                return;
            }
        }
        // enabledCalled pairs each OnEnable with one OnDisable. It may already be true here if
        // Awake switched Enabled off and on.
        if (b.Enabled && !b.enabledCalled)
        {
            Enable(b);
        }
    }

    private void Enable(Behaviour b)
    {
        b.enabledCalled = true;
        // Listed before OnEnable runs, so an OnEnable that disables its own behaviour finds the
        // slots to clear.
        AddToLists(b);
        // Disabling and enabling again before Start leaves a single queue entry, and a behaviour
        // that has started is not queued again.
        if (!b.started && !b.startQueued)
        {
            b.startQueued = true;
            startQueue.Add(b);
        }
        Invoke(b, static x => x.OnEnable(), "OnEnable");
    }

    /// <summary>
    /// Routines survive when just the behaviour is disabled; they stop when its object goes
    /// inactive or the component is destroyed. A waiting Start entry stays queued, and RunStarts
    /// drops it if the behaviour is still disabled by then.
    /// </summary>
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
        // Nothing to do for an inactive object, as Activate reads Enabled itself once the object
        // becomes active.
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

    /// <summary>
    /// The caller passes the state from before its change. Switching on a child of an inactive
    /// parent gives false before and after, so no callbacks run.
    /// </summary>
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
        // An object switched off itself keeps its whole subtree inactive, so the walk ends here.
        if (!o.ActiveSelf)
        {
            return;
        }
        // Copy: Awake may add components or children.
        var comps = SnapshotComponents(o);
        for (int i = 0; i < comps.Count; i++)
        {
            // Checked for each component, because an earlier Awake or OnEnable may have
            // deactivated the object.
            if (comps[i] is Behaviour b && !b.destroyed && o.ActiveInHierarchy)
            {
                Activate(b);
            }
        }
        Release(comps);
        // Copied after the object's own components have woken, so children added by their Awake
        // are walked too. Activate skips what has already been done for them.
        var children = SnapshotChildren(o);
        for (int i = 0; i < children.Count; i++)
        {
            if (o.ActiveInHierarchy)
            {
                ActivateTree(children[i].SceneObject);
            }
        }
        Release(children);
    }

    private void DeactivateTree(SceneObject o)
    {
        var comps = SnapshotComponents(o);
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b)
            {
                Disable(b, objectDeactivated: true);
                // Disable returns early for a behaviour that was already disabled, though its
                // routines may still run, so they are stopped here. This also ends routines
                // started by OnDisable.
                b.StopAllRoutines();
            }
        }
        Release(comps);
        var children = SnapshotChildren(o);
        for (int i = 0; i < children.Count; i++)
        {
            DeactivateTree(children[i].SceneObject);
        }
        Release(children);
    }

    // Callbacks may add or remove components and children while a tree is walked, so each level walks a copy. The
    // copies are lists kept for reuse: waking, hiding or destroying a tree makes nothing once there are as many as
    // the deepest tree needs.
    private List<Component> SnapshotComponents(SceneObject o)
    {
        var list = componentSnapshots.Count > 0 ? componentSnapshots.Pop() : new List<Component>(8);
        list.AddRange(o.components);
        return list;
    }

    private List<Transform> SnapshotChildren(SceneObject o)
    {
        var list = childSnapshots.Count > 0 ? childSnapshots.Pop() : new List<Transform>(8);
        list.AddRange(o.Transform.children);
        return list;
    }

    private void Release(List<Component> list)
    {
        list.Clear();
        componentSnapshots.Push(list);
    }

    private void Release(List<Transform> list)
    {
        list.Clear();
        childSnapshots.Push(list);
    }

    /// <summary>
    /// A negative slot means not listed, which prevents double entries. New entries go to the end,
    /// so a behaviour that is disabled and enabled again moves behind the others.
    /// </summary>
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
            // Back to -1, so the second call made by Retire after a Disable finds nothing to do.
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

    /// <summary>
    /// Moves entries to new indexes, so it must not run during a RunList pass; Step calls it after
    /// the last one.
    /// </summary>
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

    /// <summary>
    /// Closes the holes in place and keeps the order. From A, null, B, null, C it writes A, B, C to
    /// slots 0, 1, 2 and cuts the last two entries.
    /// </summary>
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
        // Due times are in game seconds, so they stretch with the time scale. Without a delay the
        // entry is due at the next RunDestroys. A delayed target is not marked, so queries still
        // find it while it waits.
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

    /// <summary>
    /// Queries check the flag on a component's own object and not on its ancestors, so each
    /// descendant needs it.
    /// </summary>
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
            // With now at 10, entries due at 9.5 and 12 split up: the first joins the batch, the
            // second moves to the front of the queue. Both keep their relative order.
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
        // Anything scheduled by callbacks in this loop waits for the next RunDestroys. An object
        // queued twice does no harm, as DestroyNow returns when it is already destroyed.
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
            // The whole tree hears OnDisable before any part of it is retired.
            DeactivateTree(o);
        }
        DestroyTree(o);
        // Detached last, so OnDisable and OnDestroy still see the object in its place in the
        // hierarchy.
        o.Transform.DetachFromParent();
    }

    /// <summary>
    /// Works from the leaves up, so children hear OnDestroy before their parent, the reverse of the
    /// waking order.
    /// </summary>
    private void DestroyTree(SceneObject o)
    {
        var children = SnapshotChildren(o);
        for (int i = 0; i < children.Count; i++)
        {
            DestroyTree(children[i].SceneObject);
        }
        Release(children);
        var comps = SnapshotComponents(o);
        for (int i = 0; i < comps.Count; i++)
        {
            Retire(comps[i]);
        }
        Release(comps);
        o.IsDestroyed = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed || c.owner is null)
        {
            return;
        }
        if (c is Behaviour b && b.owner!.ActiveInHierarchy)
        {
            Disable(b, objectDeactivated: true);
        }
        Retire(c);
        // Removed after Retire, so OnDestroy still finds the component among those of its object.
        c.owner.components.Remove(c);
    }

    // A component's end: a behaviour's routines stop, it leaves the update lists and hears OnDestroy if it woke.
    private void Retire(Component c)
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
        // Set last, so OnDestroy and OnDetachedFromWorld run while the flag is still false.
        c.destroyed = true;
    }

    /// <summary>
    /// At is a time in game seconds, with negative infinity for due at once. If Object is set,
    /// Component is ignored.
    /// </summary>
    private readonly record struct PendingDestroy(SceneObject? Object, Component? Component, double At);
}
