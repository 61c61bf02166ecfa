using Zentrel.Engine;

namespace Zentrel.Game.Content;

/// <summary>What the app tells the game before the first scene: where to start and how it runs.</summary>
/// <param name="StartLevel">Catalogue index to start in play (--level), or null for the normal start.</param>
/// <param name="Headless">True when the app runs without a window: a run played by the bot ends with its level.</param>
/// <param name="Input">The input the app's script runner queues on; the player bot clicks through it too.</param>
/// <param name="Scripted">A script drives the run: it, not the player bot, says when the run is over.</param>
public sealed record GameLaunch(int? StartLevel = null, bool Headless = false, ScriptedInput? Input = null, bool Scripted = false)
{
    /// <summary>A normal start in a window, with no scripted input.</summary>
    public static GameLaunch Default { get; } = new();
}
