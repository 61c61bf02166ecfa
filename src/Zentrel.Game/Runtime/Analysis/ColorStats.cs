namespace Zentrel.Game.Runtime.Analysis;

/// <summary>The state of one colour on the board at one moment.</summary>
public sealed class ColorStats
{
    public int freeCount;
    public int oneBlockCount;
    public int deepBlockCount;
    public int fallbackCount;

    /// <summary>How attractive a box of this colour is now, weighted for the level's difficulty.</summary>
    public int GetScore(int difficulty)
    {
        int wFree, wOne, wDeep, wFallback;
        switch (difficulty)
        {
            case 2: wFree = 500; wOne = 160; wDeep = -40; wFallback = 450; break;
            case 3: wFree = 260; wOne = 180; wDeep = 20; wFallback = 240; break;
            case 4: wFree = 160; wOne = 220; wDeep = 80; wFallback = 150; break;
            case 5: wFree = 100; wOne = 220; wDeep = 160; wFallback = 100; break;
            case 6: wFree = 60; wOne = 180; wDeep = 240; wFallback = 70; break;
            default: wFree = 1000; wOne = 120; wDeep = -80; wFallback = 900; break;
        }
        return unchecked(wFree * freeCount + wOne * oneBlockCount + wDeep * deepBlockCount + wFallback * fallbackCount);
    }
}
