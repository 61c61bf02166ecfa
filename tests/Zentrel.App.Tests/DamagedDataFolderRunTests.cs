using System.Text.RegularExpressions;
using Zentrel.Tests.CommonSupport;

namespace Zentrel.App.Tests;

/// <summary>
/// The real app, headless, on a data folder made by hand the way damage, a newer version of the app or a full disk
/// leave one: it starts, plays on what it can read, tells the player once, and loses nothing it could keep.
/// </summary>
public sealed class DamagedDataFolderRunTests : RunFolderTest
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    public DamagedDataFolderRunTests()
        : base("zentrel-damaged-")
    {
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

    /// <summary>
    /// A save holding a purchase snapshot, with the server's books holding its order in the given state (or none):
    /// the next start lets the snapshot go exactly when the order is over, and grants it when it was paid.
    /// </summary>
    [Theory]
    [InlineData("STARTED", "local-player-0001", false, 300)]
    [InlineData("CANCELED", "local-player-0001", false, 300)]
    [InlineData("VERIFIED", "local-player-0001", false, 800)]
    [InlineData("KEPT", "local-player-0001", false, 800)]
    [InlineData("PENDING", "local-player-0001", false, 800)]
    // The app ended after the snapshot, before the store heard of the order: no sheet ever opened.
    [InlineData(null, "local-player-0001", false, 300)]
    // Another account's purchase waits for that account.
    [InlineData(null, "someone-else", true, 300)]
    public void A_purchase_snapshot_is_let_go_once_its_order_is_over_and_kept_while_it_may_still_be_paid(string? order, string account, bool kept, int coins)
    {
        const string client = "0123456789abcdef0123456789abcdef";
        File.WriteAllText(Path.Combine(Data, "zentrel_save.json"),
            "{\"version\":1,\"coins\":300,\"drills\":1,\"pendingPurchases\":[{\"clientPurchaseId\":\"" + client
            + "\",\"accountId\":\"" + account + "\",\"productId\":\"zentrel.coins.small\",\"rewards\":[{\"itemId\":1,\"amount\":500}],\"createdAtUnixMs\":5}]}");
        if (order is not null)
        {
            string key = order is "VERIFIED" or "KEPT" ? "\"TransactionKey\":\"fedcba9876543210fedcba9876543210\"," : "";
            Directory.CreateDirectory(AccountFolder);
            File.WriteAllText(Path.Combine(AccountFolder, "orders.json"),
                "[{\"OrderId\":\"ord_1\",\"ClientPurchaseId\":\"" + client + "\",\"ProductId\":\"zentrel.coins.small\",\"PriceUsd\":\"0.99\","
                + "\"RewardJson\":\"{\\\"1\\\":500}\"," + key + "\"State\":\"" + order + "\",\"CreatedAtUnixMs\":5,\"UpdatedAtUnixMs\":5}]");
        }

        var run = Run("until not exists [BootOverlay] 10", "wait 0.5", "quit");

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.StartsWith($"summary: state=Home level=0 coins={coins} ", run.Summary);
        Assert.Equal(kept, File.ReadAllText(Path.Combine(Data, "zentrel_save.json")).Contains(client, StringComparison.Ordinal));
        Assert.DoesNotContain("Payment", run.Stderr);
    }

    [Theory]
    [InlineData("zentrel.coins.huge", 2_147_483_000, "You already hold as many coins as you can. Spend some first.")]
    [InlineData("zentrel.coins.small", 2_147_483_500, "Payment successful")]
    public void A_pack_that_would_pass_the_coin_limit_is_not_sold_and_one_that_fits_is(string product, int coins, string toast)
    {
        File.WriteAllText(Path.Combine(Data, "zentrel_save.json"), "{\"version\":1,\"coins\":2147483000,\"drills\":1}");

        var run = RunWith(Config(("\"sheet\": \"ask\"", "\"sheet\": \"approve\"")),
            "until not exists [BootOverlay] 10", "click ShopTab", $"until exists Card {product}/BuyButton 5", $"click Card {product}/BuyButton",
            $"until shows {toast} 10", "wait 0.5", "quit");

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.StartsWith($"summary: state=Home level=0 coins={coins} ", run.Summary);
        Assert.DoesNotContain("clientPurchaseId", File.ReadAllText(Path.Combine(Data, "zentrel_save.json")));
        // No money moved for the refused pack: the server never heard of it.
        string orders = Path.Combine(AccountFolder, "orders.json");
        Assert.Equal(product == "zentrel.coins.small" ? 1 : 0, File.Exists(orders) ? Regex.Matches(File.ReadAllText(orders), "\"OrderId\"").Count : 0);
    }

    private string AccountFolder
    {
        get
        {
            var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes("local-player-0001"));
            return Path.Combine(Data, "tarnix_local_server", "accounts", "u_" + Convert.ToHexStringLower(hash, 0, 12));
        }
    }

    /// <summary>
    /// The account's cloud copy is one the game cannot use, while this device holds progress (777 coins, level 3):
    /// the game starts on its own record and says so once; a copy of a newer version of the game is never written
    /// over, a damaged one is put aside and replaced by this device's record.
    /// </summary>
    [Theory]
    [InlineData("newer version", "{\"schemaVersion\":2,\"save\":{\"coins\":5000,\"currentLevelIndex\":40}}")]
    [InlineData("not JSON", "this is not json")]
    [InlineData("a bad field", "{\"schemaVersion\":1,\"save\":{\"coins\":\"lots\",\"currentLevelIndex\":40}}")]
    [InlineData("100k nesting", "deep")]
    public void A_cloud_copy_the_game_cannot_use_no_longer_blocks_the_start_and_a_newer_versions_copy_is_never_written_over(string kind, string snapshot)
    {
        if (snapshot == "deep")
        {
            snapshot = "{\"schemaVersion\":1,\"save\":{\"coins\":1,\"extraHoles\":" + new string('[', 100_000) + new string(']', 100_000) + "}}";
        }
        File.WriteAllText(Path.Combine(Data, "zentrel_save.json"), "{\"version\":1,\"coins\":777,\"drills\":1,\"currentLevelIndex\":3,\"highestUnlockedLevelIndex\":3}");
        Directory.CreateDirectory(AccountFolder);
        string cloud = Path.Combine(AccountFolder, "cloud.json");
        string record = System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, object> { ["Revision"] = 3, ["UploadedAtUnixMs"] = 5, ["Reason"] = "purchase", ["Snapshot"] = snapshot });
        File.WriteAllText(cloud, record);
        bool newer = kind == "newer version";
        string told = newer
            ? "Your cloud save is from a newer game version and is kept. Playing on this device's save."
            : "Your cloud save could not be read. Playing on this device's save.";

        var run = RunWith(Config(("\"sheet\": \"ask\"", "\"sheet\": \"approve\"")),
            $"until shows {told} 10", "until not exists [BootOverlay] 10", "click ShopTab", "until exists Card zentrel.coins.small/BuyButton 5",
            "click Card zentrel.coins.small/BuyButton", "until coins>=1277 10", "quit");

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.StartsWith("summary: state=Home level=3 coins=1277 ", run.Summary);
        Assert.DoesNotContain("CLOUD_SYNC_FAILED", run.Stderr);
        if (newer)
        {
            Assert.Equal(record, File.ReadAllText(cloud));
            Assert.DoesNotContain("sync state: UPLOADED", run.Stderr);
        }
        else
        {
            using var aside = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(AccountFolder, "cloud.unusable.json")));
            Assert.Equal(snapshot, aside.RootElement.GetProperty("Snapshot").GetString());
            // This device's record went up in its place.
            using var now = System.Text.Json.JsonDocument.Parse(File.ReadAllText(cloud));
            Assert.StartsWith("{\"schemaVersion\":1,\"save\":{\"version\":1,", now.RootElement.GetProperty("Snapshot").GetString());
            Assert.Contains("\"currentLevelIndex\":3,", now.RootElement.GetProperty("Snapshot").GetString());
        }

        // The next start finds the same copy and goes on just the same.
        var again = Run("until not exists [BootOverlay] 10", "quit");
        Assert.True(again.ExitCode == 0, again.Output);
        Assert.StartsWith("summary: state=Home level=3 coins=1277 ", again.Summary);
        Assert.Equal(newer, again.Stderr.Contains("cloud copy not used", StringComparison.Ordinal));
        if (newer)
        {
            Assert.Equal(record, File.ReadAllText(cloud));
        }
    }

    /// <summary>
    /// The data folder lies on a full disk (a small tmpfs of the app's own, filled up before it starts), on the first
    /// start (the local server cannot even make its key) and on a later one (its records cannot be written): the
    /// game leaves the boot overlay, says why online services are off, tells that progress is not saved, and plays.
    /// </summary>
    [PrivateMountTheory]
    [InlineData("first start")]
    [InlineData("later start")]
    public void On_a_full_disk_the_game_starts_and_plays_on_its_local_save_and_says_why_it_is_offline(string start)
    {
        File.WriteAllText(Path.Combine(Data, "zentrel_save.json"), "{\"version\":1,\"coins\":777,\"drills\":1,\"currentLevelIndex\":3,\"highestUnlockedLevelIndex\":3}");
        string config = Config();
        if (start == "later start")
        {
            var earlier = RunWith(config, "until not exists [BootOverlay] 10", "quit");
            Assert.True(earlier.ExitCode == 0, earlier.Output);
            Assert.True(File.Exists(Path.Combine(Data, "tarnix_local_server", "server.key")));
            // Progress this device has not sent to the cloud yet: the start must write the local server's records.
            foreach (var f in Directory.GetFiles(Data, "device_sync.json", SearchOption.AllDirectories))
            {
                File.Delete(f);
            }
        }
        string script = Path.Combine(Root, "full-disk.txt");
        File.WriteAllLines(script,
        [
            "until shows Your device's storage is full, so online services are off. Free some space, then restart the game. 10",
            "until shows Progress could not be saved. The game will keep trying. 5",
            "until not exists [BootOverlay] 5", "until state=Home 5", "click PlayButton", "until exists PreLevelPlayButton 5", "wait 0.4",
            "click PreLevelPlayButton", "until state=Playing 5", "wait 1", "quit",
        ]);
        string disk = Path.Combine(Root, "disk");
        Directory.CreateDirectory(disk);
        var psi = new System.Diagnostics.ProcessStartInfo("unshare")
        {
            ArgumentList =
            {
                "-m", "sh", "-c",
                "mount -t tmpfs -o size=2m tmpfs \"$0\" && cp -a \"$1\"/. \"$0\"/ && { dd if=/dev/zero of=\"$0/filler\" bs=4k 2>/dev/null; true; } "
                + "&& exec dotnet \"$2\" --headless --data-dir \"$0\" --sdk-config \"$3\" --script \"$4\"",
                disk, Data, AppProcess.AppPath, config, script,
            },
        };

        var run = AppProcess.Run(psi, Limit);

        // The run did all it was asked; it ends with exit code 1 only because its last save could not be written.
        Assert.True(run.ExitCode == 1, run.Output);
        Assert.Equal("summary: state=Playing level=3 coins=777 drills=1", string.Join(' ', run.Summary.Split(' ')[..5]));
        Assert.EndsWith(" save=failed", run.Summary);
        Assert.Contains("No space left on device", run.Stderr);
        Assert.Contains("[Boot] online services off", run.Stderr);
    }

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
        string path = Path.Combine(Root, "config-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, text);
        return path;
    }

    private AppRunResult Run(params string[] script) => RunWith(Config(), script);

    private AppRunResult RunWith(string config, params string[] script)
    {
        string scriptPath = Path.Combine(Root, "script-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllLines(scriptPath, script);
        return AppProcess.Headless(Limit, "--data-dir", Data, "--sdk-config", config, "--script", scriptPath);
    }
}
