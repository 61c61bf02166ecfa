using Zentrel.Engine;
using Zentrel.Game.Content;

namespace Zentrel.App.Tests;

/// <summary>Runs the app in-process with a clean set of hooks and a temporary folder for scripts and data.</summary>
public abstract class AppTest : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zentrel-app-tests-" + Guid.NewGuid().ToString("N"));

    protected AppTest()
    {
        Directory.CreateDirectory(folder);
    }

    protected StringWriter Out { get; } = new();

    protected StringWriter Err { get; } = new();

    protected string PathOf(string name) => Path.Combine(folder, name);

    /// <summary>Writes a script file and returns its path.</summary>
    protected string Script(params string[] lines)
    {
        string path = PathOf("script-" + Guid.NewGuid().ToString("N")[..6] + ".txt");
        File.WriteAllText(path, string.Join("\n", lines));
        return path;
    }

    /// <summary>Runs the app with a stand-in game that only registers scenes (no handle: the default status, no bot).</summary>
    protected int Run(Action<World>? install, params string[] args) =>
        AppHost.Run(OwnData(args), Out, Err, install is null ? null : (w, _) =>
        {
            install(w);
            return null;
        });

    /// <summary>Runs the app with an installer that returns the game's handle.</summary>
    protected int RunGame(Func<World, GameLaunch, GameHandle?> install, params string[] args) => AppHost.Run(OwnData(args), Out, Err, install);

    /// <summary>
    /// The arguments with this test's data folder unless they name one: the user's own folder may be in use by a
    /// game someone runs, and a second game on a folder is refused.
    /// </summary>
    protected string[] OwnData(string[] args) =>
        args.Any(a => a.StartsWith("--data-dir", StringComparison.Ordinal)) ? args : [.. args, "--data-dir", PathOf("data")];

    /// <summary>The summary line the run printed.</summary>
    protected string Summary => Out.ToString().Split('\n').Single(l => l.StartsWith("summary:", StringComparison.Ordinal)).TrimEnd('\r');

    public void Dispose()
    {
        World.Current?.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
