using System.Diagnostics;

namespace Zentrel.App.Tests;

/// <summary>Starts the real app (the Zentrel.dll next to the tests) as its own process and collects what it printed.</summary>
internal static class AppProcess
{
    public static string AppPath => Path.Combine(AppContext.BaseDirectory, "Zentrel.dll");

    /// <summary>Runs the app headless with the arguments; kills it and fails after <paramref name="timeout"/>.</summary>
    public static AppRunResult Headless(TimeSpan timeout, params string[] appArgs) =>
        Run(new ProcessStartInfo("dotnet", [AppPath, "--headless", .. appArgs]), timeout);

    /// <summary>Runs the process with its output captured; kills it (and its children) and fails after <paramref name="timeout"/>.</summary>
    public static AppRunResult Run(ProcessStartInfo psi, TimeSpan timeout)
    {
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
        return new AppRunResult(p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }
}
