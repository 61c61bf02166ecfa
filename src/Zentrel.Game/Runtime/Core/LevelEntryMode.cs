namespace Zentrel.Game.Runtime.Core;

/// <summary>What a freshly loaded scene does first: show the home screen or start the current level.</summary>
public enum LevelEntryMode
{
    Home = 0,
    DirectToGameplay = 1,
}
