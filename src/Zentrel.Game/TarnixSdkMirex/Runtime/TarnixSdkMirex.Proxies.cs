using Zentrel.Engine.Interop;

namespace TarnixSDK;

public static partial class TarnixSdkMirex
{
    /// <summary>
    /// The SDK's event listener: queues each event for the main thread. Events of a session that a cold start ended
    /// are dropped, also those already queued.
    /// </summary>
    public sealed class MirexEventProxy : JavaProxy
    {
        private readonly int _session = Session;

        public MirexEventProxy()
            : base(BridgeClass + "$MirexEventListener")
        {
        }

        [JavaMethod("onMirexEvent")]
        public void OnMirexEvent(string @event, string payloadJson)
        {
            if (_session != Session)
            {
                return;
            }
            // Handlers take texts; a Java null must not reach them as one.
            string name = @event ?? "";
            string payload = payloadJson ?? "{}";
            MirexMainThreadDispatcher.Enqueue(() =>
            {
                if (_session == Session)
                {
                    Emit(name, payload);
                }
            });
        }
    }

    /// <summary>
    /// The game's snapshot provider as the SDK sees it: each call runs on the main thread while the SDK's thread
    /// waits, at most <see cref="MirexMainThreadDispatcher.MainThreadDispatchTimeoutMs"/>.
    /// </summary>
    public sealed class SnapshotProxy : JavaProxy
    {
        private readonly TarnixSdkSnapshotProvider _provider;
        private readonly int _session = Session;

        public SnapshotProxy(TarnixSdkSnapshotProvider provider)
            : base(BridgeClass + "$MirexSnapshotProvider")
        {
            _provider = provider;
        }

        [JavaMethod("buildSnapshot")]
        public string BuildSnapshot()
        {
            string? snapshot = null;
            Run(() => snapshot = Provider.BuildSnapshot(), "Mirex main-thread snapshot build timed out.");
            return string.IsNullOrWhiteSpace(snapshot)
                ? throw new InvalidOperationException("Snapshot provider returned an empty snapshot.")
                : snapshot;
        }

        [JavaMethod("migrateSnapshot")]
        public string MigrateSnapshot(string dataJson)
        {
            string? migrated = null;
            Run(() => migrated = Provider.MigrateSnapshot(dataJson), "Mirex main-thread snapshot migration timed out.");
            return string.IsNullOrWhiteSpace(migrated)
                ? throw new InvalidOperationException("Snapshot migration returned an empty snapshot.")
                : migrated;
        }

        /// <summary>Applies only when the game's data is still what the SDK saw; compare and apply are one main-thread step.</summary>
        [JavaMethod("tryApplySnapshot")]
        public bool TryApplySnapshot(string expectedLocalJson, string dataJson)
        {
            bool applied = false;
            Run(
                () =>
                {
                    if (string.Equals(Provider.BuildSnapshot(), expectedLocalJson, StringComparison.Ordinal))
                    {
                        Provider.ApplySnapshot(dataJson);
                        applied = true;
                    }
                },
                "Mirex guarded snapshot apply timed out.");
            return applied;
        }

        [JavaMethod("applySnapshot")]
        public void ApplySnapshot(string dataJson) =>
            Run(() => Provider.ApplySnapshot(dataJson), "Mirex main-thread snapshot apply timed out.");

        [JavaMethod("hasPersistableData")]
        public bool HasPersistableData(string dataJson)
        {
            bool has = false;
            Run(() => has = Provider.HasPersistableData(dataJson), "Mirex main-thread snapshot data check timed out.");
            return has;
        }

        // Read on the main thread as each request runs: a request of an ended session never touches the game's data.
        private TarnixSdkSnapshotProvider Provider =>
            _session != Session ? throw new InvalidOperationException("The SDK session of this snapshot provider has ended.")
            : _provider ?? throw new InvalidOperationException("No snapshot provider is set.");

        private static void Run(Action work, string timeoutMessage)
        {
            if (!MirexMainThreadDispatcher.TryEnqueueBlocking(work, MirexMainThreadDispatcher.BlockingLimitMs))
            {
                throw new InvalidOperationException(timeoutMessage);
            }
        }
    }

    /// <summary>Waits for the result of one catalog request and hands it to the main thread.</summary>
    public sealed class StoreCatalogProxy : JavaProxy
    {
        private readonly string _requestId;
        private readonly Action<string>? _completed;

        public StoreCatalogProxy(string requestId, Action<string>? completed)
            : base(BridgeClass + "$MirexStoreCatalogCallback")
        {
            _requestId = requestId;
            _completed = completed;
        }

        [JavaMethod("onStoreCatalogResult")]
        public void OnStoreCatalogResult(string requestId, string resultJson)
        {
            if (!string.Equals(requestId, _requestId, StringComparison.Ordinal))
            {
                return;
            }
            lock (StoreCatalogProxies)
            {
                StoreCatalogProxies.Remove(this);
            }
            string result = string.IsNullOrEmpty(resultJson) ? "{}" : resultJson;
            MirexMainThreadDispatcher.Enqueue(() => _completed?.Invoke(result));
        }
    }
}
