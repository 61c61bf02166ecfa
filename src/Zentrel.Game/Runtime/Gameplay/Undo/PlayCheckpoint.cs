using Zentrel.Game.Rules;
using Zentrel.Game.Runtime.Data;

namespace Zentrel.Game.Runtime.Gameplay.Undo;

/// <summary>
/// The board at rest after a pull, as much as it takes to put the scene back there: the model's state (which
/// carries the spawner's generator) and what the model leaves out, the true colour of each box (a box of the random
/// rule is only "dead" in the model), the recent spawns as the spawner holds them, and the pin counter.
/// </summary>
public sealed class PlayCheckpoint
{
    /// <summary>The most recent spawns kept.</summary>
    public const int MaxRecent = 8;

    internal PlayCheckpoint(BoardState state) => State = state;

    /// <summary>The board in the rules model.</summary>
    public BoardState State { get; internal set; }

    /// <summary>Each open slot's box colour, or -1 for a slot with no box.</summary>
    public int[] SlotColours { get; } = new int[BoardState.MaxSlots];

    /// <summary>The recent spawns, oldest first (<see cref="RecentCount"/> of them).</summary>
    public PinColor[] Recent { get; } = new PinColor[MaxRecent];

    public int RecentCount { get; internal set; }

    /// <summary>Which recent spawns the random rule drew, newest in the lowest bit.</summary>
    public uint Drawn { get; internal set; }

    /// <summary>The pin counter's value.</summary>
    public int Counter { get; internal set; }

    /// <summary>How the level stood.</summary>
    public LevelOutcome Outcome { get; internal set; }
}
