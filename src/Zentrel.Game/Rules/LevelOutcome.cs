namespace Zentrel.Game.Rules;

/// <summary>Where a level on the search board stands.</summary>
public enum LevelOutcome
{
    Playing,
    Won,
    Lost,
}
