
namespace Zentrel.LevelTool.Players;

/// <summary>
/// A way of playing a level between clicks: from the board at rest and the view the player has, the pin it
/// clicks next, turning the model (changing the view) first when it wants to. Player models only read the
/// board and click through its own rules.
/// </summary>
public abstract class PlayerModel
{
    /// <summary>The name reports use.</summary>
    public abstract string Name { get; }

    /// <summary>The pin clicked next (a board pin index, clickable on the board), or -1 when the player is stuck.</summary>
    public abstract int Choose(BoardState state, ViewSight sight, ref int view);

    /// <summary>The three models the catalogue is measured with, weakest first (new ones: a model keeps scratch lists, so each thread takes its own).</summary>
    public static PlayerModel[] Standard() => [new GreedyPlayer(), new LookAroundPlayer(), new PlannerPlayer()];

    /// <summary>
    /// Views in the order a player turns through them from <paramref name="view"/>, a drag of 45 degrees at a
    /// time: the rest of the spin at its tilt, then each other tilt, a whole spin each.
    /// </summary>
    protected static IEnumerable<int> TurnOrder(int view)
    {
        int tilt = ViewSight.TiltOf(view);
        int turns = ViewSight.Yaws / ViewSight.TurnStep;
        for (int t = 1; t < turns; t++)
        {
            yield return ViewSight.Turned(view, t * ViewSight.TurnStep, tilt);
        }
        for (int other = 0; other < ViewSight.Pitches.Length; other++)
        {
            if (other == tilt)
            {
                continue;
            }
            for (int t = 0; t < turns; t++)
            {
                yield return ViewSight.Turned(view, t * ViewSight.TurnStep, other);
            }
        }
    }

    /// <summary>
    /// Fills <paramref name="seen"/> with the pins pullable from the view, turning through the usual order when
    /// none are (the view follows); false when no view shows one.
    /// </summary>
    protected static bool LookUntilSeen(BoardState state, ViewSight sight, ref int view, List<int> seen)
    {
        InSight(state, sight, view, seen);
        if (seen.Count > 0)
        {
            return true;
        }
        foreach (int next in TurnOrder(view))
        {
            InSight(state, sight, next, seen);
            if (seen.Count > 0)
            {
                view = next;
                return true;
            }
        }
        return false;
    }

    /// <summary>Pins clickable on the board and in sight from the view, in board order.</summary>
    protected static void InSight(BoardState state, ViewSight sight, int view, List<int> into)
    {
        into.Clear();
        for (int i = 0; i < state.Rules.PinCount; i++)
        {
            if (state.CanClick(i) && sight.Sees(state, view, i))
            {
                into.Add(i);
            }
        }
    }
}
