namespace Zentrel.Game.Runtime.Core;

/// <summary>The one state the game is in; values are fixed (saved logs and scripts name them).</summary>
public enum GameState
{
    Home = 0,
    LevelIntro = 1,
    PreparingLevel = 2,
    Playing = 3,
    Paused = 4,
    Win = 5,
    Lose = 6,
}
