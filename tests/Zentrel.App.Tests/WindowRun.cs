using System.Diagnostics;

namespace Zentrel.App.Tests;

/// <summary>Starts the real app as its own process with a window (under xvfb-run when there is no display).</summary>
internal static class WindowRun
{
    public static string? XvfbRun { get; } = Find("xvfb-run");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool OnCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>Runs the app with the arguments; kills it and fails after <paramref name="timeout"/>.</summary>
    public static Result Run(TimeSpan timeout, params string[] appArgs)
    {
        string app = Path.Combine(AppContext.BaseDirectory, "Zentrel.dll");
        Assert.True(File.Exists(app), $"the app is not next to the tests: {app}");
        ProcessStartInfo psi;
        if (XvfbRun is not null && !HasDisplay)
        {
            psi = new ProcessStartInfo(XvfbRun, ["-a", "-s", "-screen 0 1600x1400x24", "dotnet", app, .. appArgs]);
        }
        else
        {
            Assert.True(HasDisplay, "xvfb-run is missing on CI (.ci/run installs it)");
            psi = new ProcessStartInfo("dotnet", [app, .. appArgs]);
        }
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        psi.WorkingDirectory = AppContext.BaseDirectory;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the app did not start");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the app did not end within {timeout.TotalSeconds} s");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    private static string? Find(string tool)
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
