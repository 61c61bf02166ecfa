namespace Zentrel.Game.Runtime.Core;

/// <summary>A won level as it was recorded: which level, the coins it paid, the balance before and after, and the stars it earned.</summary>
public sealed record LevelWin(int LevelIndex, int Reward, int CoinsBefore, int CoinsAfter, int Stars = Levels.LevelStars.Max);
