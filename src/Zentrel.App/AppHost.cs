using Zentrel.Engine;
using Zentrel.Engine.Assets;
using Zentrel.Game.Content;
using Zentrel.PlatformSdk.Local;

namespace Zentrel.App;

/// <summary>
/// One run of the app: checks the command line, sets up the persistent folder and the launch values, picks the
/// loop (window or headless), lets the layers above the engine install their scenes and hooks, loads the first
/// scene, runs the loop with the script, and ends with the summary line.
/// </summary>
public static class AppHost
{
    /// <summary>Exit code of a run that went as asked.</summary>
    public const int ExitOk = 0;

    /// <summary>Exit code of a run that started but could not do what it was asked (a script line, a screenshot).</summary>
    public const int ExitFailed = 1;

    /// <summary>Exit code of a bad command line or an unreadable input file; nothing ran.</summary>
    public const int ExitBadArguments = 2;

    /// <summary>Exit code of a run refused because another instance of the game has the data folder; nothing ran.</summary>
    public const int ExitFolderInUse = 3;

    /// <summary>The file in the data folder whose lock says a game runs on it.</summary>
    public const string LockFileName = "zentrel.lock";

    /// <summary>Largest script or SDK configuration file read.</summary>
    public const long MaxScriptBytes = 1024 * 1024;

    /// <summary>
    /// Shows a refusal in a small window of its own (title, text, the run's --frames, its --screenshot); registered with the
    /// window loop. A windowed start that is refused tells it there too, since a start from an icon has no console.
    /// </summary>
    public static Action<string, string, int?, string?>? NoticeWindowFactory { get; set; }

    /// <summary>Makes the window loop; registered by the window backend's wiring. Unset, runs are headless.</summary>
    public static Func<AppOptions, IAppLoop>? WindowLoopFactory { get; set; }

    /// <summary>Runs the app with the given arguments; returns the exit code.</summary>
    /// <param name="args">The command line.</param>
    /// <param name="stdout">Where the summary line (and --help) goes.</param>
    /// <param name="stderr">Where notes and errors go.</param>
    /// <param name="install">Registers the game's scenes in the new world (start-up hooks run here) and returns the game's handle.</param>
    /// <param name="interrupted">Polled after every frame; true ends the run as if it had quit (Ctrl+C).</param>
    /// <param name="logFile">Also write the log to "zentrel.log" in the persistent data folder.</param>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, Func<World, GameLaunch, GameHandle?>? install = null,
        Func<bool>? interrupted = null, bool logFile = false)
    {
        if (!AppOptions.TryParse(args, out var options, out string error))
        {
            stderr.WriteLine($"zentrel: {error}");
            stderr.WriteLine("zentrel: run with --help for the options");
            return ExitBadArguments;
        }
        if (options.Help)
        {
            stdout.WriteLine(AppOptions.Usage);
            return ExitOk;
        }
        if (!Prepare(options, stderr, out var script))
        {
            return ExitBadArguments;
        }
        // One game per data folder: a second one would save over the first one's progress. The lock is held until
        // the run ends (the system lets it go when the process dies), and the refused run touches nothing there.
        using var folderLock = FolderLock.TryTake(Storage.PersistentDataPath, LockFileName, out bool inUse, out string lockError);
        if (inUse)
        {
            stderr.WriteLine($"zentrel: the data folder '{Storage.PersistentDataPath}' is in use by another instance of the game; "
                + "only one game can run on a data folder at a time (close the other one, or start this one with another --data-dir)");
            if (!options.Headless && NoticeWindowFactory is { } notice)
            {
                try
                {
                    notice("Zentrel is already running",
                        $"Another game has this data folder open:\n{Storage.PersistentDataPath}\nClose it first, or use another --data-dir.",
                        options.Frames, options.ScreenshotPath);
                }
                catch (Exception ex)
                {
                    // No display: the line above has said it.
                    stderr.WriteLine($"zentrel: the notice window could not be opened: {ex.Message}");
                }
            }
            return ExitFolderInUse;
        }
        if (options.DataDir is not null)
        {
            bool writable = IsWritableFolder(Storage.PersistentDataPath, out string unusable);
            if (folderLock is null || !writable)
            {
                stderr.WriteLine($"zentrel: --data-dir '{options.DataDir}' is not a usable folder: {(writable ? lockError : unusable)}");
                return ExitBadArguments;
            }
        }
        if (folderLock is null)
        {
            // The default folder: the game still runs (its saves report their own failures).
            stderr.WriteLine($"zentrel: warning: the data folder '{Storage.PersistentDataPath}' could not be locked ({lockError})");
        }
        if (logFile)
        {
            LogSinks.InstallFile();
        }

        IAppLoop loop;
        bool headless;
        try
        {
            loop = CreateLoop(options, stderr, out headless);
        }
        catch (Exception ex)
        {
            stderr.WriteLine($"zentrel: cannot open the window: {ex.Message}");
            return ExitFailed;
        }
        using (loop)
        {
            return RunLoop(options, loop, headless, script, stdout, stderr, install, interrupted);
        }
    }

    private static bool Prepare(AppOptions options, TextWriter stderr, out List<ScriptCommand>? script)
    {
        script = null;
        if (options.ScriptPath is string path)
        {
            // A pipe given as the script would hang the start; only a regular file of a sane size is read.
            if (!FileProbe.TryReadText(path, MaxScriptBytes, out string text, out string unreadable))
            {
                stderr.WriteLine($"zentrel: cannot read the script '{path}': {unreadable}");
                return false;
            }
            if (!ScriptParser.TryParse(text, out var commands, out string why))
            {
                stderr.WriteLine($"zentrel: script '{path}' {why}");
                return false;
            }
            script = commands;
        }
        if (options.SdkConfigPath is string sdk && !FileProbe.CanRead(sdk, MaxScriptBytes, out string badConfig))
        {
            stderr.WriteLine($"zentrel: the SDK configuration '{sdk}' cannot be read: {badConfig}");
            return false;
        }
        try
        {
            Storage.DataDirectorySetting = options.DataDir;
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            stderr.WriteLine($"zentrel: --data-dir '{options.DataDir}' is not a usable folder: {ex.Message}");
            return false;
        }
        // The platform SDK here is the local stand-in; --sdk-config takes the place of its shipped configuration.
        LocalPlatformSdk.Register();
        AssetsFolder.Redirect(LocalPlatformSdk.ConfigAsset, options.SdkConfigPath is null ? null : Path.GetFullPath(options.SdkConfigPath));
        Screen.Width = options.Width;
        Screen.Height = options.Height;
        Screen.ResetSafeArea();
        return true;
    }

    /// <summary>Whether the folder exists or can be made, and a file can be written in it (the save and the log live there).</summary>
    private static bool IsWritableFolder(string folder, out string why)
    {
        why = "";
        if (File.Exists(folder))
        {
            why = "it is a file, not a folder";
            return false;
        }
        string probe = Path.Combine(folder, ".zentrel-write-check-" + Environment.ProcessId);
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            why = $"nothing can be written there ({ex.Message})";
            return false;
        }
    }

    private static IAppLoop CreateLoop(AppOptions options, TextWriter stderr, out bool headless)
    {
        headless = false;
        if (!options.Headless)
        {
            if (WindowLoopFactory is { } window)
            {
                return window(options);
            }
            stderr.WriteLine("zentrel: note: this build has no window yet; running headless");
        }
        headless = true;
        return new HeadlessLoop(options.FrameTime);
    }

    private static int RunLoop(AppOptions options, IAppLoop loop, bool headless, List<ScriptCommand>? script, TextWriter stdout,
        TextWriter stderr, Func<World, GameLaunch, GameHandle?>? install, Func<bool>? interrupted)
    {
        var world = loop.World;
        GameHandle? game = null;
        ScriptRunner? runner = null;
        int? behindCover = null;
        var failures = new List<string>();
        try
        {
            game = install?.Invoke(world, new GameLaunch(options.Level, headless, loop.ScriptInput, Scripted: script is not null));
            if (script is not null)
            {
                runner = new ScriptRunner(script, world, loop.ScriptInput, loop.NominalFrameTime, options.ScriptPath!)
                {
                    Game = game,
                    Screenshot = loop.CanScreenshot ? loop.SaveScreenshot : null,
                    Output = stdout,
                };
            }
            if (!FindFirstScene(options, world, stderr, out int? first))
            {
                return ExitBadArguments;
            }
            // In the window, while the game's loading cover hides the whole screen, the first scene is built behind it
            // in the second frame: the cover is on screen sooner and nothing else the player sees changes.
            behindCover = first is not null && !headless && game?.StartCovered == true ? first : null;
            if (behindCover is null && first is int index)
            {
                world.LoadScene(index);
            }
            if (options.Frames != 0)
            {
                loop.Run(AfterFrame);
            }
        }
        catch (Exception ex)
        {
            failures.Add($"the game stopped on an error: {ex}");
        }

        if (runner?.Failure is string scriptFailure)
        {
            failures.Add($"script {scriptFailure}");
        }
        if (options.ScreenshotPath is string shot && failures.Count == 0)
        {
            if (!loop.CanScreenshot)
            {
                failures.Add("--screenshot needs the window");
            }
            else if (loop.SaveScreenshot(shot) is string why)
            {
                failures.Add($"--screenshot '{shot}': {why}");
            }
        }
        world.SendApplicationQuit();
        var status = GameHandle.StatusOf(game);
        if (status.SaveFailed)
        {
            // The player's progress of this run is in memory only: the run did not do what it must.
            failures.Add("the progress could not be saved: the last changes are in memory only and end with this run (see the [Save] errors)");
        }
        stdout.WriteLine(AppSummary.Format(status, world.Time.FrameCount));
        foreach (var f in failures)
        {
            stderr.WriteLine($"zentrel: {f}");
        }
        return failures.Count == 0 ? ExitOk : ExitFailed;

        bool AfterFrame()
        {
            if (world.Time.FrameCount == 1)
            {
                game?.AfterFirstFrame();
            }
            if (behindCover is int covered)
            {
                behindCover = null;
                world.LoadScene(covered);
            }
            if (world.SceneBuildFailure is string broken)
            {
                // A scene that did not build leaves the player without its screens: the run has failed.
                failures.Add(broken);
                return false;
            }
            if (world.Time.FrameCount == 1 && options.Autoplay)
            {
                Zentrel.Game.Content.Play.AutoPlayer.FollowsHints = options.AutoplayHints;
                if (game is null || !game.SetAutoplay(true))
                {
                    failures.Add("--autoplay needs the game's player bot, and none is registered");
                    return false;
                }
            }
            if (runner is not null && !runner.AfterFrame())
            {
                return false;
            }
            if (world.QuitRequested || interrupted?.Invoke() == true)
            {
                return false;
            }
            if (options.Frames is int n)
            {
                return world.Time.FrameCount < n;
            }
            // Headless with a script and no frame limit ends with the script, so it cannot run forever by accident.
            return !(runner is not null && runner.Finished && headless);
        }
    }

    /// <summary>The scene the run starts with: the one --scene names, else build index 0 when there is one.</summary>
    private static bool FindFirstScene(AppOptions options, World world, TextWriter stderr, out int? first)
    {
        first = null;
        if (options.SceneName is string name)
        {
            int index = world.FindSceneIndex(name);
            if (index < 0)
            {
                stderr.WriteLine($"zentrel: there is no scene named '{name}'");
                return false;
            }
            first = index;
            return true;
        }
        if (world.HasScene(0))
        {
            first = 0;
        }
        return true;
    }
}
