using System.Numerics;

namespace Zentrel.Engine;

/// <summary>
/// An object in a scene (or in a template, outside any scene): a name, an active flag, a layer, a
/// transform and components. Create with <c>new SceneObject(name, parent)</c> in the current world,
/// or with <see cref="CreateTemplate"/> outside it.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> components = new(4);
    internal World? world;
    private bool activeSelf = true;
    internal bool pendingDestroy;
    // Set on the root PrepareInstance makes, cleared as PlaceInstance puts it in.
    private bool preparedRoot;

    /// <summary>Creates an object at the scene root, or under <paramref name="parent"/>, in the parent's world or the current one.</summary>
    public SceneObject(string name, Transform? parent = null, bool ui = false)
    {
        Name = name;
        Transform = ui ? new RectTransform() : new Transform();
        Transform.owner = this;
        components.Add(Transform);
        if (parent is not null)
        {
            world = parent.SceneObject.world;
            Layer = parent.SceneObject.Layer;
            IsTemplate = parent.SceneObject.IsTemplate;
            Transform.parent = parent;
            parent.children.Add(Transform);
        }
        else
        {
            world = World.Current;
            world?.AddRoot(this);
        }
        world?.Register(Transform);
        world?.MarkHierarchyChanged();
    }

    private SceneObject(string name, bool template, bool ui)
    {
        Name = name;
        IsTemplate = template;
        Transform = ui ? new RectTransform() : new Transform();
        Transform.owner = this;
        components.Add(Transform);
    }

    /// <summary>Creates the root of a template: an object tree kept outside every scene, for <see cref="Instantiate(SceneObject, Transform?)"/>.</summary>
    public static SceneObject CreateTemplate(string name, bool ui = false) => new(name, template: true, ui: ui);

    /// <summary>Name of the object.</summary>
    public string Name { get; set; }

    /// <summary>Layer number (0 default, 5 UI).</summary>
    public int Layer { get; set; }

    /// <summary>Free-form tag.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The object's transform (a <see cref="RectTransform"/> for UI objects).</summary>
    public Transform Transform { get; private set; }

    /// <summary>The rect transform of a UI object, or null.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>True for objects of a template tree.</summary>
    public bool IsTemplate { get; private set; }

    /// <summary>The world this object lives in (null for templates).</summary>
    public World? World => world;

    /// <summary>True once destroyed at a frame end.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Kept across scene loads (roots only).</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every ancestor active, in a live scene.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (world is null || IsDestroyed)
            {
                return false;
            }
            for (var t = Transform; t is not null; t = t.parent)
            {
                if (!t.SceneObject.activeSelf)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>Components on this object, the transform first.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>Sets the active flag; behaviours below get OnEnable/OnDisable and routines stop on deactivation.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }
        bool was = ActiveInHierarchy;
        activeSelf = value;
        Physics.PhysicsWorld.SceneChanged();
        world?.OnActiveChanged(this, was);
    }

    /// <summary>Adds a component of the type. Adding a <see cref="RectTransform"/> turns the transform into one.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        if (typeof(T) == typeof(RectTransform) || typeof(T) == typeof(Transform))
        {
            if (typeof(T) == typeof(RectTransform) && Transform is not Zentrel.Engine.RectTransform)
            {
                ReplaceTransform(new RectTransform());
            }
            return (T)(object)Transform;
        }
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Adds a component instance made elsewhere (it must not be attached yet).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.owner is not null)
        {
            throw new InvalidOperationException("Component is attached already.");
        }
        Attach(component);
        return component;
    }

    internal void Attach(Component c)
    {
        c.owner = this;
        components.Add(c);
        c.OnAddedToObject();
        if (world is not null && !IsTemplate)
        {
            world.Register(c);
            world.OnComponentAdded(c);
        }
    }

    private void ReplaceTransform(RectTransform rect)
    {
        var old = Transform;
        rect.owner = this;
        rect.CopyLocalPose(old);
        rect.parent = old.parent;
        if (old.parent is not null)
        {
            int i = old.parent.children.IndexOf(old);
            old.parent.children[i] = rect;
        }
        foreach (var c in old.children)
        {
            c.parent = rect;
            rect.children.Add(c);
        }
        old.children.Clear();
        components[0] = rect;
        Transform = rect;
        // A rect transform keeps its x/y as an anchored position; carry the old local position over.
        rect.LocalPosition = old.LocalPosition;
        if (world is not null)
        {
            world.Unregister(old);
            world.Register(rect);
            world.MarkHierarchyChanged();
        }
    }

    /// <summary>The first component of the type on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T t && !c.destroyed)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>True when a component of the type is on this object.</summary>
    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>All components of the type on this object.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T t && !c.destroyed)
            {
                list.Add(t);
            }
        }
        return list.ToArray();
    }

    /// <summary>The first component of the type on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.ActiveInHierarchy && !IsTemplate)
            {
                continue;
            }
            var c = o.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>The first component of the type on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsTemplate && !ActiveInHierarchy)
        {
            return null;
        }
        return FindInChildren<T>(this, includeInactive);
    }

    private static T? FindInChildren<T>(SceneObject o, bool includeInactive) where T : class
    {
        var c = o.GetComponent<T>();
        if (c is not null)
        {
            return c;
        }
        foreach (var child in o.Transform.children)
        {
            var co = child.SceneObject;
            if (!includeInactive && !co.activeSelf)
            {
                continue;
            }
            var found = FindInChildren<T>(co, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>All components of the type on this object and its descendants, depth first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Adds the components of the type on this object and its descendants to a list, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsTemplate && !ActiveInHierarchy)
        {
            return;
        }
        Collect(this, results, includeInactive);
    }

    private static void Collect<T>(SceneObject o, List<T> results, bool includeInactive) where T : class
    {
        foreach (var c in o.components)
        {
            if (c is T t && !c.destroyed)
            {
                results.Add(t);
            }
        }
        foreach (var child in o.Transform.children)
        {
            var co = child.SceneObject;
            if (!includeInactive && !co.activeSelf)
            {
                continue;
            }
            Collect(co, results, includeInactive);
        }
    }

    /// <summary>Destroys the object (and its subtree) at the end of the frame, or after a delay of game time.</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        if (obj.world is null)
        {
            obj.DestroyDetached();
            return;
        }
        obj.world.ScheduleDestroy(obj, null, delaySeconds);
    }

    /// <summary>Destroys a component at the end of the frame (a transform destroys its whole object).</summary>
    public static void Destroy(Component? component, float delaySeconds = 0f)
    {
        if (component is null || component.IsDestroyed)
        {
            return;
        }
        if (component is Transform)
        {
            Destroy(component.owner, delaySeconds);
            return;
        }
        var w = component.owner?.world;
        if (w is null)
        {
            component.destroyed = true;
            component.owner?.components.Remove(component);
            return;
        }
        w.ScheduleDestroy(null, component, delaySeconds);
    }

    /// <summary>Destroys the object now, with OnDisable/OnDestroy called at once.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }
        if (obj.world is null)
        {
            obj.DestroyDetached();
            return;
        }
        obj.world.DestroyNow(obj);
    }

    private void DestroyDetached()
    {
        foreach (var child in Transform.children.ToArray())
        {
            child.SceneObject.DestroyDetached();
        }
        foreach (var c in components)
        {
            c.destroyed = true;
        }
        Transform.DetachFromParent();
        IsDestroyed = true;
    }

    /// <summary>Keeps a root object (and its subtree) across scene loads; a child is moved to the root first.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        if (obj.Transform.parent is not null)
        {
            obj.Transform.SetParent(null, true);
        }
        obj.SurvivesSceneLoad = true;
    }

    /// <summary>
    /// Clones an object tree (a template or a live object) into the current world under a parent.
    /// References between objects and components inside the tree point into the clone; references
    /// outside it (assets, other scene objects) are kept. Awake/OnEnable run as the clone enters the scene.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        var w = TargetWorld(parent);
        return Cloner.Clone(original, parent, w, null, null);
    }

    /// <summary>Clones an object tree and places the clone at a world position and rotation.</summary>
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var w = TargetWorld(parent);
        return Cloner.Clone(original, parent, w, position, rotation);
    }

    /// <summary>Clones the object of a component and returns the matching component of the clone.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var w = TargetWorld(parent);
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        Cloner.Clone(original.SceneObject, parent, w, null, null, map);
        return (T)map[original];
    }

    private static World TargetWorld(Transform? parent)
    {
        if (parent is not null && (parent.SceneObject.IsTemplate || parent.SceneObject.world is null || parent.SceneObject.IsDestroyed))
        {
            // A live clone under a template (or a dead parent) would never wake; templates grow by CloneTemplate.
            throw new InvalidOperationException($"Cannot instantiate under '{parent.SceneObject.Name}': it is not a live scene object.");
        }
        return parent?.SceneObject.world ?? World.Current ?? throw new InvalidOperationException("No world to instantiate into.");
    }

    /// <summary>
    /// Clones the object of a component now but keeps the clone out of every scene until <see cref="PlaceInstance"/>
    /// puts it in: no query finds it and nothing in it wakes before then. Placed, it wakes (Awake and OnEnable, Start
    /// on the next frame) exactly as an <see cref="Instantiate{T}(T, Transform?)"/> made at that moment would, so a
    /// clone made ahead takes the cost of the copy away from the frame that needs the object. It is a copy of the
    /// original as it stands when prepared.
    /// </summary>
    public static T PrepareInstance<T>(T original) where T : Component
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var root = Cloner.Copy(original.SceneObject, map, asInstance: true);
        root.preparedRoot = true;
        return (T)map[original];
    }

    /// <summary>Puts a clone made by <see cref="PrepareInstance"/> into the scene under a parent (or at the root), once.</summary>
    public static void PlaceInstance(SceneObject prepared, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(prepared);
        if (!prepared.IsPrepared)
        {
            throw new InvalidOperationException($"'{prepared.Name}' is not a prepared instance waiting to be placed.");
        }
        var w = TargetWorld(parent);
        prepared.preparedRoot = false;
        Cloner.Enter(prepared, parent, w, null, null);
    }

    /// <summary>
    /// True for a clone made by <see cref="PrepareInstance"/> that is still a root of its own outside every world:
    /// not placed, not destroyed, and not hung under another object (which brings it in along with its own root).
    /// </summary>
    public bool IsPrepared => preparedRoot && world is null && !IsDestroyed && Transform.parent is null;

    /// <summary>Clones a tree without a world, as another template (for authoring variants).</summary>
    public static SceneObject CloneTemplate(SceneObject original) => Cloner.Clone(original, null, null, null, null);

    internal void SetActiveSilently(bool value) => activeSelf = value;

    internal static SceneObject CreateDetached(string name, bool ui) => new(name, template: false, ui: ui);

    internal void MarkTemplateTree()
    {
        IsTemplate = true;
        foreach (var c in Transform.children)
        {
            c.SceneObject.MarkTemplateTree();
        }
    }

    /// <summary>Puts a detached tree into a world under a parent (or at the root) and registers its components.</summary>
    internal void EnterWorld(World w, Transform? parent)
    {
        SetWorldTree(w);
        if (parent is not null)
        {
            Transform.parent = parent;
            parent.children.Add(Transform);
            Transform.MarkDirtyInternal();
        }
        else
        {
            w.AddRoot(this);
        }
        RegisterTree(w);
    }

    private void SetWorldTree(World w)
    {
        world = w;
        IsTemplate = false;
        foreach (var c in Transform.children)
        {
            c.SceneObject.SetWorldTree(w);
        }
    }

    private void RegisterTree(World w)
    {
        foreach (var c in components)
        {
            w.Register(c);
        }
        foreach (var c in Transform.children)
        {
            c.SceneObject.RegisterTree(w);
        }
    }

    internal void MarkTemplate(bool template) => IsTemplate = template;

    internal void OnHierarchyChanged(bool wasActive)
    {
        world?.MarkHierarchyChanged();
        if (world is not null && wasActive != ActiveInHierarchy)
        {
            world.OnActiveChanged(this, wasActive, selfFlagChanged: false);
        }
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
