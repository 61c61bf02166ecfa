using System.Diagnostics;
using Zentrel.Game.Meta;

namespace Zentrel.GrantFuzz;

/// <summary>
/// Real process kills: the app runs headless with a script that buys coin packs over and over (the payment sheet
/// answers "approve"), and is killed with SIGKILL at a random moment; the next run starts on the same data folder.
/// After every kill the save on disk must load and may never hold more than the server's books grant; after the
/// last kill one run that is left to finish delivers what was left, and then the save must match the books exactly.
/// </summary>
public static class KillLoop
{
    private const string Account = "kill-buyer";

    /// <summary>Kills the buyer <paramref name="kills"/> times (runs that end first do not count); <paramref name="app"/> is the app's built dll.</summary>
    public static KillSummary Run(string app, int kills, int seed, string root, TextWriter output, int maxLifeMs = 1800)
    {
        var rng = new Random(seed);
        string data = Path.Combine(root, "kills-" + seed + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(data);
        string config = Path.Combine(data, "..", Path.GetFileName(data) + "-sdk.json");
        string script = Path.Combine(data, "..", Path.GetFileName(data) + "-buyer.txt");
        string finish = Path.Combine(data, "..", Path.GetFileName(data) + "-finish.txt");
        // A little latency widens the windows between the server's record, the event and the game's save.
        File.WriteAllText(config, FuzzConfig.Build(Account, null, out _).Replace("\"latencyMs\":0", "\"latencyMs\":40", StringComparison.Ordinal));
        File.WriteAllText(script, BuyerScript());
        File.WriteAllText(finish, "until not exists [BootOverlay] 20\nwait 3\nquit\n");
        var summary = new KillSummary();
        string serverFolder = Path.Combine(data, "tarnix_local_server");
        // Runs whose script ends before the kill count as runs, not kills; at most twice as many runs as kills.
        for (int i = 0; summary.Kills < kills && i < kills * 2; i++)
        {
            int lifeMs = rng.Next(150, maxLifeMs);
            bool killed = RunOnce(app, data, config, script, lifeMs, out string tail);
            Count(summary, killed, "run " + i, tail, output);
            CheckAfterKill(data, serverFolder, summary, i, tail, output);
        }
        RunOnce(app, data, config, finish, killAfterMs: 60000, out string finalTail);
        CheckFinal(data, serverFolder, summary, finalTail, output);
        output.WriteLine(summary);
        try
        {
            Directory.Delete(data, recursive: true);
            File.Delete(config);
            File.Delete(script);
            File.Delete(finish);
        }
        catch (IOException)
        {
        }
        return summary;
    }

    private static string BuyerScript()
    {
        var s = new System.Text.StringBuilder();
        s.AppendLine("until not exists [BootOverlay] 20");
        s.AppendLine("click ShopTab");
        s.AppendLine("until exists Card zentrel.coins.small/BuyButton 5");
        for (int i = 0; i < 40; i++)
        {
            // Headless frames outrun the store: each buy waits, in real time, for its answer.
            s.AppendLine("click Card " + FuzzConfig.ProductIds[i % FuzzConfig.ProductIds.Length] + "/BuyButton");
            s.AppendLine("until shows Payment successful 3");
            s.AppendLine("wait 0.3");
        }
        s.AppendLine("quit");
        return s.ToString();
    }

    // One run of the app, SIGKILLed after the given time unless it ended before; true when it was killed.
    internal static bool RunOnce(string app, string data, string config, string script, int killAfterMs, out string tail)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { app, "--headless", "--data-dir", data, "--sdk-config", config, "--script", script })
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the app did not start");
        var lines = new List<string>();
        p.OutputDataReceived += (_, e) => Keep(lines, e.Data);
        p.ErrorDataReceived += (_, e) => Keep(lines, e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        bool killed = false;
        if (!p.WaitForExit(killAfterMs))
        {
            // Process.Kill sends SIGKILL: no quit callbacks, no flush, nothing after this instruction.
            p.Kill();
            killed = true;
        }
        p.WaitForExit();
        lock (lines)
        {
            tail = string.Join("\n", lines.Where(l => !l.StartsWith("INFO", StringComparison.Ordinal)).TakeLast(8));
        }
        return killed;
    }

    internal static void Keep(List<string> lines, string? line)
    {
        if (line is null)
        {
            return;
        }
        lock (lines)
        {
            lines.Add(line);
            if (lines.Count > 200)
            {
                lines.RemoveAt(0);
            }
        }
    }

    // The first few runs that ended on their own are shown: a script that stops early makes the kills rare.
    internal static void Count(KillSummary summary, bool killed, string run, string tail, TextWriter output)
    {
        summary.Runs++;
        summary.Kills += killed ? 1 : 0;
        if (!killed)
        {
            summary.EndedBeforeKill++;
            if (summary.EndedBeforeKill <= 3)
            {
                output.WriteLine(run + " ended before its kill:\n" + tail);
            }
        }
    }

    // Null when there is no save yet; torn when there is one that does not load.
    internal static SaveData? ReadSave(string data, out bool torn)
    {
        torn = false;
        string main = Path.Combine(data, SaveManager.FileName);
        if (!File.Exists(main))
        {
            return null;
        }
        var save = SaveManager.FromJson(File.ReadAllText(main));
        torn = save is null;
        return save;
    }

    private static (long Coins, long Drills, HashSet<string> Keys) Books(string serverFolder)
    {
        var books = ServerBooks.Read(serverFolder, Account);
        long coins = SaveData.StartCoins;
        long drills = SaveData.StartDrills;
        foreach (var o in books.VerifiedOrders)
        {
            coins += ServerBooks.Amount(o.RewardJson, ItemIds.Coin);
            drills += ServerBooks.Amount(o.RewardJson, ItemIds.Drill);
        }
        return (coins, drills, books.Keys.ToHashSet(StringComparer.Ordinal));
    }

    private static void CheckAfterKill(string data, string serverFolder, KillSummary summary, int i, string tail, TextWriter output)
    {
        var save = ReadSave(data, out bool torn);
        if (torn)
        {
            summary.TornSaves++;
            output.WriteLine("kill " + i + ": the save does not load");
            return;
        }
        if (save is null)
        {
            return;
        }
        var (coins, drills, keys) = Books(serverFolder);
        summary.LastCoins = save.coins;
        if (save.coins > coins || save.drills > drills || save.grantedTransactions.Any(k => !keys.Contains(k)))
        {
            summary.DoubleGrants++;
            output.WriteLine("kill " + i + ": the save holds coins " + save.coins + ", drills " + save.drills + "; the books grant at most "
                + coins + " and " + drills + "\n" + tail);
        }
    }

    private static void CheckFinal(string data, string serverFolder, KillSummary summary, string tail, TextWriter output)
    {
        var save = ReadSave(data, out bool torn) ?? (torn ? null : new SaveData());
        if (save is null)
        {
            summary.TornSaves++;
            output.WriteLine("final: the save does not load");
            return;
        }
        var (coins, drills, keys) = Books(serverFolder);
        var states = ServerBooks.Read(serverFolder, Account).StateByClientId;
        foreach (var p in save.pendingPurchases)
        {
            if (!states.TryGetValue(p.clientPurchaseId ?? "", out string? state))
            {
                summary.UnansweredSnapshots++;
            }
            else if (state is "FINISHED" or "CANCELED")
            {
                summary.StaleSnapshots++;
            }
        }
        summary.VerifiedOrders = keys.Count;
        summary.FinalCoins = save.coins;
        var granted = save.grantedTransactions.ToHashSet(StringComparer.Ordinal);
        // The save keeps the newest keys only; past that cap the coins alone tell a lost grant.
        int missing = granted.Count >= SaveManager.MaxTransactionKeys ? 0 : keys.Count(k => !granted.Contains(k));
        if (missing > 0 || save.coins < coins || save.drills < drills)
        {
            summary.LostGrants += Math.Max(missing, 1);
            output.WriteLine("final: " + missing + " verified orders not granted; coins " + save.coins + " (books " + coins + "), drills "
                + save.drills + " (books " + drills + ")\n" + tail);
        }
        if (save.coins > coins || save.drills > drills)
        {
            summary.DoubleGrants++;
            output.WriteLine("final: coins " + save.coins + " (books " + coins + "), drills " + save.drills + " (books " + drills + ")\n" + tail);
        }
    }
}
