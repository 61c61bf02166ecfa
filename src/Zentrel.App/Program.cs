using Zentrel.Engine;

namespace Zentrel.App;

/// <summary>Entry point: log to the console and the log file, stop cleanly on Ctrl+C, run the app.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // The first scene's heavy content is made on other cores while the window opens.
        new Thread(StartWarmUp) { IsBackground = true, Name = "Warm-up" }.Start();
        LogSinks.InstallConsole();
        AppHost.WindowLoopFactory = options => new WindowLoop(options);
        AppHost.NoticeWindowFactory = NoticeWindow.Show;
        int stop = 0;
        Console.CancelKeyPress += (_, e) =>
        {
            // The first Ctrl+C ends the run at the next frame (summary, quit callbacks); a second one kills it.
            e.Cancel = Interlocked.Exchange(ref stop, 1) == 0;
        };
        try
        {
            return AppHost.Run(args, Console.Out, Console.Error, install: Install, interrupted: () => Volatile.Read(ref stop) != 0, logFile: true);
        }
        finally
        {
            LogSinks.Uninstall();
        }
    }

    // On its own thread, so even loading the game's code for it does not hold up opening the window.
    private static void StartWarmUp() => Zentrel.Game.Content.WarmUp.Start();

    /// <summary>The game's scene, and the developer gallery beside it.</summary>
    private static Zentrel.Game.Content.GameHandle Install(World world, Zentrel.Game.Content.GameLaunch launch)
    {
        var game = Zentrel.Game.Content.GameInstaller.Install(world, launch);
        Gallery.GalleryScene.Register(world);
        return game;
    }
}
