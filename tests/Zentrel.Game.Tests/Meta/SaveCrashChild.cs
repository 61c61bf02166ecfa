using System.Globalization;
using Zentrel.Engine;
using Zentrel.Game.Meta;

namespace Zentrel.Game.Tests.Meta;

/// <summary>
/// A process that loads the save, checks it, and then saves a changing record as fast as it can until it is
/// killed. Every field is a function of the save counter (<c>progressStep</c>), so a record torn between two
/// saves, or mixed from two, fails <see cref="Check"/>.
/// </summary>
public static class SaveCrashChild
{
    public const string Switch = "--save-crash-child";

    public static int Run(string folder)
    {
        Storage.DataDirectorySetting = folder;
        var d = SaveManager.Data;
        string? fault = Check(d);
        if (fault is not null)
        {
            Console.Out.WriteLine("bad " + fault);
            Console.Out.Flush();
            return 3;
        }
        WarmUp(folder);
        long n = d.progressStep;
        Console.Out.WriteLine("ready " + n.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
        while (true)
        {
            n++;
            Fill(d, (int)n);
            if (!SaveManager.Save("loop"))
            {
                Console.Out.WriteLine("fail");
                Console.Out.Flush();
                return 4;
            }
            Console.Out.WriteLine("saved " + n.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }

    // The first save of a process spends tens of milliseconds compiling; without this most kills would land
    // there, before the loop proper.
    private static void WarmUp(string folder)
    {
        string a = Path.Combine(folder, "warm-up"), b = a + ".next";
        var bytes = System.Text.Encoding.UTF8.GetBytes(SaveManager.ToJson());
        Storage.WriteAllBytes(a, bytes, flushToDisk: true);
        Storage.WriteAllBytes(b, bytes, flushToDisk: true);
        Storage.Replace(b, a, a + ".bak");
        Storage.Rename(a, b);
        Storage.Delete(b);
        Storage.Delete(a + ".bak");
        Fill(new SaveData(), 1);
    }

    /// <summary>Makes the record the one of save number <paramref name="n"/>, given the one of n - 1.</summary>
    public static void Fill(SaveData d, int n)
    {
        d.progressStep = n;
        d.coins = (int)(n * 7919L % 1_000_003);
        d.drills = n % 13;
        d.currentLevelIndex = n % 50;
        d.highestUnlockedLevelIndex = n;
        d.musicMuted = n % 2 == 1;
        d.grantedTransactions.Add(Key(n));
        d.slotUnlocks.Clear();
        for (int k = 0; k < n % 4; k++)
        {
            d.slotUnlocks.Add(new SlotUnlock { slotIndex = k, startStep = n, untilStep = n + k });
        }
        d.pendingRedeems.Clear();
        for (int k = 0; k < n % 3; k++)
        {
            d.pendingRedeems.Add(new PendingRedeem { transactionKey = Key(n) + "/" + k, rewardJson = "{\"coins\":" + n + "}", createdAtUnixMs = n });
        }
        // A size that changes from save to save, so a torn file cannot pass for a whole one.
        d.pendingPurchases.Clear();
        d.pendingPurchases.Add(new PendingPurchase { productId = new string((char)('a' + n % 26), n % 700), rewards = { new Reward(1, n) } });
    }

    /// <summary>Null when the record is a fresh one or exactly the one of its counter; otherwise what is wrong.</summary>
    public static string? Check(SaveData d)
    {
        int n = d.progressStep;
        if (n == 0)
        {
            return d.coins == SaveData.StartCoins && d.grantedTransactions.Count == 0 && d.pendingPurchases.Count == 0 ? null : "torn fresh record";
        }
        var expected = new SaveData();
        int first = Math.Max(1, n - SaveManager.MaxTransactionKeys + 1);
        for (int k = first; k < n; k++)
        {
            expected.grantedTransactions.Add(Key(k));
        }
        Fill(expected, n);
        expected.version = d.version;
        expected.updatedAtUnixMs = d.updatedAtUnixMs;
        string want = SaveManagerJson(expected), got = SaveManagerJson(d);
        return want == got ? null : "record " + n + " differs: " + got;
    }

    private static string Key(int n) => "tx-" + n.ToString(CultureInfo.InvariantCulture);

    private static string SaveManagerJson(SaveData d) => RecordSerializer.Serialize(d, SaveJson.Default.SaveData);
}
