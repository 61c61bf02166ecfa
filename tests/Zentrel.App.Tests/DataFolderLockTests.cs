/*
 * Checks the two locks that keep processes apart: one on the game's data folder, one on the local
 * server's books inside it. In the lock tests the test process itself is the rival: it takes the
 * lock through FolderLock, then starts the app as a child process and judges it by exit code,
 * output and the files on disk. The twin test leaves both sides to TwinRuns and reads its summary.
 * Every test case works under its own temp root, made in the constructor and removed in Dispose.
 */
using Zentrel.Engine;
using Zentrel.GrantFuzz;

namespace Zentrel.App.Tests;

/// <summary>
/// One game per data folder, with the real app as its own process: a second instance finds the folder in use, says so
/// naming the folder, ends with its own exit code and touches nothing there; two started together leave exactly what
/// the one that ran did. The on-demand run of the tool starts 25 pairs of each kind.
/// </summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "zentrel-folder-lock-" + Guid.NewGuid().ToString("N"));

    public DataFolderLockTests()
    {
        Directory.CreateDirectory(root);
    }

    /// <summary>
    /// A root that cannot be deleted because of an IOException is left behind, so cleanup does not
    /// turn a passed test into a failed one.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData("--headless")]
    [InlineData("--frames")]
    public void A_game_on_a_folder_another_process_holds_is_refused_and_touches_nothing(string mode)
    {
        string data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "zentrel_save.json"), "{\"coins\":1234}");
        // Taken before the first listing, so whatever taking the lock leaves in the folder counts
        // as already there; the using keeps it held past the second listing.
        using var held = FolderLock.TryTake(data, AppHost.LockFileName, out _, out string why);
        Assert.True(held is not null, why);
        var before = Listing(data);

        // Windowed or not, the refusal comes before any window opens.
        string[] args = mode == "--headless" ? ["--headless", "--frames", "30"] : ["--frames", "30"];
        // The command line is built here because one of the two cases has to run without
        // --headless.
        var run = AppProcess.Run(new System.Diagnostics.ProcessStartInfo("dotnet", [AppProcess.AppPath, .. args, "--data-dir", data]), TimeSpan.FromSeconds(60));

        Assert.Equal(AppHost.ExitFolderInUse, run.ExitCode);
        Assert.Contains($"the data folder '{data}' is in use by another instance of the game", run.Stderr);
        Assert.Equal("", run.Stdout);
        Assert.Equal(before, Listing(data));
    }

    [WindowFact]
    public void A_refused_windowed_start_says_so_in_a_small_window()
    {
        string data = Path.Combine(root, "data");
        string shot = Path.Combine(root, "notice.png");
        // Nothing has created the data folder at this point, so the take has to succeed on a
        // missing folder too.
        using var held = FolderLock.TryTake(data, AppHost.LockFileName, out _, out string why);
        Assert.True(held is not null, why);

        var run = WindowRun.Run(TimeSpan.FromSeconds(60), "--frames", "30", "--screenshot", shot, "--data-dir", data);

        Assert.Equal(AppHost.ExitFolderInUse, run.ExitCode);
        Assert.Contains($"the data folder '{data}' is in use", run.Stderr);
        var picture = Picture.Read(shot);
        Assert.Equal((640, 280), (picture.Width, picture.Height));
        // Text and a button on the dark backdrop, not a blank window.
        Assert.True(picture.DistinctColours > 30 && picture.DarkShare > 0.5, $"{picture.DistinctColours} colours, dark {picture.DarkShare:P0}");
    }

    [Fact]
    public void Two_instances_started_together_on_one_folder_leave_what_the_one_that_ran_did()
    {
        var report = new StringWriter();

        var summary = TwinRuns.Run(AppProcess.AppPath, trials: 2, root, report);

        Assert.True(summary.Clean, summary + "\n" + report);
        // One of the two instances in a pair must be refused: two trials of each kind give twice
        // the number of kinds.
        Assert.Equal(2 * TwinRuns.Kinds.Length, summary.Refused);
    }

    [Fact]
    public async Task The_local_servers_books_wait_for_another_process_that_holds_them()
    {
        string data = Path.Combine(root, "data");
        string server = Path.Combine(data, "tarnix_local_server");
        string script = Path.Combine(root, "redeem.txt");
        File.WriteAllLines(script,
        [
            "until not exists [BootOverlay] 20", "click SettingsPopupButton", "wait 0.5", "click GiftCodeButton",
            "until exists RedeemCodePanel/Bg 5", "wait 0.3", "type WELCOME", "click ClaimBtn", "until shows Redeemed successfully 20", "quit",
        ]);
        // This lock lies in the server's folder, not the data folder, so the app gets past its own
        // folder check and meets the held books.
        var books = FolderLock.TryTake(server, "books.lock", out _, out string why);
        Assert.True(books is not null, why);
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet", [AppProcess.AppPath, "--headless", "--data-dir", data, "--script", script]);
        // Runs on another thread because the call returns only with the finished run, while this
        // test still has to release the lock.
        var run = Task.Run(() => AppProcess.Run(psi, TimeSpan.FromSeconds(90)));

        await Task.Delay(2500);
        var whileHeld = Directory.GetFiles(server, "*.json", SearchOption.AllDirectories);
        // Released before the run is awaited: the script's first step gives the boot overlay 20 to
        // go away, and 2.5 seconds have passed.
        books.Dispose();
        var result = await run;

        Assert.Empty(whileHeld);
        Assert.True(result.ExitCode == 0, result.Output);
        // 600 is the 300 coins of a new player plus 300 from the code.
        Assert.StartsWith("summary: state=Home level=0 coins=600 ", result.Summary);
    }

    /// <summary>
    /// One line per entry in ordinal order, so equal folders give equal text whatever order the
    /// disk lists them in. Contents are not read: the 14-byte save above shows as its path, 14 and
    /// its write time in ticks.
    /// </summary>
    private static string Listing(string folder) => string.Join("\n", Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories)
        .Order(StringComparer.Ordinal)
        .Select(p => p + " " + (File.Exists(p) ? new FileInfo(p).Length + " " + File.GetLastWriteTimeUtc(p).Ticks : "dir")));
}
