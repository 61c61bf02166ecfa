namespace Zentrel.Game.Rules;

/// <summary>
/// The colour of the next box, from the board's colours as the analysis meets them. The scene's spawner and the
/// reduced board both ask this one function; a colour it cannot name (every colour in play already has a box)
/// is left to the spawner's random rule.
/// </summary>
public static class BoxChoice
{
    /// <summary>Bonus for a colour with two or more pins waiting and some free on the model.</summary>
    public const int WaitingWithFreeBonus = 10;

    /// <summary>Bonus for a colour with a pin waiting and two or more behind one blocker.</summary>
    public const int WaitingWithOneBlockBonus = 6;

    /// <summary>Penalty for the colour of the box spawned last.</summary>
    public const int LastSpawnPenalty = 15;

    /// <summary>Penalty for a colour among the recent spawns.</summary>
    public const int RecentSpawnPenalty = 5;

    /// <summary>How many recent spawns the penalties look at.</summary>
    public const int HistorySize = 2;

    /// <summary>
    /// The colour for a new box, or -1 for the random rule. <paramref name="met"/> lists the colours in the order
    /// the analysis met them (pins in board order, then the holes oldest first), which breaks ties;
    /// <paramref name="tally"/> and <paramref name="hasBox"/> are indexed by colour; <paramref name="history"/>
    /// holds the recent spawns, oldest first. <paramref name="hasTemplate"/>, by colour, tells which colours the
    /// spawner can make a box of (empty: all): an easy pick it cannot make gives way to the score, a scored pick
    /// it cannot make to the random rule.
    /// </summary>
    public static int Choose(ReadOnlySpan<int> met, ReadOnlySpan<ColourTally> tally, ReadOnlySpan<bool> hasBox, ReadOnlySpan<int> history,
        int difficulty, BoxRule rule, ReadOnlySpan<bool> hasTemplate = default)
    {
        if (rule == BoxRule.Easy || difficulty == 1)
        {
            int easy = ChooseEasy(met, tally, hasBox);
            if (easy >= 0 && (hasTemplate.IsEmpty || hasTemplate[easy]))
            {
                return easy;
            }
            if (rule == BoxRule.Easy)
            {
                return -1;
            }
        }
        int chosen = -1;
        int bestTotal = int.MinValue;
        for (int k = 0; k < met.Length; k++)
        {
            int c = met[k];
            if (hasBox[c])
            {
                continue;
            }
            ref readonly var t = ref tally[c];
            int bonus = 0;
            if (t.Waiting >= 2)
            {
                bonus = (t.Free > 0 ? WaitingWithFreeBonus : 0) + (t.OneBlock >= 2 ? WaitingWithOneBlockBonus : 0);
            }
            else if (t.Waiting == 1)
            {
                bonus = t.OneBlock >= 2 ? WaitingWithOneBlockBonus : 0;
            }
            int penalty = (history.Length > 0 && history[^1] == c ? LastSpawnPenalty : 0) + (history.Contains(c) ? RecentSpawnPenalty : 0);
            int total = unchecked(Score(t, difficulty) + bonus - penalty);
            if (total > bestTotal)
            {
                bestTotal = total;
                chosen = c;
            }
        }
        return chosen >= 0 && (hasTemplate.IsEmpty || hasTemplate[chosen]) ? chosen : -1;
    }

    /// <summary>How attractive a box of the colour is, weighted for the level's difficulty (1 to 6; any other is 1).</summary>
    public static int Score(in ColourTally t, int difficulty)
    {
        int wFree, wOne, wDeep, wWaiting;
        switch (difficulty)
        {
            case 2: wFree = 500; wOne = 160; wDeep = -40; wWaiting = 450; break;
            case 3: wFree = 260; wOne = 180; wDeep = 20; wWaiting = 240; break;
            case 4: wFree = 160; wOne = 220; wDeep = 80; wWaiting = 150; break;
            case 5: wFree = 100; wOne = 220; wDeep = 160; wWaiting = 100; break;
            case 6: wFree = 60; wOne = 180; wDeep = 240; wWaiting = 70; break;
            default: wFree = 1000; wOne = 120; wDeep = -80; wWaiting = 900; break;
        }
        return unchecked(wFree * t.Free + wOne * t.OneBlock + wDeep * t.DeepBlock + wWaiting * t.Waiting);
    }

    // The easy rule: of the colours without a box that have a pin free, waiting or behind one blocker, the one
    // with most free pins, then most waiting, then most behind one blocker, then fewest behind more.
    private static int ChooseEasy(ReadOnlySpan<int> met, ReadOnlySpan<ColourTally> tally, ReadOnlySpan<bool> hasBox)
    {
        int chosen = -1;
        for (int k = 0; k < met.Length; k++)
        {
            int c = met[k];
            ref readonly var t = ref tally[c];
            if (hasBox[c] || (t.Free <= 0 && t.Waiting <= 0 && t.OneBlock <= 0))
            {
                continue;
            }
            if (chosen < 0 || Easier(t, tally[chosen]))
            {
                chosen = c;
            }
        }
        return chosen;
    }

    private static bool Easier(in ColourTally a, in ColourTally b)
    {
        if (a.Free != b.Free)
        {
            return a.Free > b.Free;
        }
        if (a.Waiting != b.Waiting)
        {
            return a.Waiting > b.Waiting;
        }
        if (a.OneBlock != b.OneBlock)
        {
            return a.OneBlock > b.OneBlock;
        }
        return a.DeepBlock < b.DeepBlock;
    }
}
