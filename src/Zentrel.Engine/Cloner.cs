/*
 * Copying a tree takes two passes that share one map from originals to their copies. CopyTree
 * first builds the new objects, transforms and components and fills the map; Remap then goes
 * through the recorded pairs and rewrites component fields by looking references up in it. Clone
 * picks the ending: without a world the copy is marked as a template and returned, otherwise Enter
 * attaches, places and wakes it. Copy and Enter can also be called separately, in that order.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Zentrel.Engine;

/// <summary>
/// Deep copy of object trees for Instantiate. Fields of components that point at objects or components inside
/// the copied tree are pointed at their copies; lists and arrays are copied (element references remapped the
/// same way); everything else (assets, objects outside the tree, plain values) is kept as it is.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldPlans = new();

    public static SceneObject Clone(SceneObject original, Transform? parent, World? world, Vector3? position, Quaternion? rotation, Dictionary<object, object>? map = null)
    {
        // Parent, position and rotation go unused without a world, because a template never passes
        // through Enter.
        if (world is null)
        {
            var template = Copy(original, map, asInstance: false);
            template.MarkTemplateTree();
            return template;
        }
        var root = Copy(original, map, asInstance: true);
        Enter(root, parent, world, position, rotation);
        return root;
    }

    /// <summary>A copy of the tree that is neither a template nor in a world yet; <see cref="Enter"/> puts it in one.</summary>
    public static SceneObject Copy(SceneObject original, Dictionary<object, object>? map, bool asInstance)
    {
        // The default map compares keys by identity, so components that override Equals are not
        // confused with each other. A map passed in is filled for the caller, and entries it
        // already holds redirect references too.
        map ??= new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Source, Component Copy)>();
        var root = CopyTree(original, map, pairs, !asInstance);
        // Only the root of an instance is renamed, so "Box" becomes "Box(Clone)" while its
        // children keep their names.
        root.Name = original.Name + (asInstance ? "(Clone)" : "");
        // Remapping waits until the whole tree is copied, since a component on the first child may
        // refer to one on the last, which has no map entry before then.
        foreach (var (src, copy) in pairs)
        {
            Remap(src, copy, map);
        }
        return root;
    }

    /// <summary>Enters a copy into the world: attach, register, then wake the tree up.</summary>
    public static void Enter(SceneObject root, Transform? parent, World world, Vector3? position, Quaternion? rotation)
    {
        root.EnterWorld(world, parent);
        // Placement comes after attaching to the parent and before the tree is woken, so waking
        // code sees the requested position and rotation. A null leaves the root's value alone.
        if (position is Vector3 p)
        {
            root.Transform.Position = p;
        }
        if (rotation is Quaternion r)
        {
            root.Transform.Rotation = r;
        }
        world.OnEnteredWorld(root);
    }

    private static SceneObject CopyTree(SceneObject src, Dictionary<object, object> map, List<(Component, Component)> pairs, bool asTemplate)
    {
        var copy = SceneObject.CreateDetached(src.Name, src.Transform is RectTransform);
        copy.Layer = src.Layer;
        copy.Tag = src.Tag;
        copy.SetActiveSilently(src.ActiveSelf);
        map[src] = copy;
        map[src.Transform] = copy.Transform;
        copy.Transform.CopyFrom(src.Transform);
        pairs.Add((src.Transform, copy.Transform));
        // Starts at 1 because the transform, made along with the object, has been copied and
        // mapped above.
        for (int i = 1; i < src.components.Count; i++)
        {
            var c = src.components[i];
            // Destroyed components get no map entry, so a field that refers to one keeps pointing
            // at the original.
            if (c.destroyed)
            {
                continue;
            }
            var cc = c.CloneRaw();
            // The owner is set by hand because Plan stops before the fields of Component, so Remap
            // does not reach it.
            cc.owner = copy;
            copy.components.Add(cc);
            map[c] = cc;
            pairs.Add((c, cc));
        }
        foreach (var child in src.Transform.children)
        {
            if (child.SceneObject.IsDestroyed)
            {
                continue;
            }
            var cc = CopyTree(child.SceneObject, map, pairs, asTemplate);
            cc.Transform.parent = copy.Transform;
            copy.Transform.children.Add(cc.Transform);
        }
        return copy;
    }

    private static void Remap(Component src, Component copy, Dictionary<object, object> map)
    {
        // Transforms need no field pass: CopyFrom took their values and CopyTree links parent and
        // children itself.
        if (copy is Transform)
        {
            return;
        }
        foreach (var f in Plan(copy.GetType()))
        {
            var value = f.GetValue(src);
            if (value is null)
            {
                continue;
            }
            var mapped = MapValue(value, f.FieldType, map);
            // The raw copy starts out with the source's references, so a write is needed only when
            // mapping produced a different object.
            if (!ReferenceEquals(mapped, value))
            {
                f.SetValue(copy, mapped);
            }
        }
    }

    /// <summary>
    /// Copied collections are not entered in the map, so two fields that share one list end up with
    /// a list each.
    /// </summary>
    private static object? MapValue(object value, Type declared, Dictionary<object, object> map)
    {
        switch (value)
        {
            case SceneObject or Component:
                return map.TryGetValue(value, out var m) ? m : value;
            case string:
                return value;
            // Multidimensional arrays get a shallow clone; their elements are not remapped.
            case Array arr when arr.Rank > 1:
                return arr.Clone();
            case Array arr:
            {
                var elem = arr.GetType().GetElementType()!;
                var copy = Array.CreateInstance(elem, arr.Length);
                // If A is inside the tree and B outside, [A, null, B] becomes [copy of A, null,
                // B].
                for (int i = 0; i < arr.Length; i++)
                {
                    var v = arr.GetValue(i);
                    copy.SetValue(v is null ? null : MapElement(v, map), i);
                }
                return copy;
            }
            // Matches exactly List<T>; a class derived from it falls through to the default case
            // and stays shared.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var v in list)
                {
                    copy.Add(v is null ? null : MapElement(v, map));
                }
                return copy;
            }
            default:
                return CopyCollection(value, map) ?? value;
        }
    }

    /// <summary>
    /// Dictionaries, sets, queues and stacks made by a component's field initialisers are its own state: a clone
    /// gets its own copy (elements remapped) instead of sharing the original's. Other objects are kept as they are.
    /// </summary>
    private static object? CopyCollection(object value, Dictionary<object, object> map)
    {
        var type = value.GetType();
        if (!type.IsGenericType)
        {
            return null;
        }
        var def = type.GetGenericTypeDefinition();
        if (def == typeof(Dictionary<,>))
        {
            // The comparer is carried over so that a dictionary with case-insensitive keys, for
            // example, still finds them in the copy.
            var copy = (IDictionary)Activator.CreateInstance(type, type.GetProperty("Comparer")!.GetValue(value))!;
            foreach (DictionaryEntry e in (IDictionary)value)
            {
                copy[MapElement(e.Key, map)] = e.Value is null ? null : MapElement(e.Value, map);
            }
            return copy;
        }
        if (def == typeof(HashSet<>) || def == typeof(Queue<>) || def == typeof(Stack<>))
        {
            object copy = def == typeof(HashSet<>)
                ? Activator.CreateInstance(type, type.GetProperty("Comparer")!.GetValue(value))!
                : Activator.CreateInstance(type)!;
            // These three types share no non-generic interface for adding, so the method is found
            // by name and invoked through reflection.
            var add = type.GetMethod(def == typeof(HashSet<>) ? "Add" : def == typeof(Queue<>) ? "Enqueue" : "Push")!;
            var items = new List<object?>();
            foreach (var v in (IEnumerable)value)
            {
                items.Add(v is null ? null : MapElement(v, map));
            }
            if (def == typeof(Stack<>))
            {
                // A stack enumerates top first; pushing in reverse keeps the order.
                items.Reverse();
            }
            var args = new object?[1];
            foreach (var v in items)
            {
                args[0] = v;
                add.Invoke(copy, args);
            }
            return copy;
        }
        return null;
    }

    /// <summary>
    /// Goes one level deep: for a list of lists the outer list is copied, but the inner ones remain
    /// shared with the original.
    /// </summary>
    private static object MapElement(object v, Dictionary<object, object> map) =>
        v is SceneObject or Component ? (map.TryGetValue(v, out var m) ? m : v) : v;

    private static FieldInfo[] Plan(Type t) => FieldPlans.GetOrAdd(t, static type =>
    {
        var fields = new List<FieldInfo>();
        // Climbs the base classes one by one because reflection does not return a base class's
        // private fields from a derived type. Stopping at Behaviour and Component keeps engine
        // state, such as routines and update slots, out of the plan.
        for (var cur = type; cur is not null && cur != typeof(Behaviour) && cur != typeof(Component) && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Plain structs and primitives already came across by value. A reference held
                // inside such a struct is therefore not remapped.
                if (f.FieldType.IsValueType && !f.FieldType.IsGenericType)
                {
                    continue;
                }
                if (f.IsInitOnly && f.FieldType.IsValueType)
                {
                    continue;
                }
                // Readonly fields of reference types are kept, so a collection created by a field
                // initialiser is replaced in the clone as well.
                fields.Add(f);
            }
        }
        return fields.ToArray();
    });
}
