using System.Globalization;
using Zentrel.Engine;

namespace Zentrel.App;

/// <summary>The one line the app prints at exit, from the game's status and the frame count.</summary>
public static class AppSummary
{
    /// <summary>"summary: state=S level=N coins=N drills=N frames=N".</summary>
    public static string Format(GameStatus status, long frames) => string.Create(CultureInfo.InvariantCulture,
        $"summary: state={status.State} level={status.Level} coins={status.Coins} drills={status.Drills} frames={frames}");

    /// <summary>The line for the current game status.</summary>
    public static string Current(long frames) => Format(AppHooks.CurrentStatus(), frames);
}
