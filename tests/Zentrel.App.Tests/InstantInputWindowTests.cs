using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace Zentrel.App.Tests;

/// <summary>
/// The real window driven by instant X events (press and release sent back to back, as a quick click, a trackpad
/// tap or a quick key gives them), which land between two frames: every one of them must reach the game. The app's
/// script waits for each effect in turn and prints where to click next; a lost event times its line out.
/// </summary>
public sealed partial class InstantInputWindowTests : IDisposable
{
    private const int Each = 10;
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zentrel-xevents-" + Guid.NewGuid().ToString("N"));

    public InstantInputWindowTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private enum Act
    {
        ClickFirst,
        Escape,
    }

    [XEventsFact]
    public void Instant_clicks_on_pins_and_a_button_and_instant_Escape_taps_all_arrive()
    {
        // Level 2 has twelve pins; a pin a box waits for is clicked each time, so the holes never fill.
        var script = new StringBuilder("until not exists [BootOverlay] 60\nuntil state=Playing 30\nwait 1.5\n");
        var acts = new List<Act>();
        for (int i = 0; i < Each; i++)
        {
            script.Append("locate pins\n").Append($"until pins<={11 - i} 6\nwait 1.2\n");
            acts.Add(Act.ClickFirst);
        }
        // Escape pauses the level and, on the pause popup, resumes it.
        for (int i = 0; i < Each; i++)
        {
            script.Append("locate pins\n").Append(i % 2 == 0 ? "until state=Paused 6\n" : "until state=Playing 6\n");
            acts.Add(Act.Escape);
        }
        // The pause popup's music switch shows its mute mark while the music is off.
        script.Append("locate pins\nuntil state=Paused 6\n");
        acts.Add(Act.Escape);
        for (int i = 0; i < Each; i++)
        {
            script.Append("locate PauseMusicButton\n").Append(i % 2 == 0 ? "until exists PauseMuteIcon 6\n" : "until not exists PauseMuteIcon 6\n");
            acts.Add(Act.ClickFirst);
        }
        script.Append("quit\n");
        string scriptFile = Path.Combine(folder, "instant.txt");
        File.WriteAllText(scriptFile, script.ToString());

        using var display = XDisplay.Start();
        var psi = new ProcessStartInfo("dotnet", [AppProcess.AppPath, "--level", "1", "--script", scriptFile, "--data-dir", Path.Combine(folder, "data")])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        display.Apply(psi);
        using var app = Process.Start(psi)!;
        var stderr = app.StandardError.ReadToEndAsync();
        var stdout = new StringBuilder();
        int done = 0;
        string? window = null;
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(150);
        while (app.StandardOutput.ReadLine() is { } line)
        {
            stdout.AppendLine(line);
            if (DateTime.UtcNow > deadline)
            {
                app.Kill(entireProcessTree: true);
                Assert.Fail($"the run took over 150 s\n{stdout}");
            }
            var m = Located().Match(line);
            if (!m.Success || done >= acts.Count)
            {
                continue;
            }
            window ??= display.FindWindow("Zentrel");
            // Let the popups finish opening and the board come to rest before the next event.
            Thread.Sleep(500);
            if (acts[done] == Act.Escape)
            {
                display.Run("windowfocus", window);
                display.Run("key", "Escape");
            }
            else
            {
                var xy = m.Groups[2].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                Assert.True(xy.Length >= 2, $"nothing to click: {line}");
                display.Run("mousemove", "--window", window, xy[0], xy[1]);
                Thread.Sleep(150);
                display.Run("click", "1");
            }
            done++;
        }
        app.WaitForExit();
        string err = stderr.GetAwaiter().GetResult();
        Assert.True(app.ExitCode == 0, $"exit {app.ExitCode} after {done} events\n{stdout}\n{err}");
        Assert.Equal(acts.Count, done);
    }

    [GeneratedRegex(@"^located (\S+)((?: -?\d+ -?\d+)*)$")]
    private static partial Regex Located();
}
