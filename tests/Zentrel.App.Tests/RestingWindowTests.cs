using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Zentrel.App.Tests;

/// <summary>
/// A window left alone presents nothing, yet shows the right picture again after another window covered it and
/// after it was unmapped and mapped (what minimising and restoring does to it on a plain X server).
/// </summary>
public sealed partial class RestingWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zentrel-rest-" + Guid.NewGuid().ToString("N"));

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

    [WindowFact]
    public void A_resting_window_presents_nothing_and_paints_itself_again_when_its_picture_is_lost()
    {
        var self = Path.Combine(AppContext.BaseDirectory, "Zentrel.App.Tests.dll");
        // The child needs a display of its own to cover and map windows on: a fresh one, even where one is set.
        var run = WindowRun.XvfbRun is not null
            ? AppProcess.Run(new ProcessStartInfo(WindowRun.XvfbRun, ["-a", "-s", "-screen 0 1600x1400x24", "dotnet", self, RestingWindowChild.Switch, folder]), TimeSpan.FromSeconds(150))
            : AppProcess.Run(new ProcessStartInfo("dotnet", [self, RestingWindowChild.Switch, folder]), TimeSpan.FromSeconds(150));
        string output = run.Output;
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{output}");
        Assert.Contains("app exit 0", output);

        var looks = LookLine().Matches(output).ToDictionary(m => m.Groups[1].Value, m => (
            Changed: int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
            White: int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture),
            Of: int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture)));
        Assert.True(looks.ContainsKey("remapped"), output);
        // The cover really took the picture away, so what comes back was painted again.
        Assert.True(looks["covered"].White > looks["covered"].Of * 0.9, $"covered: {looks["covered"]}\n{output}");
        foreach (var name in new[] { "uncovered", "remapped" })
        {
            Assert.True(looks[name].Changed < looks[name].Of / 500, $"{name}: {looks[name]}\n{output}");
        }

        // Left alone, the home screen's frames present nothing (a few repaints after the window events).
        var presented = PresentedLine().Match(output);
        Assert.True(presented.Success, output);
        int shown = int.Parse(presented.Groups[1].Value, CultureInfo.InvariantCulture);
        int frames = int.Parse(presented.Groups[2].Value, CultureInfo.InvariantCulture);
        Assert.True(frames > 300 && shown < frames / 2, $"{shown} of {frames} frames presented");
    }

    [GeneratedRegex(@"look (\w+) changed=(\d+) white=(\d+) of=(\d+)")]
    private static partial Regex LookLine();

    [GeneratedRegex(@"\[Window\] (\d+) of (\d+) frames presented")]
    private static partial Regex PresentedLine();
}
