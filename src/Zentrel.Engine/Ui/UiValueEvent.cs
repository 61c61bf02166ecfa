namespace Zentrel.Engine.Ui;

/// <summary>
/// A list of listeners that receive a value (a slider's value, an input field's text). Same rules as
/// <see cref="UiEvent"/>: snapshot on invoke, failures logged, clones get their own list.
/// </summary>
public sealed class UiValueEvent<T>
{
    private readonly List<Action<T>> listeners = new();
    private Action<T>[] snapshot = Array.Empty<Action<T>>();
    private bool snapshotStale;

    /// <summary>Number of listeners.</summary>
    public int ListenerCount => listeners.Count;

    /// <summary>Adds a listener.</summary>
    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        snapshotStale = true;
    }

    /// <summary>Removes one registration of the listener, if present.</summary>
    public void RemoveListener(Action<T> listener)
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

    /// <summary>Calls every listener with the value.</summary>
    public void Invoke(T value)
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
                calls[i](value);
            }
            catch (Exception ex)
            {
                Log.Error($"[UI] A value listener failed: {ex}");
            }
        }
    }

    internal UiValueEvent<T> Clone()
    {
        var c = new UiValueEvent<T>();
        c.listeners.AddRange(listeners);
        c.snapshotStale = true;
        return c;
    }
}
