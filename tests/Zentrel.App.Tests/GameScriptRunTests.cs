/*
 * Plays levels in the real app and checks what carries over from one process to the next. Write
 * puts a script in the test's temp folder, Headless runs the app on it, and the assertions read
 * the summary line, the error output and the save files. Passing the same data folder to both runs
 * is what links them: what the second shows at its start can come only from disk. WinFirstLevel
 * ends on the win popup and NextLevel starts from it, so they must be joined in that order.
 */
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

    /// <summary>
    /// The summary counts levels from 0, so level=1 is the second level. 350 is the 300 coins of a
    /// new player plus 50 for the win.
    /// </summary>
    [Fact]
    public void A_won_first_level_pays_350_coins_and_the_next_run_starts_at_the_second_level()
    {
        string data = Path.Combine(folder, "data");
        string first = Write("first.txt", [.. WinFirstLevel, .. NextLevel]);
        var run1 = Headless(first, data);
        Assert.True(run1.ExitCode == 0, run1.Stderr);
        Assert.StartsWith("summary: state=Playing level=1 coins=350 ", run1.Summary);

        // Nothing is won in this script, so the level and coins it ends with are those the first
        // run saved.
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

    /// <summary>
    /// The broken field is musicMuted, which holds the text "yes" where a boolean belongs.
    /// </summary>
    [Fact]
    public void A_save_that_does_not_read_as_written_is_kept_as_corrupt_through_two_runs_and_their_saves()
    {
        // A full record with 777 coins at level 4, broken by hand in one field: only that field starts over.
        const string broken =
            "{\"version\":1,\"updatedAtUnixMs\":1767225600000,\"coins\":777,\"drills\":3,\"currentLevelIndex\":4," +
            "\"highestUnlockedLevelIndex\":4,\"progressStep\":4,\"slotUnlocks\":[],\"extraHoles\":[],\"musicMuted\":\"yes\"," +
            "\"grantedTransactions\":[],\"pendingPurchases\":[],\"pendingRedeems\":[]}";
        string data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        string main = Path.Combine(data, "zentrel_save.json");
        string corrupt = main + ".corrupt";
        File.WriteAllText(main, broken);
        // Despite its name, WinFirstLevel wins whichever level the save stands at: level 4 in the
        // first run here, level 5 in the second.
        string play = Write("play.txt", [.. WinFirstLevel, .. NextLevel]);

        var run1 = Headless(play, data);

        Assert.True(run1.ExitCode == 0, run1.Stderr);
        // The 777 coins survived the repair and the win added 90, giving 867; the level went from
        // 4 to 5.
        Assert.StartsWith("summary: state=Playing level=5 coins=867 ", run1.Summary);
        Assert.Contains($"[Save] the unreadable {main} is kept as {corrupt}", run1.Stderr);
        Assert.Equal(broken, File.ReadAllText(corrupt));

        var run2 = Headless(play, data);

        Assert.True(run2.ExitCode == 0, run2.Stderr);
        Assert.StartsWith("summary: state=Playing level=6 coins=", run2.Summary);
        // The first run has already replaced the main save with a readable one, so the second has
        // nothing to repair or set aside.
        Assert.DoesNotContain("unreadable", run2.Stderr);
        // Two runs saved more than once between them (the backup is the save before the last), never over the kept copy.
        Assert.Contains("\"currentLevelIndex\":5,", File.ReadAllText(main + ".bak"));
        Assert.Equal(broken, File.ReadAllText(corrupt));
        Assert.Contains("\"coins\":777", File.ReadAllText(corrupt));
    }

    /// <summary>
    /// The script stops on the popup without clicking NextButton, so the win has to be counted and
    /// saved when it happens, not when the player moves on. The second run just waits for the home
    /// screen, which makes its level=1 and 350 coins the saved ones.
    /// </summary>
    [Fact]
    public void A_run_that_ends_on_the_win_popup_keeps_the_win_for_the_next_run()
    {
        string data = Path.Combine(folder, "data");
        string first = Write("first.txt", WinFirstLevel);
        var run1 = Headless(first, data);
        Assert.True(run1.ExitCode == 0, run1.Stderr);
        Assert.StartsWith("summary: state=Win level=1 coins=350 ", run1.Summary);

        var run2 = Headless(Write("second.txt", "until not exists [BootOverlay] 10", "until state=Home 5"), data);
        Assert.True(run2.ExitCode == 0, run2.Stderr);
        Assert.StartsWith("summary: state=Home level=1 coins=350 ", run2.Summary);
    }

    // From the home screen into the first level, won by the bot, its win popup shown.
    private static readonly string[] WinFirstLevel =
    [
        "until not exists [BootOverlay] 10",
        "click PlayButton",
        "wait 0.4",
        "click PreLevelPlayButton",
        "autoplay on",
        "until state=Win 120",
        "autoplay off",
        "wait 0.5",
    ];

    // From the win popup on into the next level.
    private static readonly string[] NextLevel = ["click NextButton", "until state=Playing 10"];

    private string Write(string name, params string[] lines)
    {
        string path = Path.Combine(folder, name);
        File.WriteAllText(path, string.Join("\n", lines));
        return path;
    }

    /// <summary>
    /// The longest script's own limits and waits add up to 140.9 (10 + 0.4 + 120 + 0.5 + 10), which
    /// stays below the 180 seconds given to the whole process. Keep that margin when adding steps.
    /// </summary>
    private static AppRunResult Headless(string script, string data) =>
        AppProcess.Headless(TimeSpan.FromSeconds(180), "--script", script, "--data-dir", data);
}
