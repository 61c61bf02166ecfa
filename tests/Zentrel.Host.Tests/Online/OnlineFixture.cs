using System.Collections.Concurrent;
using TarnixSDK;
using Zentrel.Engine;
using Zentrel.Engine.Assets;
using Zentrel.Engine.Interop;
using Zentrel.Game.Host;
using Zentrel.Game.Meta;
using Zentrel.Game.Sdk;
using Zentrel.Game.UI;
using Zentrel.Game.UI.Toast;
using Zentrel.Host.Tests.Bridge;

namespace Zentrel.Host.Tests.Online;

/// <summary>
/// The host layer over a recording fake of the SDK's Java side, in a headless world with one empty scene loaded.
/// The save stays in memory; the SDK configuration is read through a reader the test scripts.
/// </summary>
public class OnlineFixture : BridgeFixture
{
    private readonly object activity = new();

    public OnlineFixture()
    {
        SaveManager.InMemoryOnly = true;
        AssetsFolder.Reader = Reader;
        JavaRegistry.RegisterClass(TarnixSdkMirex.BridgeClass, _ =>
        {
            var f = new FakeJavaBridge();
            SetUpBridge?.Invoke(f);
            Bridges.Add(f);
            return f;
        });
        JavaRegistry.RegisterClass(JavaPlayer.ClassName);
        JavaRegistry.RegisterStaticField(JavaPlayer.ClassName, JavaPlayer.CurrentActivityField, () => activity);
        Host.World.RegisterScene(0, "Main", w =>
        {
            SceneLoads++;
            _ = new SceneObject("SceneContent");
        });
        Host.World.LoadScene(0);
        Host.Step();
        SceneLoads = 0;
    }

    /// <summary>Every Java bridge object the bridge made, oldest first.</summary>
    public List<FakeJavaBridge> Bridges { get; } = new();

    /// <summary>The newest Java bridge object.</summary>
    public FakeJavaBridge Fake => Bridges[^1];

    /// <summary>Runs on every new Java bridge object before it is used.</summary>
    public Action<FakeJavaBridge>? SetUpBridge { get; set; }

    public ScriptedReader Reader { get; } = new();

    /// <summary>Scene loads carried out since the fixture loaded the first scene.</summary>
    public int SceneLoads { get; private set; }

    /// <summary>Delivers an SDK event the way the Java side does: through the listener, at the next drain.</summary>
    public void Raise(string name, string payloadJson)
    {
        Fake.Listener!.Invoke("onMirexEvent", new object?[] { name, payloadJson });
        Host.Step();
    }

    /// <summary>Calls of one Java method on every bridge object made so far.</summary>
    public int CallsOf(string method) => Bridges.Sum(b => b.Calls.Count(c => c == method || c.StartsWith(method + " ", StringComparison.Ordinal)));

    /// <summary>The host started, the configuration read and the SDK bootstrapped, ready as <paramref name="userId"/>.</summary>
    public void StartReady(string userId = "u-1")
    {
        HostServices.Start();
        Assert.True(Pump(() => CallsOf("bootstrap") == 1), "the SDK was not bootstrapped");
        Raise(SdkEvents.BootstrapReady, "{\"userId\":\"" + userId + "\",\"displayName\":\"Ana\"}");
        Assert.True(SdkAccount.IsReady);
    }

    /// <summary>Texts of the toasts shown or waiting, oldest first.</summary>
    public List<string> Toasts() =>
        ToastHost.HasInstance ? ToastHost.Instance.Visible.Concat(ToastHost.Instance.Queued).Select(e => e.text).ToList() : new List<string>();

    /// <summary>
    /// Answers configuration reads in order from a script of outcomes: a text, an error, or a read that waits until
    /// the test completes it. When the script runs out, every read answers <see cref="Fallback"/>.
    /// </summary>
    public sealed class ScriptedReader : IAssetReader
    {
        private readonly ConcurrentQueue<Func<Task<string>>> script = new();
        private int reads;

        public string Fallback { get; set; } = "{\"account\":{\"userId\":\"u-1\"}}";

        public int Reads => Volatile.Read(ref reads);

        public List<string> Paths { get; } = new();

        public void Fail(string message) => script.Enqueue(() => Task.FromException<string>(new IOException(message)));

        public void Answer(string text) => script.Enqueue(() => Task.FromResult(text));

        /// <summary>The next read waits for the returned source.</summary>
        public TaskCompletionSource<string> Hold()
        {
            var tcs = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
            script.Enqueue(() => tcs.Task);
            return tcs;
        }

        public Task<string> ReadTextAsync(string fullPath, CancellationToken cancel)
        {
            Interlocked.Increment(ref reads);
            lock (Paths)
            {
                Paths.Add(fullPath);
            }
            return script.TryDequeue(out var next) ? next() : Task.FromResult(Fallback);
        }
    }
}
