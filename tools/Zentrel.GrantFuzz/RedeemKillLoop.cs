using Zentrel.Game.Meta;

namespace Zentrel.GrantFuzz;

/// <summary>
/// Real process kills of a redeemer: the app runs headless with a script that claims gift codes over and over from
/// the settings popup (the once-per-account codes, then an unlimited one), and is killed with SIGKILL at a random
/// moment. Each run signs in one of a few accounts, picked at random, on one data folder, so a run often starts with
/// another account's record on disk and the server delivering its own account's unfinished redemptions. After every
/// kill the record on disk must load and may never hold more than its account's books grant; after the last kill
/// every account gets one clean start left to finish, and then its record must hold every redemption of its books
/// exactly once and the server must count every one as confirmed.
/// </summary>
public static class RedeemKillLoop
{
    private static readonly string[] Accounts = { "kill-redeemer-a", "kill-redeemer-b", "kill-redeemer-c" };

    /// <summary>Kills a redeemer <paramref name="kills"/> times (runs that end first do not count); <paramref name="app"/> is the app's built dll.</summary>
    public static KillSummary Run(string app, int kills, int seed, string root, TextWriter output, int maxLifeMs = 4000)
    {
        var rng = new Random(seed);
        string work = Path.Combine(root, "redeem-kills-" + seed + "-" + Guid.NewGuid().ToString("N")[..8]);
        string data = Path.Combine(work, "data");
        Directory.CreateDirectory(data);
        string script = Path.Combine(work, "redeemer.txt");
        string finish = Path.Combine(work, "finish.txt");
        File.WriteAllText(script, RedeemerScript());
        // Left to run a while (headless game seconds pass fast): the confirmations it sends at ready reach the books.
        File.WriteAllText(finish, "until not exists [BootOverlay] 20\nwait 300\nquit\n");
        var configs = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var account in Accounts)
        {
            string config = Path.Combine(work, account + "-sdk.json");
            // A little latency widens the windows between the server's record, the event and the game's save.
            File.WriteAllText(config, FuzzConfig.Build(account, null, out _).Replace("\"latencyMs\":0", "\"latencyMs\":40", StringComparison.Ordinal));
            configs[account] = config;
        }
        var summary = new KillSummary();
        for (int i = 0; summary.Kills < kills && i < kills * 2; i++)
        {
            string account = Accounts[rng.Next(Accounts.Length)];
            bool killed = KillLoop.RunOnce(app, data, configs[account], script, rng.Next(150, maxLifeMs), out string tail);
            KillLoop.Count(summary, killed, "run " + i + " (" + account + ")", tail, output);
            CheckAfterKill(data, summary, i, tail, output);
        }
        foreach (var account in Accounts)
        {
            // The clean start of one account makes the record on disk its own; it is checked before the next one's.
            KillLoop.RunOnce(app, data, configs[account], finish, killAfterMs: 60000, out string finalTail);
            CheckFinal(account, data, summary, finalTail, output);
        }
        output.WriteLine(summary);
        try
        {
            Directory.Delete(work, recursive: true);
        }
        catch (IOException)
        {
        }
        return summary;
    }

    private static string RedeemerScript()
    {
        var s = new System.Text.StringBuilder();
        s.AppendLine("until not exists [BootOverlay] 20");
        s.AppendLine("click SettingsPopupButton");
        s.AppendLine("wait 0.5");
        s.AppendLine("click GiftCodeButton");
        s.AppendLine("until exists RedeemCodePanel/Bg 5");
        s.AppendLine("wait 0.3");
        // Once per account: the first run that gets through redeems them, later ones are told "already used".
        foreach (var code in new[] { "WELCOME", "DRILLS" })
        {
            Claim(s, code);
            s.AppendLine("wait 20");
            Erase(s, code);
        }
        for (int i = 0; i < 40; i++)
        {
            // Headless frames outrun the server, and the toast keeps its last text: an unknown code between two
            // claims changes the text, so each claim waits, in real time, for its own answer.
            Claim(s, "MANY");
            s.AppendLine("until shows Redeemed successfully 5");
            Claim(s, "NOPE");
            s.AppendLine("until shows This gift code is not valid 5");
            Erase(s, "NOPE");
        }
        s.AppendLine("quit");
        return s.ToString();
    }

    private static void Claim(System.Text.StringBuilder s, string code)
    {
        s.AppendLine("click RedeemCodePanel/Bg");
        s.AppendLine("type " + code);
        s.AppendLine("click ClaimBtn");
    }

    // A refused code stays in the field; a granted one is cleared already.
    private static void Erase(System.Text.StringBuilder s, string code)
    {
        for (int i = 0; i < code.Length; i++)
        {
            s.AppendLine("key Backspace");
        }
    }

    private static (long Coins, long Drills, ServerBooks Books) Books(string data, string account)
    {
        var books = ServerBooks.Read(Path.Combine(data, "tarnix_local_server"), account);
        long coins = SaveData.StartCoins;
        long drills = SaveData.StartDrills;
        foreach (var r in books.Redemptions)
        {
            string reward = FuzzConfig.CodeReward(r.Code) ?? "{}";
            coins += ServerBooks.Amount(reward, ItemIds.Coin);
            drills += ServerBooks.Amount(reward, ItemIds.Drill);
        }
        return (coins, drills, books);
    }

    private static void CheckAfterKill(string data, KillSummary summary, int i, string tail, TextWriter output)
    {
        var save = KillLoop.ReadSave(data, out bool torn);
        if (torn)
        {
            summary.TornSaves++;
            output.WriteLine("kill " + i + ": the save does not load");
            return;
        }
        if (save is null || save.accountId.Length == 0)
        {
            return;
        }
        string account = save.accountId;
        var (coins, drills, books) = Books(data, account);
        var keys = books.Keys.ToHashSet(StringComparer.Ordinal);
        summary.LastCoins = save.coins;
        if (save.coins > coins || save.drills > drills || save.grantedTransactions.Any(k => !keys.Contains(k)))
        {
            summary.DoubleGrants++;
            output.WriteLine("kill " + i + " (record of " + account + "): coins " + save.coins + ", drills " + save.drills
                + "; the books grant at most " + coins + " and " + drills + "\n" + tail);
        }
    }

    private static void CheckFinal(string account, string data, KillSummary summary, string tail, TextWriter output)
    {
        var save = KillLoop.ReadSave(data, out bool torn) ?? (torn ? null : new SaveData { accountId = account });
        if (save is null)
        {
            summary.TornSaves++;
            output.WriteLine("final (" + account + "): the save does not load");
            return;
        }
        if (save.accountId != account)
        {
            summary.LostGrants++;
            output.WriteLine("final (" + account + "): the record on disk after its clean start is " + save.accountId + "'s\n" + tail);
            return;
        }
        var (coins, drills, books) = Books(data, account);
        summary.Redemptions += books.Redemptions.Count;
        summary.FinalCoins += save.coins;
        var granted = save.grantedTransactions.ToHashSet(StringComparer.Ordinal);
        // The save keeps the newest keys only; past that cap the coins alone tell a lost grant.
        int missing = granted.Count >= SaveManager.MaxTransactionKeys ? 0 : books.Redemptions.Count(r => !granted.Contains(r.Key));
        if (missing > 0 || save.coins < coins || save.drills < drills)
        {
            summary.LostGrants += Math.Max(missing, 1);
            output.WriteLine("final (" + account + "): " + missing + " redemptions not granted; coins " + save.coins + " (books " + coins
                + "), drills " + save.drills + " (books " + drills + ")\n" + tail);
        }
        if (save.coins > coins || save.drills > drills)
        {
            summary.DoubleGrants++;
            output.WriteLine("final (" + account + "): coins " + save.coins + " (books " + coins + "), drills " + save.drills + " (books " + drills + ")\n" + tail);
        }
        int unconfirmed = books.Redemptions.Count(r => !r.Finished);
        if (unconfirmed > 0)
        {
            summary.Unconfirmed += unconfirmed;
            output.WriteLine("final (" + account + "): " + unconfirmed + " redemptions not confirmed to the server\n" + tail);
        }
    }
}
