namespace Zentrel.Engine;

/// <summary>
/// Base of a manager component with one static <see cref="Instance"/>: it registers itself on Awake, destroys
/// its own scene object when another live instance is registered, and clears the instance when destroyed.
/// Derived Awake methods call <c>base.Awake()</c> first and return when <see cref="IsDuplicate"/> is set.
/// </summary>
public abstract class SingleInstanceBehaviour<T> : Behaviour where T : SingleInstanceBehaviour<T>
{
    private static T? instance;

    static SingleInstanceBehaviour() => EngineProcessState.Register(static () => instance = null);

    /// <summary>The live instance, or null when there is none (never a destroyed one).</summary>
    public static T? Instance => SingleInstance.Get(instance);

    /// <summary>True when this component lost to an earlier instance and is being destroyed.</summary>
    public bool IsDuplicate { get; private set; }

    /// <inheritdoc />
    protected internal override void Awake()
    {
        IsDuplicate = !SingleInstance.Claim(ref instance, (T)this);
    }

    /// <inheritdoc />
    protected internal override void OnDestroy()
    {
        SingleInstance.Release(ref instance, (T)this);
    }
}
