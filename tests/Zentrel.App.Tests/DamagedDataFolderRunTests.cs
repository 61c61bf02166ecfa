using System.Text.RegularExpressions;
using Zentrel.Tests.CommonSupport;

namespace Zentrel.App.Tests;

/// <summary>
/// The real app, headless, on a data folder made by hand the way damage, a newer version of the app or a full disk
/// leave one: it starts, plays on what it can read, tells the player once, and loses nothing it could keep.
/// </summary>
public sealed class DamagedDataFolderRunTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    private readonly string root = Path.Combine(Path.GetTempPath(), "zentrel-damaged-" + Guid.NewGuid().ToString("N"));

    public DamagedDataFolderRunTests()
    {
        Directory.CreateDirectory(Data);
    }

    private string Data => Path.Combine(root, "data");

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
    [InlineData("store_cache.json", "pipe")]
    [InlineData("store_cache.json", "1.2 GB")]
    [InlineData("store_cache.json.tmp", "pipe")]
    public void A_store_cache_that_is_not_a_plain_file_neither_holds_up_the_game_nor_keeps_the_new_catalog_out(string file, string kind)
    {
        string path = Path.Combine(Data, file);
        if (kind == "pipe")
        {
            HostileFiles.Pipe(path);
        }
        else
        {
            HostileFiles.Sparse(path, 1_288_490_189);
        }

        var run = Run("until not exists [BootOverlay] 10", "click ShopTab", "until exists Card zentrel.coins.huge/BuyButton 5", "wait 0.5", "quit");

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.StartsWith("summary: state=Home ", run.Summary);
        // The server's catalog came and took the cache's place as a plain file.
        string cache = Path.Combine(Data, "store_cache.json");
        Assert.Equal(FileAttributes.Normal, File.GetAttributes(cache) & ~FileAttributes.Archive);
        Assert.Matches("^\\{\"revision\":1,", File.ReadAllText(cache));
        Assert.False(File.Exists(cache + ".tmp"));
    }

    /// <summary>
    /// A save whose other members all read: level 7, 4 drills, a granted key and a slot unlock, with the member under
    /// test written as given.
    /// </summary>
    [Theory]
    [InlineData("\"coins\":12.5", 12, "coins")]
    [InlineData("\"coins\":1e10", 2147483647, "coins")]
    [InlineData("\"coins\":-1e10", 0, "coins")]
    [InlineData("\"coins\":\"999\"", 300, "coins")]
    [InlineData("\"coins\":null", 300, "coins")]
    [InlineData("\"coins\":NaN", 300, "coins")]
    [InlineData("\"coins\":900,\"extraHoles\":[{\"levelId\":\"\\ud800\",\"count\":1}]", 900, "extraHoles")]
    [InlineData("\"co\u00ffins\":900", 300, "(an unreadable name)")]
    public void A_save_with_one_unreadable_member_keeps_every_other_member_and_says_so_once(string member, int coins, string reset)
    {
        string text = "{\"version\":1,\"updatedAtUnixMs\":5," + member + ",\"drills\":4,\"currentLevelIndex\":7,\"highestUnlockedLevelIndex\":7,"
            + "\"progressStep\":3,\"slotUnlocks\":[{\"slotIndex\":3,\"startStep\":3,\"untilStep\":4}],\"grantedTransactions\":[\"k1\"]}";
        // \u00ff stands for a lone 0xFF byte: no UTF-8 text holds one.
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(text.Replace("\u00ff", "\u0001", StringComparison.Ordinal));
        int broken = Array.IndexOf(bytes, (byte)1);
        if (broken >= 0)
        {
            bytes[broken] = 0xFF;
        }
        string main = Path.Combine(Data, "zentrel_save.json");
        File.WriteAllBytes(main, bytes);

        var run = Run("until shows " + RepairedText + " 10", "until not exists [BootOverlay] 10", "quit");

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.StartsWith($"summary: state=Home level=7 coins={coins} drills=4 ", run.Summary);
        Assert.Contains("is damaged: kept what reads, reset " + reset, run.Stderr);
        Assert.Equal(bytes, File.ReadAllBytes(main + ".corrupt"));
        // The repaired record is on the disk at once, so the next start does not fall back to an older backup.
        string saved = File.ReadAllText(main);
        Assert.Contains("\"grantedTransactions\":[\"k1\"]", saved);
        Assert.Contains("\"slotUnlocks\":[{\"slotIndex\":3,\"startStep\":3,\"untilStep\":4}]", saved);

        var again = Run("until not exists [BootOverlay] 10", "wait 0.5", "quit");
        Assert.StartsWith($"summary: state=Home level=7 coins={coins} drills=4 ", again.Summary);
        Assert.DoesNotContain("[Save] parse failed", again.Stderr);
    }

    private const string RepairedText = "Part of your saved progress could not be read and was reset. A copy of the old file was kept.";

    /// <summary>The shipped SDK configuration with its answers at once and the given members replaced.</summary>
    private string Config(params (string Pattern, string Replacement)[] changes)
    {
        string text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "config", "tarnixsdk_direct_config.json"));
        text = Regex.Replace(text, "\"latencyMs\": \\d+", "\"latencyMs\": 0");
        foreach (var (pattern, replacement) in changes)
        {
            string next = Regex.Replace(text, pattern, replacement);
            Assert.NotEqual(text, next);
            text = next;
        }
        string path = Path.Combine(root, "config-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, text);
        return path;
    }

    private AppRunResult Run(params string[] script) => RunWith(Config(), script);

    private AppRunResult RunWith(string config, params string[] script)
    {
        string scriptPath = Path.Combine(root, "script-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllLines(scriptPath, script);
        return AppProcess.Headless(Limit, "--data-dir", Data, "--sdk-config", config, "--script", scriptPath);
    }
}
