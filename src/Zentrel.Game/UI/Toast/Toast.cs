using Zentrel.Engine;

namespace Zentrel.Game.UI.Toast;

/// <summary>
/// Short messages floating over everything for a moment. Safe to call from anywhere on the main thread: without a
/// running world (tools, tests of plain services) nothing is shown and the handle reports inactive.
/// </summary>
public static class Toast
{
    private static readonly ToastHandle Rejected = new(null);

    /// <summary>Shows <paramref name="text"/> (or queues or merges it) with the given options, centred when absent.</summary>
    public static ToastHandle Show(string? text, ToastOptions? options = null)
    {
        if (World.Current is not { IsDisposed: false })
        {
            return Rejected;
        }
        return ToastHost.Instance.Enqueue(text, options ?? new ToastOptions());
    }

    /// <summary>Removes every toast at once.</summary>
    public static void HideAll()
    {
        if (ToastHost.HasInstance)
        {
            ToastHost.Instance.HideAll();
        }
    }

    /// <summary>Removes every toast with that merge key at once.</summary>
    public static void ClearByKey(string? mergeKey)
    {
        if (ToastHost.HasInstance)
        {
            ToastHost.Instance.ClearByKey(mergeKey);
        }
    }
}
