namespace Zentrel.Engine;

// Queries: finding components and objects in hierarchy order.
public sealed partial class World
{
    private readonly Dictionary<Type, Type[]> assignableTypes = new();
    private readonly Dictionary<Type, int> assignableVersion = new();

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
}
