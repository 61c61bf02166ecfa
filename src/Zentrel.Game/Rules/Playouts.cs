namespace Zentrel.Game.Rules;

/// <summary>
/// Two bots that play a level on the reduced board many times with a fixed seed: the random player clicks any
/// clickable pin; the box-first player clicks a pin a box is waiting for when there is one (any of them), else
/// any clickable pin. Their win shares measure how forgiving a level is.
/// </summary>
public static class Playouts
{
    /// <summary>Playouts per bot used for a level's difficulty.</summary>
    public const int DefaultCount = 200;

    /// <summary>Share of <paramref name="count"/> games the bot wins (0 to 1), deterministic for a seed.</summary>
    public static double WinShare(BoardRules rules, bool boxFirst, int count = DefaultCount, int seed = 17)
    {
        var random = new Random(seed);
        var start = BoardState.Start(rules);
        var clickable = new List<int>(rules.PinCount);
        var boxed = new List<int>(rules.PinCount);
        int wins = 0;
        for (int game = 0; game < count; game++)
        {
            var state = start.Copy();
            var outcome = LevelOutcome.Playing;
            while (outcome == LevelOutcome.Playing)
            {
                clickable.Clear();
                boxed.Clear();
                for (int i = 0; i < rules.PinCount; i++)
                {
                    if (!state.HasPin(i))
                    {
                        continue;
                    }
                    var verdict = state.Judge(i);
                    if (verdict != PullVerdict.Blocked)
                    {
                        clickable.Add(i);
                        if (verdict == PullVerdict.ToBox)
                        {
                            boxed.Add(i);
                        }
                    }
                }
                if (clickable.Count == 0)
                {
                    // Pins left and none can be reached: the level is stuck.
                    outcome = LevelOutcome.Lost;
                    break;
                }
                var pool = boxFirst && boxed.Count > 0 ? boxed : clickable;
                outcome = state.Click(pool[random.Next(pool.Count)]);
            }
            wins += outcome == LevelOutcome.Won ? 1 : 0;
        }
        return (double)wins / count;
    }
}
