using Zentrel.Game.Content.Board;
using Zentrel.Game.Content.Boosters;
using Zentrel.Game.Content.Menus;
using Zentrel.Game.Content.Sounds;

namespace Zentrel.Game.Content;

/// <summary>
/// The first scene's heavy content made on worker threads while the window opens: the level catalogue, the
/// music and sounds, the menu and booster pictures, the board's meshes. Each is a once-per-process lazy value, so the main thread
/// later takes the finished result, or waits for the one still being made; nothing else is shared with it.
/// </summary>
public static class WarmUp
{
    /// <summary>Starts it all; returns at once. Call before the window opens.</summary>
    public static void Start()
    {
        MainScene.ReadCatalogueAhead();
        GameSounds.RenderAhead();
        BoosterSounds.RenderAhead();
        MenuArt.DrawAhead();
        BoosterArt.DrawAhead();
        Ahead(BoardBuilder.MakeMeshes);
    }

    /// <summary>Runs a piece of the warm-up on the thread pool; a failure is left for the first use to meet again.</summary>
    internal static void Ahead(Action work) => ThreadPool.UnsafeQueueUserWorkItem(static w =>
    {
        try
        {
            w();
        }
        catch (Exception)
        {
            // The lazy value keeps the exception and throws it again at its first use on the main thread, which
            // handles it as it would have without the warm-up.
        }
    }, work, preferLocal: false);
}
