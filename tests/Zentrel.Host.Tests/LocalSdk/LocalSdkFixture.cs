using System.Collections.Concurrent;
using TarnixSDK;
using Zentrel.Game.Meta;
using Zentrel.Host.Tests.Bridge;
using Zentrel.PlatformSdk.Local;

namespace Zentrel.Host.Tests.LocalSdk;

/// <summary>
/// The local SDK registered behind the interop with its server in a temp folder, driven through the bridge from the
/// test thread as the main thread. Events are recorded as the game would see them.
/// </summary>
public class LocalSdkFixture : BridgeFixture
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "zentrel-sdk-" + Guid.NewGuid().ToString("N"));
    private readonly int mainThread = Environment.CurrentManagedThreadId;
    private int offMainEvents;

    public LocalSdkFixture()
    {
        Directory.CreateDirectory(folder);
        LocalPlatformSdk.Register(new LocalSdkOptions { DataFolder = folder, NowUnixMs = () => Host.Clock.UtcNowMs });
        TarnixSdkMirex.OnEvent += Record;
    }

    public List<(string Name, string Payload)> Events { get; } = new();

    public GameSave Save { get; } = new();

    public string ServerFolder => Path.Combine(folder, "server");

    public override void Dispose()
    {
        base.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A configuration with one account, two products, a few gift codes and the given extra members.</summary>
    public static string Config(string extra = "", string sheet = "approve", int lazyMs = 300) => $$"""
        {
          "account": { "userId": "player-7", "displayName": "Ana" },
          "serverFolder": "server",
          "latencyMs": 0,
          "store": {
            "revision": 4,
            "iap": [
              { "productId": "coins_small", "priceUsd": "0.99", "rewards": { "1": 500 } },
              { "productId": "coins_big", "priceUsd": "4.99", "rewards": { "1": 3000, "100": 1 } }
            ]
          },
          "payments": { "enabled": true, "sheet": "{{sheet}}" },
          "cloud": { "lazyUploadDelayMs": {{lazyMs}} },
          "giftCodes": {
            "maxLength": 16,
            "codes": [
              { "code": "WELCOME", "rewards": { "1": 300 }, "perAccountUses": 1 },
              { "code": "OLDNEWS", "rewards": { "1": 1 }, "expiresAtUnixMs": 1700000000000 },
              { "code": "SHUT", "rewards": { "1": 1 }, "closed": true },
              { "code": "ONCEONLY", "rewards": { "1": 1 }, "maxUses": 1, "perAccountUses": 0 }
            ]
          }{{extra}}
        }
        """;

    /// <summary>Host start-up order: dispatcher, initialize, built-in UI, provider, bootstrap; then waits for ready.</summary>
    public void StartSdk(string config)
    {
        MirexMainThreadDispatcher.EnsureExists();
        Assert.True(TarnixSdkMirex.Initialize(config));
        Assert.True(TarnixSdkMirex.InstallBuiltinUi());
        TarnixSdkMirex.SetSnapshotProvider(Save);
        TarnixSdkMirex.Bootstrap();
        WaitFor(SdkEvents.BootstrapReady);
    }

    /// <summary>A cold start of the SDK, as after a log-out or a new run of the app.</summary>
    public void RestartSdk(string config)
    {
        TarnixSdkMirex.ResetForColdStart();
        Events.Clear();
        StartSdk(config);
    }

    /// <summary>Pumps the loop until an event of that name (and matching payload) has arrived; gives its payload.</summary>
    public Dictionary<string, object?> WaitFor(string name, Func<Dictionary<string, object?>, bool>? match = null, int realTimeoutMs = 10000)
    {
        Dictionary<string, object?>? found = null;
        int seen = 0;
        bool ok = Pump(() =>
        {
            for (; seen < Events.Count; seen++)
            {
                if (Events[seen].Name == name && Parse(Events[seen].Payload) is var p && (match is null || match(p)))
                {
                    found = p;
                    return true;
                }
            }
            return false;
        }, realTimeoutMs);
        Assert.True(ok, "no " + name + " event; got " + string.Join(", ", Events.Select(e => e.Name)));
        return found!;
    }

    public List<Dictionary<string, object?>> All(string name) =>
        Events.Where(e => e.Name == name).Select(e => Parse(e.Payload)).ToList();

    public static Dictionary<string, object?> Parse(string json) => Assert.IsType<Dictionary<string, object?>>(MiniJson.Parse(json));

    public void AssertAllEventsOnMainThread() => Assert.Equal(0, offMainEvents);

    private void Record(string name, string payload)
    {
        if (Environment.CurrentManagedThreadId != mainThread)
        {
            Interlocked.Increment(ref offMainEvents);
        }
        Events.Add((name, payload));
    }

    /// <summary>The game's save as the snapshot provider sees it: a level and coins, data worth keeping past level 0.</summary>
    public sealed class GameSave : TarnixSdkSnapshotProvider
    {
        public ConcurrentQueue<string> Calls { get; } = new();

        public long Level { get; set; }

        public long Coins { get; set; } = 300;

        /// <summary>Runs once right after the next snapshot is built, on the main thread (a save that lands just then).</summary>
        public Action? AfterNextBuild { get; set; }

        public override string BuildSnapshot()
        {
            Calls.Enqueue("build");
            string snapshot = "{\"schemaVersion\":1,\"save\":{\"level\":" + Level + ",\"coins\":" + Coins + "}}";
            var after = AfterNextBuild;
            AfterNextBuild = null;
            after?.Invoke();
            return snapshot;
        }

        /// <summary>Applying raises, as a game whose save cannot be written does.</summary>
        public bool FailApply { get; set; }

        public override void ApplySnapshot(string dataJson)
        {
            Calls.Enqueue("apply");
            if (FailApply)
            {
                throw new IOException("cloud snapshot could not be saved");
            }
            var save = (Dictionary<string, object?>)((Dictionary<string, object?>)MiniJson.Parse(dataJson)!)["save"]!;
            Level = (long)save["level"]!;
            Coins = (long)save["coins"]!;
        }

        /// <summary>Snapshots of schema version 2 are refused as from a newer version of the game, as the game does.</summary>
        public bool KnowsOnlyVersion1 { get; set; }

        public override string MigrateSnapshot(string dataJson)
        {
            Calls.Enqueue("migrate");
            if (KnowsOnlyVersion1 && dataJson.StartsWith("{\"schemaVersion\":2,", StringComparison.Ordinal))
            {
                throw new NotSupportedException("unsupported cloud schemaVersion 2");
            }
            if (!dataJson.StartsWith("{\"schemaVersion\":", StringComparison.Ordinal))
            {
                throw new FormatException("cloud snapshot has no schemaVersion");
            }
            return dataJson;
        }

        public override bool HasPersistableData(string dataJson)
        {
            Calls.Enqueue("has");
            var save = (Dictionary<string, object?>)((Dictionary<string, object?>)MiniJson.Parse(dataJson)!)["save"]!;
            return (long)save["level"]! > 0;
        }
    }
}
