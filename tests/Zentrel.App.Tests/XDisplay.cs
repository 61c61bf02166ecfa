using System.Diagnostics;

namespace Zentrel.App.Tests;

/// <summary>
/// An X display shared by the app and the tool that sends it events: a fresh Xvfb server (held open by xvfb-run
/// for as long as this lives), or the display already set. Events go through xdotool.
/// </summary>
internal sealed class XDisplay : IDisposable
{
    private readonly Process? server;

    private XDisplay(Process? server, string display, string? auth)
    {
        this.server = server;
        Display = display;
        Auth = auth;
    }

    public static string? XdoTool { get; } = WindowRun.Find("xdotool");

    public string Display { get; }

    public string? Auth { get; }

    public static XDisplay Start()
    {
        Assert.True(XdoTool is not null, "xdotool is missing (.ci/run installs it)");
        if (WindowRun.XvfbRun is null || WindowRun.HasDisplay)
        {
            Assert.True(WindowRun.HasDisplay, "xvfb-run is missing on CI (.ci/run installs it)");
            return new XDisplay(null, Environment.GetEnvironmentVariable("DISPLAY")!, Environment.GetEnvironmentVariable("XAUTHORITY"));
        }
        var psi = new ProcessStartInfo(WindowRun.XvfbRun, ["-a", "-s", "-screen 0 1600x1400x24", "sh", "-c", "echo \"$DISPLAY $XAUTHORITY\"; exec sleep 600"])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        var p = Process.Start(psi)!;
        string? line = p.StandardOutput.ReadLine();
        if (line is null)
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("xvfb-run printed no display");
        }
        var parts = line!.Split(' ', 2);
        return new XDisplay(p, parts[0], parts.Length > 1 && parts[1].Length > 0 ? parts[1] : null);
    }

    /// <summary>Points a process that is about to start at this display.</summary>
    public void Apply(ProcessStartInfo psi)
    {
        psi.Environment["DISPLAY"] = Display;
        if (Auth is not null)
        {
            psi.Environment["XAUTHORITY"] = Auth;
        }
    }

    /// <summary>Runs xdotool with the arguments; returns what it printed.</summary>
    public string Run(params string[] args)
    {
        var psi = new ProcessStartInfo(XdoTool!, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        Apply(psi);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(10_000))
        {
            p.Kill();
            Assert.Fail($"xdotool {string.Join(' ', args)} did not end");
        }
        return output.Trim();
    }

    /// <summary>The id of the window with exactly this title, waiting up to 20 s for it to appear.</summary>
    public string FindWindow(string title)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (DateTime.UtcNow < until)
        {
            string found = Run("search", "--name", $"^{title}$");
            if (found.Length > 0)
            {
                return found.Split('\n')[0].Trim();
            }
            Thread.Sleep(100);
        }
        Assert.Fail($"no window named '{title}' appeared");
        return "";
    }

    public void Dispose()
    {
        if (server is { HasExited: false })
        {
            server.Kill(entireProcessTree: true);
        }
        server?.Dispose();
    }
}
