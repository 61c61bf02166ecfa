
namespace Zentrel.LevelTool.Players;

/// <summary>
/// A player who thinks a few clicks ahead: every pullable pin it could reach by turning is tried, and each is
/// followed by the best few clicks after it, <see cref="Depth"/> clicks deep; the line that keeps the most
/// holes free (and the most box pins ready) wins, a loss on the way counting worst. Of equal lines it takes the
/// pin it sees best from where it looks, turning to the nearest view that shows the pin when it is out of sight.
/// </summary>
public sealed class PlannerPlayer : PlayerModel
{
    /// <summary>Clicks looked ahead, the first included.</summary>
    public const int Depth = 3;

    // Clicks followed at each step after the first, best first by the search's own order.
    private const int Width = 5;

    private const double Lost = -1e6;
    private const double Won = 1e6;

    public override string Name => "planner";

    public override int Choose(BoardState state, ViewSight sight, ref int view)
    {
        var rules = state.Rules;
        Span<int> moves = stackalloc int[rules.PinCount];
        int n = StateSolver.Moves(state, moves);
        int best = -1;
        double bestValue = double.MinValue;
        bool bestHere = false;
        float bestFront = float.MinValue;
        for (int m = 0; m < n; m++)
        {
            int pin = moves[m];
            if (!sight.SeenFromSomewhere(state, pin))
            {
                continue;
            }
            var next = state.Copy();
            var outcome = next.Click(pin);
            double value = outcome switch
            {
                LevelOutcome.Won => Won,
                LevelOutcome.Lost => Lost,
                _ => Look(next, Depth - 1),
            };
            bool here = sight.Sees(state, view, pin);
            float front = sight.Frontness(view, pin);
            if (best < 0 || value > bestValue + 1e-9 || (Math.Abs(value - bestValue) <= 1e-9 && ((here && !bestHere) || (here == bestHere && front > bestFront))))
            {
                best = pin;
                bestValue = value;
                bestHere = here;
                bestFront = front;
            }
        }
        if (best < 0)
        {
            // Nothing to click but a loss: the first pin in sight, as anyone would.
            for (int i = 0; i < rules.PinCount; i++)
            {
                if (state.CanClick(i) && sight.SeenFromSomewhere(state, i))
                {
                    best = i;
                    break;
                }
            }
            if (best < 0)
            {
                return -1;
            }
        }
        if (!sight.Sees(state, view, best))
        {
            foreach (int next in TurnOrder(view))
            {
                if (sight.Sees(state, next, best))
                {
                    view = next;
                    break;
                }
            }
        }
        return best;
    }

    private static double Look(BoardState state, int depth)
    {
        if (depth == 0)
        {
            return Score(state);
        }
        Span<int> moves = stackalloc int[state.Rules.PinCount];
        int n = StateSolver.Moves(state, moves);
        if (n == 0)
        {
            return Lost;
        }
        double best = Lost;
        for (int m = 0; m < Math.Min(n, Width); m++)
        {
            var next = state.Copy();
            var outcome = next.Click(moves[m]);
            double value = outcome switch
            {
                LevelOutcome.Won => Won,
                LevelOutcome.Lost => Lost,
                _ => Look(next, depth - 1),
            };
            best = Math.Max(best, value);
            if (best >= Won)
            {
                break;
            }
        }
        return best;
    }

    // Free holes matter most; then how many pins a box waits for are ready to be pulled.
    private static double Score(BoardState state)
    {
        int ready = 0;
        for (int i = 0; i < state.Rules.PinCount && ready < 6; i++)
        {
            if (state.CanClick(i) && state.FitsABox(state.Rules.Colour[i]))
            {
                ready++;
            }
        }
        return -10.0 * state.HolesTaken + ready;
    }
}
