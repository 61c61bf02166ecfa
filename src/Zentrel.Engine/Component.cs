namespace Zentrel.Engine;

/// <summary>
/// Something attached to a <see cref="SceneObject"/>. Components are made with
/// <c>AddComponent</c>; derived types need a parameterless constructor.
/// Public and private instance fields are copied by <see cref="SceneObject.Instantiate(SceneObject, Transform?)"/>.
/// </summary>
public abstract class Component
{
    internal SceneObject? owner;
    internal bool destroyed;
    internal bool pendingDestroy;
    internal bool awoken;
    internal int registryIndex = -1;
    internal int hierarchyOrder;

    /// <summary>The object this component is on.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException("Component is not attached.");

    /// <summary>The object's transform.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The object's name.</summary>
    public string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    /// <summary>True once the component (or its object) has been destroyed at a frame end.</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>Finds a component of the type on the same object.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Finds a component on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Finds a component on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>All components of the type on this object and its descendants, depth first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Called on a clone right after its fields were copied, before references are remapped.</summary>
    internal Component CloneRaw()
    {
        var c = (Component)MemberwiseClone();
        c.owner = null;
        c.destroyed = false;
        c.pendingDestroy = false;
        c.awoken = false;
        c.registryIndex = -1;
        c.ResetEngineStateForClone();
        return c;
    }

    /// <summary>Clears engine bookkeeping that a clone must not share.</summary>
    internal virtual void ResetEngineStateForClone()
    {
    }

    /// <summary>Raised by the engine right after the component was added to an object (templates included).</summary>
    internal virtual void OnAddedToObject()
    {
    }

    /// <summary>Raised by the engine when the component becomes part of a live scene.</summary>
    internal virtual void OnAttachedToWorld()
    {
    }

    /// <summary>Raised by the engine when the component leaves the scene for good.</summary>
    internal virtual void OnDetachedFromWorld()
    {
    }

    /// <inheritdoc />
    public override string ToString() => owner is null ? GetType().Name : $"{owner.Name} ({GetType().Name})";
}
