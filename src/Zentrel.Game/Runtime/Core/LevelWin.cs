namespace Zentrel.Game.Runtime.Core;

/// <summary>A won level as it was recorded: which level, the coins it paid and the balance before and after.</summary>
public sealed record LevelWin(int LevelIndex, int Reward, int CoinsBefore, int CoinsAfter);
