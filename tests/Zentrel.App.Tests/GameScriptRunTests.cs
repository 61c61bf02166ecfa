using System.Diagnostics;

namespace Zentrel.App.Tests;

/// <summary>The real app, headless, played by a script from its home screen; two runs share one data folder.</summary>
public sealed class GameScriptRunTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zentrel-game-run-" + Guid.NewGuid().ToString("N"));

    public GameScriptRunTests() => Directory.CreateDirectory(folder);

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

    [Fact]
    public void A_won_first_level_pays_350_coins_and_the_next_run_starts_at_the_second_level()
    {
        string data = Path.Combine(folder, "data");
        string first = Write("first.txt",
            "until not exists [BootOverlay] 10",
            "click PlayButton",
            "wait 0.4",
            "click PreLevelPlayButton",
            "autoplay on",
            "until state=Win 120",
            "autoplay off",
            "wait 0.5",
            "click NextButton",
            "until state=Playing 10");
        var run1 = Headless(first, data);
        Assert.True(run1.ExitCode == 0, run1.Stderr);
        Assert.StartsWith("summary: state=Playing level=1 coins=350 ", run1.Summary);

        string second = Write("second.txt",
            "until not exists [BootOverlay] 10",
            "until state=Home 5",
            "click PlayButton",
            "wait 0.4",
            "click PreLevelPlayButton",
            "until state=Playing 5");
        var run2 = Headless(second, data);
        Assert.True(run2.ExitCode == 0, run2.Stderr);
        Assert.StartsWith("summary: state=Playing level=1 coins=350 ", run2.Summary);
    }

    [Fact]
    public void A_save_that_cannot_be_read_is_kept_as_corrupt_through_two_runs_and_their_saves()
    {
        // A full record with 777 coins at level 4, broken by hand in one field.
        const string broken =
            "{\"version\":1,\"updatedAtUnixMs\":1767225600000,\"coins\":777,\"drills\":3,\"currentLevelIndex\":4," +
            "\"highestUnlockedLevelIndex\":4,\"progressStep\":4,\"slotUnlocks\":[],\"extraHoles\":[],\"musicMuted\":\"yes\"," +
            "\"grantedTransactions\":[],\"pendingPurchases\":[],\"pendingRedeems\":[]}";
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        string main = Path.Combine(data, "zentrel_save.json");
        string corrupt = main + ".corrupt";
        File.WriteAllText(main, broken);
        string play = Write("play.txt",
            "until not exists [BootOverlay] 10",
            "click PlayButton",
            "wait 0.4",
            "click PreLevelPlayButton",
            "autoplay on",
            "until state=Win 120",
            "autoplay off",
            "wait 0.5",
            "click NextButton",
            "until state=Playing 10");

        var run1 = Headless(play, data);

        Assert.True(run1.ExitCode == 0, run1.Stderr);
        Assert.StartsWith("summary: state=Playing level=1 coins=350 ", run1.Summary);
        Assert.Contains($"[Save] the unreadable {main} is kept as {corrupt}", run1.Stderr);
        Assert.Equal(broken, File.ReadAllText(corrupt));

        var run2 = Headless(play, data);

        Assert.True(run2.ExitCode == 0, run2.Stderr);
        Assert.StartsWith("summary: state=Playing level=2 coins=", run2.Summary);
        Assert.DoesNotContain("unreadable", run2.Stderr);
        // Two runs saved more than once between them (the backup is the save before the last), never over the kept copy.
        Assert.Contains("\"currentLevelIndex\":1,", File.ReadAllText(main + ".bak"));
        Assert.Equal(broken, File.ReadAllText(corrupt));
        Assert.Contains("\"coins\":777", File.ReadAllText(corrupt));
    }

    [Fact]
    public void A_run_that_ends_on_the_win_popup_keeps_the_win_for_the_next_run()
    {
        string data = Path.Combine(folder, "data");
        string first = Write("first.txt",
            "until not exists [BootOverlay] 10",
            "click PlayButton",
            "wait 0.4",
            "click PreLevelPlayButton",
            "autoplay on",
            "until state=Win 120",
            "autoplay off",
            "wait 0.5");
        var run1 = Headless(first, data);
        Assert.True(run1.ExitCode == 0, run1.Stderr);
        Assert.StartsWith("summary: state=Win level=1 coins=350 ", run1.Summary);

        var run2 = Headless(Write("second.txt", "until not exists [BootOverlay] 10", "until state=Home 5"), data);
        Assert.True(run2.ExitCode == 0, run2.Stderr);
        Assert.StartsWith("summary: state=Home level=1 coins=350 ", run2.Summary);
    }

    private string Write(string name, params string[] lines)
    {
        string path = Path.Combine(folder, name);
        File.WriteAllText(path, string.Join("\n", lines));
        return path;
    }

    private static (int ExitCode, string Summary, string Stderr) Headless(string script, string data)
    {
        string app = Path.Combine(AppContext.BaseDirectory, "Zentrel.dll");
        var psi = new ProcessStartInfo("dotnet", [app, "--headless", "--script", script, "--data-dir", data])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the app did not start");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(180)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the app did not end within 180 s");
        }
        p.WaitForExit();
        string summary = stdout.Result.Split('\n').LastOrDefault(l => l.StartsWith("summary:", StringComparison.Ordinal))?.TrimEnd('\r') ?? "(no summary)";
        return (p.ExitCode, summary, stderr.Result);
    }
}
