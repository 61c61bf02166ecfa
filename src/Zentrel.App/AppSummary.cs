using System.Globalization;
using Zentrel.Game.Content;

namespace Zentrel.App;

/// <summary>The one line the app prints at exit, from the game's status and the frame count.</summary>
public static class AppSummary
{
    /// <summary>"summary: state=S level=N coins=N drills=N frames=N", followed by " save=failed" when the last save could not be written.</summary>
    public static string Format(GameStatus status, long frames) => string.Create(CultureInfo.InvariantCulture,
        $"summary: state={status.State} level={status.Level} coins={status.Coins} drills={status.Drills} frames={frames}{(status.SaveFailed ? " save=failed" : "")}");

    /// <summary>The line for the game's current status (the default status when no game is installed).</summary>
    public static string Current(GameHandle? game, long frames) => Format(GameHandle.StatusOf(game), frames);
}
