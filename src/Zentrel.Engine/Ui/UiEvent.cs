namespace Zentrel.Engine.Ui;

/// <summary>
/// A list of listeners a UI element calls (a button's click). Listeners added while it is being invoked wait
/// for the next invocation; a listener that throws is logged and the others still run. A cloned element gets
/// its own copy of the list, so clearing one clone never touches another.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new();
    private Action[] snapshot = Array.Empty<Action>();
    private bool snapshotStale;

    /// <summary>Number of listeners.</summary>
    public int ListenerCount => listeners.Count;

    /// <summary>Adds a listener (the same one twice is called twice).</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        snapshotStale = true;
    }

    /// <summary>Removes one registration of the listener, if present.</summary>
    public void RemoveListener(Action listener)
    {
        if (listeners.Remove(listener))
        {
            snapshotStale = true;
        }
    }

    /// <summary>Removes every listener.</summary>
    public void RemoveAllListeners()
    {
        listeners.Clear();
        snapshotStale = true;
    }

    /// <summary>Calls every listener in the order they were added.</summary>
    public void Invoke()
    {
        if (snapshotStale)
        {
            snapshot = listeners.ToArray();
            snapshotStale = false;
        }
        var calls = snapshot;
        for (int i = 0; i < calls.Length; i++)
        {
            try
            {
                calls[i]();
            }
            catch (Exception ex)
            {
                Log.Error($"[UI] A click listener failed: {ex}");
            }
        }
    }

    internal UiEvent Clone()
    {
        var c = new UiEvent();
        c.listeners.AddRange(listeners);
        c.snapshotStale = true;
        return c;
    }
}
