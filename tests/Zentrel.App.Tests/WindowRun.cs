using System.Diagnostics;

namespace Zentrel.App.Tests;

/// <summary>Starts the real app as its own process with a window (under xvfb-run when there is no display).</summary>
internal static class WindowRun
{
    public static string? XvfbRun { get; } = Find("xvfb-run");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool OnCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    /// <summary>Runs the app with the arguments; kills it and fails after <paramref name="timeout"/>.</summary>
    public static AppRunResult Run(TimeSpan timeout, params string[] appArgs)
    {
        string app = AppProcess.AppPath;
        Assert.True(File.Exists(app), $"the app is not next to the tests: {app}");
        if (XvfbRun is not null && !HasDisplay)
        {
            return AppProcess.Run(new ProcessStartInfo(XvfbRun, ["-a", "-s", "-screen 0 1600x1400x24", "dotnet", app, .. appArgs]), timeout);
        }
        Assert.True(HasDisplay, "xvfb-run is missing on CI (.ci/run installs it)");
        return AppProcess.Run(new ProcessStartInfo("dotnet", [app, .. appArgs]), timeout);
    }

    public static string? Find(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, tool);
            if (dir.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}
