using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Zentrel.App.Tests;

/// <summary>
/// Several accounts on one data folder, each run a real process of the app: every account keeps its own coins,
/// level and transaction keys, nothing of one goes up as another's cloud copy, and switching back finds the first
/// account's progress.
/// </summary>
public sealed class AccountRunTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zentrel-accounts-" + Guid.NewGuid().ToString("N"));

    public AccountRunTests() => Directory.CreateDirectory(folder);

    private string Data => Path.Combine(folder, "data");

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
    public void Another_account_on_the_same_folder_never_gets_or_uploads_the_first_ones_record()
    {
        var ana = Run("redeem_welcome.txt", "acct-ana");
        Assert.StartsWith("summary: state=Home level=0 coins=600 ", ana.Summary);
        string anaKey = Assert.Single(GrantedKeys(Save()));

        var ben = Run("check_coins.txt", "acct-ben");
        Assert.StartsWith("summary: state=Home level=0 coins=300 ", ben.Summary);
        var benSave = Save();
        Assert.Equal("acct-ben", (string?)benSave["accountId"]);
        Assert.Empty(GrantedKeys(benSave));
        Assert.DoesNotContain(anaKey, CloudOf("acct-ben") ?? "");

        // ben's own code use and purchase stay ben's.
        ben = Run("redeem_welcome.txt", "acct-ben");
        Assert.StartsWith("summary: state=Home level=0 coins=600 ", ben.Summary);
        string benKey = Assert.Single(GrantedKeys(Save()));
        Assert.NotEqual(anaKey, benKey);

        ana = Run("check_coins.txt", "acct-ana");
        Assert.StartsWith("summary: state=Home level=0 coins=600 ", ana.Summary);
        Assert.Equal(new[] { anaKey }, GrantedKeys(Save()));
        Assert.DoesNotContain(benKey, CloudOf("acct-ana")!);
        Assert.Contains(anaKey, CloudOf("acct-ana")!);
    }

    [Fact]
    public void A_save_from_before_accounts_belongs_to_the_first_account_that_signs_in()
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, "zentrel_save.json"),
            "{\"version\":1,\"updatedAtUnixMs\":1767225600000,\"coins\":1234,\"drills\":2,\"currentLevelIndex\":3," +
            "\"highestUnlockedLevelIndex\":3,\"progressStep\":3,\"slotUnlocks\":[],\"extraHoles\":[],\"musicMuted\":false," +
            "\"grantedTransactions\":[\"old-key\"],\"pendingPurchases\":[],\"pendingRedeems\":[]}");

        Assert.StartsWith("summary: state=Home level=3 coins=1234 ", Run("check_coins.txt", "acct-ana").Summary);
        Assert.Equal("acct-ana", (string?)Save()["accountId"]);
        Assert.StartsWith("summary: state=Home level=0 coins=300 ", Run("check_coins.txt", "acct-ben").Summary);
        Assert.Empty(GrantedKeys(Save()));
        Assert.StartsWith("summary: state=Home level=3 coins=1234 ", Run("check_coins.txt", "acct-ana").Summary);
        Assert.Equal(new[] { "old-key" }, GrantedKeys(Save()));
    }

    [Fact]
    public void On_the_sign_in_sheet_a_new_player_starts_fresh_and_picking_the_first_player_brings_its_progress_back()
    {
        var first = Shipped("win_first_level.txt");
        Assert.True(first.ExitCode == 0, first.Stderr);
        Assert.StartsWith("summary: state=Win level=1 coins=350 ", first.Summary);

        // Log out, "+ New player" (Player 2) redeems WELCOME from 300 coins, log out, "Player": level 1 and 350 coins.
        var switched = Shipped("new_player.txt");
        Assert.True(switched.ExitCode == 0, switched.Stderr);
        Assert.StartsWith("summary: state=Home level=1 coins=350 ", switched.Summary);
        // The log-out left a fresh record of nobody's; the new player, with no record of its own, takes it.
        Assert.Contains("[Save] the record is now the signed-in account's", switched.Stderr);
        Assert.Equal("local-player-0001", (string?)Save()["accountId"]);

        var back = Shipped("back_to_player_2.txt");
        Assert.True(back.ExitCode == 0, back.Stderr);
        Assert.StartsWith("summary: state=Home level=0 coins=600 ", back.Summary);
    }

    private JsonObject Save() => JsonNode.Parse(File.ReadAllText(Path.Combine(Data, "zentrel_save.json")))!.AsObject();

    private static string[] GrantedKeys(JsonObject save) => save["grantedTransactions"]!.AsArray().Select(k => (string)k!).ToArray();

    // The local server's cloud copy of one account, or null when it has none.
    private string? CloudOf(string userId)
    {
        string hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(userId)), 0, 12);
        string path = Path.Combine(Data, "tarnix_local_server", "accounts", "u_" + hash, "cloud.json");
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    private AppRunResult Run(string script, string userId)
    {
        string shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "config", "tarnixsdk_direct_config.json"));
        string config = Path.Combine(folder, userId + ".json");
        // Without the sign-in sheet the configured account signs in: another account on the same folder.
        File.WriteAllText(config, shipped
            .Replace("\"local-player-0001\"", "\"" + userId + "\"", StringComparison.Ordinal)
            .Replace("\"chooseAfterSignOut\": true", "\"chooseAfterSignOut\": false", StringComparison.Ordinal));
        var run = AppProcess.Headless(TimeSpan.FromSeconds(120), "--script", Script(script), "--data-dir", Data, "--sdk-config", config);
        Assert.True(run.ExitCode == 0, run.Stderr);
        return run;
    }

    private AppRunResult Shipped(string script) =>
        AppProcess.Headless(TimeSpan.FromSeconds(180), "--script", Script(script), "--data-dir", Data);

    private static string Script(string name) => Path.Combine(AppContext.BaseDirectory, "scripts", name);
}
