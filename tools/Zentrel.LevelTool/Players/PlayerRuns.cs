
namespace Zentrel.LevelTool.Players;

/// <summary>Plays a level with a player model from each starting view and counts the wins.</summary>
public static class PlayerRuns
{
    /// <summary>Starting views: every view a drag gives, level ones first.</summary>
    public static int StartingViews => ViewSight.Count;

    /// <summary>True when the model wins the level from the view.</summary>
    public static bool Wins(ViewSight sight, PlayerModel model, int startView)
    {
        var state = BoardState.Start(sight.Rules);
        int view = startView;
        // Every click pulls a pin, so a game is over within as many clicks as there are pins.
        for (int click = 0; click <= sight.Rules.PinCount; click++)
        {
            int pin = model.Choose(state, sight, ref view);
            if (pin < 0 || !state.CanClick(pin))
            {
                return false;
            }
            switch (state.Click(pin))
            {
                case LevelOutcome.Won:
                    return true;
                case LevelOutcome.Lost:
                    return false;
            }
        }
        return false;
    }

    /// <summary>Share of the starting views from which the model wins, 0 to 1.</summary>
    public static double WinShare(ViewSight sight, PlayerModel model)
    {
        int wins = 0;
        for (int v = 0; v < StartingViews; v++)
        {
            wins += Wins(sight, model, v) ? 1 : 0;
        }
        return (double)wins / StartingViews;
    }
}
