using System.Text.Json.Nodes;
using TarnixSDK;
using Zentrel.Engine;
using Zentrel.Engine.Assets;
using Zentrel.Game;
using Zentrel.Game.Content;
using Zentrel.Game.Host;
using Zentrel.Game.Meta;
using Zentrel.Game.Sdk;
using Zentrel.Game.Store;
using Zentrel.PlatformSdk.Local;

namespace Zentrel.GrantFuzz;

/// <summary>
/// One scenario on one data folder: runs of the game one after another, each a fresh process state over the same
/// files (the save and the local server's folder), with the real host services and the local SDK behind the
/// interop bridge in a headless world. A "process end" tears everything in memory down, the SDK's threads
/// included, and the next run starts from the disk alone. At the end every account that was used gets a clean
/// start (its unfinished orders are delivered again) and its save is checked against the server's books.
/// </summary>
internal sealed class ScenarioRun : IDisposable
{
    private const float FrameSeconds = 1f / 60f;

    // The local server's lock file of its books, taken by every read-modify-write of its files.
    private const string BooksLockFileName = "books.lock";

    private readonly string dataDir;
    private readonly FlakyFileSystem fs = new();
    private readonly Dictionary<string, long> spends = new(StringComparer.Ordinal);
    private readonly HashSet<string> signedInAccounts = new(StringComparer.Ordinal);
    private readonly List<string> log;
    private readonly JumpingClock clock = new();
    private HeadlessHost? host;
    private string account = FuzzConfig.Accounts[0];
    private int? faultSeed;

    public ScenarioRun(string dataDir, List<string> log)
    {
        this.dataDir = dataDir;
        this.log = log;
        Directory.CreateDirectory(dataDir);
    }

    public string ServerFolder => Path.Combine(dataDir, "tarnix_local_server");

    public void Dispose()
    {
        EndProcess();
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Runs the steps, then the clean start of every account, and gives every broken promise found.</summary>
    public List<Violation> Run(IReadOnlyList<Step> steps)
    {
        StartProcess(null);
        foreach (var step in steps)
        {
            Do(step);
        }
        return Verify();
    }

    private void Do(Step step)
    {
        int a = step.Arg;
        log.Add(step.ToString());
        switch (step.Kind)
        {
            case StepKind.Restart:
                EndProcess();
                StartProcess(a);
                break;
            case StepKind.Buy:
                PurchaseService.Buy(StoreCatalogService.Current.Find(FuzzConfig.ProductIds[a % FuzzConfig.ProductIds.Length]));
                Frames(2);
                break;
            case StepKind.Pay:
                PaymentSheets.Current?.Pay();
                Frames(1);
                break;
            case StepKind.Cancel:
                PaymentSheets.Current?.Cancel();
                Frames(1);
                break;
            case StepKind.Redeem:
                GiftCodeService.Redeem(FuzzConfig.Codes[a % FuzzConfig.Codes.Length]);
                Frames(1);
                break;
            case StepKind.Spend:
                Spend(1 + a % 150);
                break;
            case StepKind.Level:
                if (SdkAccount.IsReady)
                {
                    var d = SaveManager.Data;
                    d.currentLevelIndex++;
                    d.highestUnlockedLevelIndex = Math.Max(d.highestUnlockedLevelIndex, d.currentLevelIndex);
                    SaveManager.Save("level_progress");
                }
                break;
            case StepKind.Frames:
                Frames(1 + a % 20);
                break;
            case StepKind.Settle:
                Settle();
                break;
            case StepKind.LogOut:
                if (SdkBootstrap.CanLogOut)
                {
                    string before = account;
                    account = FuzzConfig.Accounts[a % FuzzConfig.Accounts.Length];
                    HostServices.RequestLogout();
                    if (SdkAccount.IsReady)
                    {
                        // Refused (the save could not be written): still the same player.
                        account = before;
                    }
                    signedInAccounts.Add(account);
                    Frames(1);
                }
                break;
            case StepKind.OtherDevice:
                OtherDeviceUpload(1 + a % 3);
                break;
            case StepKind.SaveFaultOn:
                fs.Failing = true;
                break;
            case StepKind.SaveFaultOff:
                fs.Failing = false;
                break;
            case StepKind.Stall:
                Thread.Sleep(5 + a % 60);
                break;
            case StepKind.TimeJump:
                clock.Jump(61);
                host!.Step(61f);
                break;
            case StepKind.Retry:
                if (SdkBootstrap.Failed)
                {
                    SdkBootstrap.Retry();
                    Frames(1);
                }
                break;
        }
    }

    private void Spend(int amount)
    {
        // Only spends that reached the disk count: a spend the next process never sees was never made.
        if (!SdkAccount.IsReady || fs.Failing || SaveManager.LastSaveFailed)
        {
            return;
        }
        if (Inventory.TrySpend(ItemIds.Coin, amount, "fuzz_spend") && !SaveManager.LastSaveFailed)
        {
            spends[SdkAccount.UserId] = spends.GetValueOrDefault(SdkAccount.UserId) + amount;
        }
    }

    // Another phone of the same player uploads its copy: the cloud's save a few levels further, nothing else changed.
    // It holds the server's books lock for its read-modify-write as any upload does, or an upload of this device
    // landing between its read and its write would be overwritten by a copy that lacks it.
    private void OtherDeviceUpload(int levels)
    {
        string path = Path.Combine(ServerBooks.Read(ServerFolder, account).AccountFolder, "cloud.json");
        using var books = TakeBooksLock();
        if (books is null)
        {
            log.Add("other device upload skipped: the server's books stayed locked");
            return;
        }
        if (!File.Exists(path))
        {
            return;
        }
        try
        {
            var record = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
            var snapshot = JsonNode.Parse((string)record["Snapshot"]!)!.AsObject();
            var save = snapshot["save"]!.AsObject();
            int level = (int)save["currentLevelIndex"]! + levels;
            save["currentLevelIndex"] = level;
            save["highestUnlockedLevelIndex"] = Math.Max((int)save["highestUnlockedLevelIndex"]!, level);
            save["updatedAtUnixMs"] = Time.WallClockMs;
            record["Revision"] = (long)record["Revision"]! + 1;
            record["Reason"] = "other_device";
            record["Snapshot"] = snapshot.ToJsonString();
            File.WriteAllText(path + ".fuzz", record.ToJsonString());
            File.Move(path + ".fuzz", path, overwrite: true);
            log.Add("other device uploaded revision " + record["Revision"] + " at level " + level);
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or InvalidOperationException or NullReferenceException)
        {
            log.Add("other device upload skipped: " + e.Message);
            return;
        }
    }

    private FolderLock? TakeBooksLock()
    {
        for (int waited = 0; waited < 10_000; waited += 5)
        {
            if (FolderLock.TryTake(ServerFolder, BooksLockFileName, out bool inUse, out _) is { } taken)
            {
                return taken;
            }
            if (!inUse)
            {
                return null;
            }
            Thread.Sleep(5);
        }
        return null;
    }

    private void StartProcess(int? faults)
    {
        faultSeed = faults;
        ProcessReset();
        fs.Failing = false;
        Storage.DataDirectorySetting = dataDir;
        Storage.FileSystem = fs;
        LocalPlatformSdk.Register(new LocalSdkOptions { DataFolder = dataDir });
        AssetsFolder.Reader = new ConfigReader(() => FuzzConfig.Build(account, faultSeed, out _));
        // With faults, snapshot requests the main thread leaves waiting give up quickly, so a held frame can time
        // them out; a clean run keeps the real limit, so a loaded machine does not fail it.
        MirexMainThreadDispatcher.BlockingLimitMs = faults is null ? MirexMainThreadDispatcher.MainThreadDispatchTimeoutMs : 250;
        host = new HeadlessHost(FrameSeconds, new SystemClockSource());
        Log.AddSink(new ScenarioLogSink(log));
        FuzzConfig.Build(account, faultSeed, out string described);
        log.Add("start as " + account + " (" + described + ")");
        // The app's own start: the online services before the first scene, then the scene (an empty one here).
        GameInstaller.StartOnline(clock);
        host.World.RegisterScene(0, "Main", static w => { var content = new SceneObject("SceneContent"); });
        host.World.LoadScene(0);
        host.Step();
        signedInAccounts.Add(account);
    }

    /// <summary>The end of the process: nothing in memory survives, the SDK's threads stop where they are.</summary>
    private void EndProcess()
    {
        if (host is null)
        {
            return;
        }
        host = null;
        ProcessReset();
    }

    private static void ProcessReset()
    {
        // The SDK's threads die with the process, before anything of the game is torn down.
        LocalSdkProcessState.Reset();
        World.Current?.Dispose();
        LocalSdkProcessState.Reset();
        GameProcessState.Reset();
        EngineProcessState.Reset();
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            host!.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Frames until the SDK has nothing queued or running and the main thread has nothing to deliver.</summary>
    private void Settle(int limitMs = 3000)
    {
        var clock = new SystemClockSource();
        double end = clock.MonotonicSeconds + limitMs / 1000.0;
        int quiet = 0;
        while (quiet < 3 && clock.MonotonicSeconds < end)
        {
            Frames(1);
            quiet = LocalSdkProcessState.WorkPending || MirexMainThreadDispatcher.QueuedCount > 0 ? 0 : quiet + 1;
        }
    }

    private bool WaitReady(int limitMs = 15000)
    {
        var clock = new SystemClockSource();
        double end = clock.MonotonicSeconds + limitMs / 1000.0;
        while (!SdkAccount.IsReady && clock.MonotonicSeconds < end)
        {
            Frames(1);
        }
        return SdkAccount.IsReady;
    }

    private List<Violation> Verify()
    {
        var found = new List<Violation>();
        EndProcess();
        var accounts = new List<string> { account };
        foreach (var a in FuzzConfig.Accounts)
        {
            if (a != account && signedInAccounts.Contains(a))
            {
                accounts.Add(a);
            }
        }
        var allKeys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var a in FuzzConfig.Accounts)
        {
            allKeys.UnionWith(ServerBooks.Read(ServerFolder, a).Keys);
        }
        for (int i = 0; i < accounts.Count; i++)
        {
            if (i == 0)
            {
                StartProcess(null);
            }
            else
            {
                Settle(10000);
                account = accounts[i];
                if (!SdkBootstrap.CanLogOut)
                {
                    found.Add(new Violation("stuck", "log-out to " + account + " refused in the clean start"));
                    break;
                }
                HostServices.RequestLogout();
            }
            if (!WaitReady())
            {
                found.Add(new Violation("stuck", "the clean start of " + account + " never became ready"));
                break;
            }
            Settle(10000);
            Settle(10000);
            // Books read after the clean start: it settles pending payments and delivers what was left.
            CheckAccount(accounts[i], allKeys, found);
        }
        EndProcess();
        return found;
    }

    private void CheckAccount(string who, HashSet<string> allKeys, List<Violation> found)
    {
        var books = ServerBooks.Read(ServerFolder, who);
        allKeys.UnionWith(books.Keys);
        string main = Path.Combine(dataDir, SaveManager.FileName);
        SaveData? save = File.Exists(main) ? null : new SaveData();
        if (File.Exists(main))
        {
            try
            {
                save = SaveManager.FromJson(File.ReadAllText(main));
            }
            catch (IOException)
            {
            }
        }
        if (save is null)
        {
            found.Add(new Violation("torn", who + ": the save file does not load"));
            return;
        }
        long coins = SaveData.StartCoins - spends.GetValueOrDefault(who);
        long drills = SaveData.StartDrills;
        foreach (var o in books.VerifiedOrders)
        {
            coins += ServerBooks.Amount(o.RewardJson, ItemIds.Coin);
            drills += ServerBooks.Amount(o.RewardJson, ItemIds.Drill);
        }
        foreach (var r in books.Redemptions)
        {
            string reward = FuzzConfig.CodeReward(r.Code) ?? "{}";
            coins += ServerBooks.Amount(reward, ItemIds.Coin);
            drills += ServerBooks.Amount(reward, ItemIds.Drill);
        }
        var granted = new HashSet<string>(save.grantedTransactions, StringComparer.Ordinal);
        foreach (var key in books.Keys)
        {
            if (!granted.Contains(key) && granted.Count < SaveManager.MaxTransactionKeys)
            {
                found.Add(new Violation("lost", who + ": server transaction " + key[..8] + " is not granted"));
            }
        }
        var own = new HashSet<string>(books.Keys, StringComparer.Ordinal);
        foreach (var key in granted)
        {
            if (!own.Contains(key))
            {
                // Each account's record holds only its own grants: another account's key here means the records mixed.
                found.Add(allKeys.Contains(key)
                    ? new Violation("foreign", who + ": holds " + key[..Math.Min(8, key.Length)] + ", a transaction of another account")
                    : new Violation("unverified", who + ": granted " + key[..Math.Min(8, key.Length)] + " that no server book holds"));
            }
        }
        foreach (var r in books.Redemptions.Where(r => !r.Finished))
        {
            found.Add(new Violation("unconfirmed", who + ": redemption " + r.Key[..Math.Min(8, r.Key.Length)] + " of " + r.Code + " is not confirmed after a clean start"));
        }
        string books1 = "orders " + string.Join(",", books.OrdersByState.Select(kv => kv.Key + "=" + kv.Value)) + ", redemptions " + books.Redemptions.Count;
        if (save.coins != coins || save.drills != drills)
        {
            string kind = save.coins > coins || save.drills > drills ? "double" : "lost";
            found.Add(new Violation(kind, who + ": coins " + save.coins + " (books say " + coins + "), drills " + save.drills
                + " (books say " + drills + "); " + books1));
        }
        log.Add("checked " + who + ": coins " + save.coins + ", drills " + save.drills + "; " + books1);
    }

    /// <summary>The machine's clock, as a headless app counts its delays on it, that a held process can move ahead.</summary>
    private sealed class JumpingClock : IClockSource
    {
        private readonly SystemClockSource system = new();
        private double ahead;

        public double MonotonicSeconds => system.MonotonicSeconds + ahead;

        public long UtcNowMs => system.UtcNowMs;

        public void Jump(double seconds) => ahead += seconds;
    }

    /// <summary>Serves the SDK configuration of the run (the account may change at a log-out).</summary>
    private sealed class ConfigReader : IAssetReader
    {
        private readonly Func<string> config;

        public ConfigReader(Func<string> config)
        {
            this.config = config;
        }

        public Task<string> ReadTextAsync(string fullPath, CancellationToken cancel) => Task.FromResult(config());
    }
}
