using Zentrel.Engine;

namespace Zentrel.Game.Host;

/// <summary>
/// Short messages of the host layer to the player (sign-out refused, a feature not there yet). Until the toast
/// layer is installed they go to the log, so nothing the player should have seen is lost silently.
/// </summary>
internal static class HostNotice
{
    /// <summary>Shows <paramref name="text"/>; messages with the same <paramref name="mergeKey"/> replace each other.</summary>
    public static void Show(string text, string? mergeKey = null)
    {
        Log.Info("[Host] " + (mergeKey is null ? "" : mergeKey + ": ") + text);
    }
}
