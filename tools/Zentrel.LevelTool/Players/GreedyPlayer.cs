
namespace Zentrel.LevelTool.Players;

/// <summary>
/// The shipped player bot's rule: of the pins it can see and pull, one whose box waits (one that throws its part
/// off first), else, while a hole is free, one that throws its part off, else the first. It turns the model only
/// when nothing it sees can be pulled, and is stuck once every view has shown nothing.
/// </summary>
public sealed class GreedyPlayer : PlayerModel
{
    private readonly List<int> seen = new();

    public override string Name => "greedy";

    public override int Choose(BoardState state, ViewSight sight, ref int view)
    {
        if (!LookUntilSeen(state, sight, ref view, seen))
        {
            return -1;
        }
        int best = -1;
        foreach (int i in seen)
        {
            if (state.FitsABox(state.Rules.Colour[i]) && (best < 0 || (state.FreesPart(i) && !state.FreesPart(best))))
            {
                best = i;
            }
        }
        if (best >= 0)
        {
            return best;
        }
        if (state.HolesTaken >= state.HoleCount)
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
        return seen[0];
    }
}
