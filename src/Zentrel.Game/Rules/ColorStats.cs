namespace Zentrel.Game.Rules;

/// <summary>The state of one colour on the board at one moment, as the scene's analysis counts it.</summary>
public sealed class ColorStats
{
    public int freeCount;
    public int oneBlockCount;
    public int deepBlockCount;
    public int fallbackCount;

    /// <summary>The counts as the box choice reads them.</summary>
    public ColourTally Tally => new() { Free = freeCount, OneBlock = oneBlockCount, DeepBlock = deepBlockCount, Waiting = fallbackCount };

    /// <summary>How attractive a box of this colour is now, weighted for the level's difficulty.</summary>
    public int GetScore(int difficulty) => BoxChoice.Score(Tally, difficulty);
}
