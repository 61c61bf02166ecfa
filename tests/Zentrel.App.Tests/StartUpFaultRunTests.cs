/*
 * Launches the app in a separate headless process and judges it by its exit code, its output and
 * the files on disk. The tests arrange files under Root first, because the app reads them as it
 * starts, then launch it through Run and assert once it has ended. Start builds the usual command
 * line and Write puts scripts and configurations beside Data; the level test builds its own
 * command line, since it launches a copy of the app. xunit constructs the class anew for each test
 * case, so each theory row gets its own Root and an empty Data.
 */
using System.Diagnostics;

namespace Zentrel.App.Tests;

/// <summary>
/// The real app, headless, against what a start finds on the machine: an SDK configuration whose server folder
/// points out of the data folder, the server's signing key and its file mode, temp files a killed copy left in the
/// user's cache folder, and a script that lets the player bot play level after level.
/// </summary>
public sealed class StartUpFaultRunTests : RunFolderTest
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    public StartUpFaultRunTests()
        : base("zentrel-start-run-")
    {
    }

    /// <summary>
    /// Each refused row resolves to the same place, Root/outside, by a different route: one step up
    /// from Data, a descent that climbs back out ("inside/../../outside"), and an absolute path.
    /// That is why the test needs only one check for a stray folder. The last row stays inside Data
    /// and proves that a custom folder is still accepted.
    /// </summary>
    public static TheoryData<string, bool> ServerFolders => new()
    {
        { "../outside", false },
        { "inside/../../outside", false },
        { "/ROOT/outside", false },
        { "books/here", true },
    };

    [Theory]
    [MemberData(nameof(ServerFolders))]
    public void A_server_folder_outside_the_data_folder_is_refused_and_nothing_is_written_there(string serverFolder, bool inside)
    {
        // Only the absolute row contains the placeholder: "/ROOT/outside" becomes Root followed by
        // "/outside". Root is random per test, so it can't be written into the static row.
        string given = serverFolder.Replace("/ROOT", Root, StringComparison.Ordinal);
        // The replacement is textual and must match the shipped file's spacing and value exactly;
        // otherwise the configuration keeps its default folder and the row no longer tests its own
        // path.
        string config = Write("sdk.json", File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "config", "tarnixsdk_direct_config.json"))
            .Replace("\"serverFolder\": \"tarnix_local_server\"", "\"serverFolder\": \"" + given + "\"", StringComparison.Ordinal));

        // Refused, the start ends on the boot overlay's start error and its Retry; inside, the overlay goes.
        string wait = inside ? "until not exists [BootOverlay] 10" : "until exists [BootOverlay]/Retry 10";

        var run = Run(Start("--sdk-config", config, "--script", Write("s.txt", wait, "quit")));

        // A refused start must exit with 0 too: the error is shown on the overlay and the script
        // then quits normally.
        Assert.True(run.ExitCode == 0, run.Output);
        Assert.False(Directory.Exists(Path.Combine(Root, "outside")), run.Output);
        // The key file at the custom path shows that the accepted folder was really used, not
        // merely tolerated.
        Assert.Equal(inside, File.Exists(Path.Combine(Data, "books", "here", "server.key")));
        Assert.Equal(!inside, run.Output.Contains("serverFolder must be a folder inside the data folder", StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers a key the app creates itself and one already present with wider permissions. The
    /// platform attribute only informs the analyzer about the Unix file mode calls; it doesn't skip
    /// the test.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_servers_signing_key_is_readable_by_its_owner_only(bool leftReadableBefore)
    {
        string key = Path.Combine(Data, "tarnix_local_server", "server.key");
        string before = "";
        if (leftReadableBefore)
        {
            // Gives 32 distinct bytes, 1, 8, 15 up to 218, as 64 hex digits, so a regenerated key
            // can't pass for this one.
            before = Convert.ToHexString(new byte[32].Select((_, i) => (byte)(i * 7 + 1)).ToArray());
            Directory.CreateDirectory(Path.GetDirectoryName(key)!);
            File.WriteAllText(key, before);
            // C# has no octal literals, hence the parse: 644 lets the owner read and write, and
            // group and others read.
            File.SetUnixFileMode(key, (UnixFileMode)Convert.ToInt32("644", 8));
        }

        var run = Run(Start("--script", Write("s.txt", "until not exists [BootOverlay] 10", "quit")));

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));
        if (leftReadableBefore)
        {
            // The mode must be tightened on the existing key; replacing the key would fail here.
            Assert.Equal(before, File.ReadAllText(key));
        }
    }

    [Fact]
    public void Temp_files_a_killed_copy_left_in_the_cache_folder_go_at_the_next_start()
    {
        string cache = Path.Combine(Root, "cache");
        string folder = Path.Combine(cache, "zentrel");
        Directory.CreateDirectory(folder);
        // Yields a real process id whose process has ended by the time the app looks.
        using var ended = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        ended.WaitForExit();
        string orphan = Path.Combine(folder, $"BackgroundTune.pcm.{ended.Id}.1.tmp");
        string strange = Path.Combine(folder, "leftover.tmp");
        // Carries the id of the test process, which stays alive throughout the run, so this file
        // counts as still being written.
        string writing = Path.Combine(folder, $"Coin.rgba.{Environment.ProcessId}.1.tmp");
        string kept = Path.Combine(folder, "notes.txt");
        foreach (var f in new[] { orphan, strange, writing, kept })
        {
            File.WriteAllText(f, "x");
        }
        var psi = Start("--frames", "30");
        // Set for the child process only, which keeps the user's real cache folder out of the
        // test.
        psi.Environment["XDG_CACHE_HOME"] = cache;

        var run = Run(psi);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.False(File.Exists(orphan), "the orphan of an ended process is still there");
        Assert.False(File.Exists(strange));
        Assert.True(File.Exists(writing), "the temp file of a process that still runs was removed");
        Assert.True(File.Exists(kept));
    }

    [Fact]
    public void A_script_with_the_player_bot_on_plays_level_after_level()
    {
        // Three rounds of win, Next and Playing take the level from 0 to 3, and the last wait
        // makes sure the script quits during play.
        var lines = new List<string> { "until not exists [BootOverlay] 10", "autoplay on" };
        for (int level = 0; level < 3; level++)
        {
            // The win screen is left at once, so the bot's own end of the run never comes between two levels.
            lines.AddRange(["until state=Win 60", "until exists WinPopup/NextButton 5", "click WinPopup/NextButton", "until state=Playing 10"]);
        }
        lines.Add("quit");

        var run = Run(Start("--script", Write("s.txt", [.. lines])));

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.StartsWith("summary: state=Playing level=3 ", run.Summary);
    }

    // A small level: a plate with a lid mounted on it, three red pins, the plate's pin under the lid.
    private const string Level = """
        {
          "name": "NAME", "difficulty": 1, "rewardCoins": 40, "model": "NAME",
          "parts": [
            { "name": "Plate", "shape": "box", "size": [2, 0.4, 2], "position": [0, 0, 0], "color": "cream" },
            { "name": "Lid", "shape": "roundedPlate", "size": [1, 0.2, 1], "position": [0, 0.3, 0], "parent": "Plate", "color": "sky" }
          ],
          "pins": [
            { "part": "Lid", "color": "Red", "position": [0, 0.1, 0.2], "pull": [0, 1, 0] },
            { "part": "Lid", "color": "Red", "position": [0, 0.1, -0.2], "pull": [0, 2, 0] },
            { "part": "Plate", "color": "Red", "position": [0.3, 0.2, 0], "pull": [0, 1, 0], "blockers": ["Lid"], "hiddenBy": ["Lid"] }
          ]
        }
        """;

    [Fact]
    public void Levels_the_level_tool_refuses_are_left_out_and_the_others_still_play()
    {
        // The app as installed, with a level folder of its own: two good levels around three the tool refuses.
        string app = Path.Combine(Root, "app");
        // The copy omits the shipped levels, so the catalogue holds just the five files written
        // below.
        CopyApp(AppContext.BaseDirectory, app);
        string levels = Path.Combine(app, "content", "levels");
        Directory.CreateDirectory(levels);
        File.WriteAllText(Path.Combine(levels, "001_first.json"), Level.Replace("NAME", "First"));
        // Including "blockers" in the search text limits the change to the third pin; the first
        // has the same pull but no blockers.
        File.WriteAllText(Path.Combine(levels, "002_into.json"), Level.Replace("NAME", "Into").Replace("\"pull\": [0, 1, 0], \"blockers\"", "\"pull\": [0, -1, 0], \"blockers\""));
        // Drops the blocker but keeps hiddenBy, so the lid still lies over the pin without being
        // listed.
        File.WriteAllText(Path.Combine(levels, "003_unlisted.json"), Level.Replace("NAME", "Unlisted").Replace(", \"blockers\": [\"Lid\"]", ""));
        File.WriteAllText(Path.Combine(levels, "004_twin.json"), Level.Replace("NAME", "First"));
        File.WriteAllText(Path.Combine(levels, "005_second.json"), Level.Replace("NAME", "Second"));

        // Start would launch the installed app, so the command line is spelled out for the copy.
        var run = Run(new ProcessStartInfo("dotnet", [Path.Combine(app, "Zentrel.dll"), "--headless", "--data-dir", Data, "--level", "1", "--autoplay"]));

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("[LevelCatalog] 002_into.json: pin 3 (on 'Plate'): it is pulled into its own part, not out of it", run.Stderr);
        Assert.Contains("[LevelCatalog] 003_unlisted.json: pin 3 (on 'Plate'): part 'Lid' lies over its pull path but is not a blocker", run.Stderr);
        Assert.Contains("[LevelCatalog] 004_twin.json: model 'First' is also the model of 001_first.json", run.Stderr);
        // Catalogue index 1 is the second good level: played and won, its reward paid.
        Assert.Contains("[LevelFlowManager] Loaded puzzle: Second", run.Stderr);
        Assert.Matches("^summary: state=Win level=\\d+ coins=340 ", run.Summary);
    }

    private static void CopyApp(string from, string to)
    {
        // Directories come first because File.Copy doesn't create them.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(from, dir);
            if (!rel.StartsWith(Path.Combine("content", "levels"), StringComparison.Ordinal))
            {
                Directory.CreateDirectory(Path.Combine(to, rel));
            }
        }
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(from, file);
            if (!rel.StartsWith(Path.Combine("content", "levels"), StringComparison.Ordinal))
            {
                File.Copy(file, Path.Combine(to, rel));
            }
        }
    }

    private string Write(string name, params string[] lines)
    {
        // The random prefix keeps files with the same name apart, as in "3fa9c1-s.txt".
        string path = Path.Combine(Root, Guid.NewGuid().ToString("N")[..6] + "-" + name);
        File.WriteAllText(path, string.Join("\n", lines));
        return path;
    }

    private ProcessStartInfo Start(params string[] args) =>
        new("dotnet", [AppProcess.AppPath, "--headless", "--data-dir", Data, .. args]);

    private static AppRunResult Run(ProcessStartInfo psi) => AppProcess.Run(psi, Limit);
}
