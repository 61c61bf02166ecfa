using Zentrel.Engine;

namespace Zentrel.Game.UI.Toast;

/// <summary>What <see cref="Toast.Show"/> hands back: a way to ask whether the toast is still there and to close it.</summary>
public sealed class ToastHandle
{
    internal ToastHandle(ToastHost.Entry? entry) => this.entry = entry;

    internal readonly ToastHost.Entry? entry;

    /// <summary>True while the toast waits or is on screen.</summary>
    public bool IsActive => entry is { finished: false };

    /// <summary>Closes the toast: a waiting one leaves the queue, a shown one fades out.</summary>
    public void Close()
    {
        if (entry is { finished: false } e && e.host.Alive())
        {
            e.host.Close(e);
        }
    }
}
