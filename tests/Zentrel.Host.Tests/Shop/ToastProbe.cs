using Zentrel.Game.UI.Toast;

namespace Zentrel.Host.Tests.Shop;

/// <summary>The toasts on screen or waiting, oldest first; a keyed toast that merged shows its latest text.</summary>
internal static class ToastProbe
{
    public static IReadOnlyList<string> Texts =>
        ToastHost.HasInstance
            ? ToastHost.Instance.Visible.Concat(ToastHost.Instance.Queued).Where(e => !e.finished).Select(e => e.text).ToList()
            : Array.Empty<string>();

}
