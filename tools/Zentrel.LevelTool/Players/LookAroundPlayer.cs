
namespace Zentrel.LevelTool.Players;

/// <summary>
/// A player who looks for a pin a box is waiting for before using a hole: the one it sees best from where it
/// looks (one that throws its part off first), else it turns the model to the nearest view that shows one. Only
/// when no pullable pin anywhere fits a box does it put one in a hole, choosing as the bot does from what it
/// sees, turning when it sees nothing.
/// </summary>
public sealed class LookAroundPlayer : PlayerModel
{
    private readonly List<int> seen = new();

    public override string Name => "lookaround";

    public override int Choose(BoardState state, ViewSight sight, ref int view)
    {
        int here = BestBoxPin(state, sight, view);
        if (here >= 0)
        {
            return here;
        }
        if (AnyBoxPin(state, sight))
        {
            foreach (int next in TurnOrder(view))
            {
                int there = BestBoxPin(state, sight, next);
                if (there >= 0)
                {
                    view = next;
                    return there;
                }
            }
        }
        if (state.HolesTaken >= state.HoleCount)
        {
            return -1;
        }
        if (!LookUntilSeen(state, sight, ref view, seen))
        {
            return -1;
        }
        foreach (int i in seen)
        {
            if (state.FreesPart(i))
            {
                return i;
            }
        }
        return Squarest(sight, view, seen);
    }

    private static bool AnyBoxPin(BoardState state, ViewSight sight)
    {
        for (int i = 0; i < state.Rules.PinCount; i++)
        {
            if (state.CanClick(i) && state.FitsABox(state.Rules.Colour[i]) && sight.SeenFromSomewhere(state, i))
            {
                return true;
            }
        }
        return false;
    }

    // The box pin in sight from the view that faces the camera most squarely, one throwing its part off first.
    private static int BestBoxPin(BoardState state, ViewSight sight, int view)
    {
        int best = -1;
        bool bestFrees = false;
        float bestFront = float.MinValue;
        for (int i = 0; i < state.Rules.PinCount; i++)
        {
            if (!state.CanClick(i) || !state.FitsABox(state.Rules.Colour[i]) || !sight.Sees(state, view, i))
            {
                continue;
            }
            bool frees = state.FreesPart(i);
            float front = sight.Frontness(view, i);
            if (best < 0 || (frees && !bestFrees) || (frees == bestFrees && front > bestFront))
            {
                best = i;
                bestFrees = frees;
                bestFront = front;
            }
        }
        return best;
    }

    internal static int Squarest(ViewSight sight, int view, List<int> pins)
    {
        int best = pins[0];
        foreach (int i in pins)
        {
            if (sight.Frontness(view, i) > sight.Frontness(view, best))
            {
                best = i;
            }
        }
        return best;
    }
}
