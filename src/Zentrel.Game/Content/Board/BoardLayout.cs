using Zentrel.Game.Runtime.Data;

namespace Zentrel.Game.Content.Board;

/// <summary>
/// How many of each piece the board builder makes. The game plays on <see cref="Standard"/>; a smaller board
/// (fewer box slots or holes, a few colours of box, one-socket boxes) shows one rule at a time.
/// </summary>
/// <param name="BoxSlots">Box slots in the bottom row (none for a board of holes only).</param>
/// <param name="Holes">Standing holding holes on the rail.</param>
/// <param name="ExtraHoles">Holes the drill opens, hidden until then, at the two ends of the rail, outward in turn.</param>
/// <param name="SocketsPerBox">Sockets on each box.</param>
/// <param name="BoxColors">The colours the spawner has a box template for, in this order; null is every colour.</param>
public sealed record BoardLayout(
    int BoxSlots = BoardBuilder.BoxSlotCount,
    int Holes = BoardBuilder.HoleCount,
    int ExtraHoles = BoardBuilder.ExtraHoleCount,
    int SocketsPerBox = BoxTemplates.SlotCount,
    IReadOnlyList<PinColor>? BoxColors = null)
{
    /// <summary>The game's board: five box slots, five holes and two to drill, boxes of three sockets in every colour.</summary>
    public static readonly BoardLayout Standard = new();

    /// <summary>Throws naming the first count that cannot be built.</summary>
    public void Validate()
    {
        if (BoxSlots < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(BoxSlots), BoxSlots, "A board has no negative number of box slots.");
        }
        if (Holes < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(Holes), Holes, "A board needs at least one holding hole.");
        }
        if (ExtraHoles < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(ExtraHoles), ExtraHoles, "A board has no negative number of extra holes.");
        }
        if (SocketsPerBox < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(SocketsPerBox), SocketsPerBox, "A box needs at least one socket.");
        }
    }
}
