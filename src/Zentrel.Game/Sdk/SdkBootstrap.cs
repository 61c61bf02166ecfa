using System.Collections;
using TarnixSDK;
using Zentrel.Engine;
using Zentrel.Engine.Assets;
using Zentrel.Game.Host;
using Zentrel.Game.Meta;
using Zentrel.Game.Store;
using Zentrel.Game.UI;
using Zentrel.Game.UI.Toast;

namespace Zentrel.Game.Sdk;

/// <summary>
/// Starts the platform SDK and keeps it running: reads the SDK configuration from the assets folder, initialises the
/// SDK through the bridge, installs the cloud snapshot provider and waits for the SDK's ready event while the boot
/// overlay shows how far it got. Every SDK event passes through here first and is then handed on through
/// <see cref="EventReceived"/>. Log-out tears the online state down and starts again. One instance, on a scene object
/// of its own that survives scene loads; main thread only.
/// </summary>
public sealed class SdkBootstrap : Behaviour
{
    public const string ConfigFile = "config/tarnixsdk_direct_config.json";
    public const float ConfigTimeoutSeconds = 30f;
    public const string ObjectName = "[SdkBootstrap]";

    public const string TextLoading = "Loading...";
    public const string TextConfigRetrying = "Couldn't load game settings. Retrying...";
    public const string TextStartFailed = "Couldn't start online services.\nPlease check your connection.";
    public const string TextSignOutFailed = "Sign out failed. Please retry.";
    public const string TextStorageFull = "Your device's storage is full, so online services are off. Free some space, then restart the game.";

    /// <summary>Seconds of real time between two reads of an unreadable configuration.</summary>
    public const float ConfigRetrySeconds = 2f;

    private static SdkBootstrap? instance;

    // The number of the current start-up run; a run that is no longer current stops at its next check.
    private int attempt;
    private bool sdkRunning;
    private AssetRequest? configRequest;

    /// <summary>The configuration is read and the SDK is starting (false before, and again after ready, failure or rebuild).</summary>
    public static bool IsStarting { get; private set; }

    /// <summary>The last start failed; the boot overlay offers Retry while this is set.</summary>
    public static bool Failed { get; private set; }

    /// <summary>
    /// The start failed because this device cannot write its data (a full disk): the game plays on without online
    /// services, since a retry cannot mend that and the connection is not to blame.
    /// </summary>
    public static bool OfflineForStorage { get; private set; }

    /// <summary>What the boot overlay shows ("" before the first start).</summary>
    public static string StatusText { get; private set; } = "";

    /// <summary>Every SDK event (name, payload JSON as received), after the bootstrap's own handling.</summary>
    public static event SdkEventHandler? EventReceived;

    /// <summary>The app came back to the foreground.</summary>
    public static event Action? Resumed;

    /// <summary>Raised whenever <see cref="StatusText"/> is set (also when <see cref="Failed"/> changed with it).</summary>
    public static event Action? StateChanged;

    /// <summary>The one bootstrap component, or null before <see cref="Install"/>.</summary>
    public static SdkBootstrap? Instance => instance.Alive() ? instance : null;

    /// <summary>Number of the current start-up run (0 before the first).</summary>
    public static int Attempt => Instance?.attempt ?? 0;

    /// <summary>The SDK was initialised and its built-in UI installed in the current run.</summary>
    public static bool SdkRunning => Instance?.sdkRunning ?? false;

    /// <summary>
    /// Log-out is possible: somebody is signed in and no purchase or redemption waits for its answer. A redemption
    /// past its time limit no longer holds the log-out: its late success is kept for the account that asked.
    /// </summary>
    public static bool CanLogOut => SdkAccount.IsReady && !PurchaseService.Busy && (!GiftCodeService.Busy || GiftCodeService.TimedOut);

    /// <summary>Makes the bootstrap's object once and hooks the cloud copy to every save.</summary>
    public static void Install()
    {
        if (Instance is not null)
        {
            return;
        }
        var obj = new SceneObject(ObjectName);
        SceneObject.DontDestroyOnLoad(obj);
        instance = obj.AddComponent<SdkBootstrap>();
        CloudSave.Install();
    }

    /// <summary>Shows the boot overlay and starts a new start-up run, stopping the one under way.</summary>
    public static void Begin()
    {
        var b = Instance;
        if (b is null)
        {
            return;
        }
        BootOverlay.Show();
        b.StopRun();
        b.attempt++;
        b.StartRoutine(b.Run(b.attempt));
    }

    /// <summary>The overlay's Retry: a cold start of the SDK, then a new run.</summary>
    public static void Retry()
    {
        TarnixSdkMirex.ResetForColdStart();
        Begin();
    }

    /// <summary>Signs out and rebuilds the online state; does nothing while <see cref="CanLogOut"/> is false.</summary>
    public static void LogOut()
    {
        if (!CanLogOut || Instance is null)
        {
            return;
        }
        // The log-out ends with a fresh local record. When the save cannot be written, the signed-out player's
        // progress would stay on disk and pass to whoever signs in after the next start: stay signed in instead.
        if (!SaveManager.Save("logout_check"))
        {
            Toast.Show(TextSignOutFailed, new ToastOptions { anchor = ToastAnchor.Center, mergeKey = "logout" });
            return;
        }
        if (!AccountSaves.KeepAsideForLogOut())
        {
            Toast.Show(TextSignOutFailed, new ToastOptions { anchor = ToastAnchor.Center, mergeKey = "logout" });
            return;
        }
        bool signedOut = TarnixSdkMirex.SignOut();
        if (!signedOut && TarnixSdkMirex.IsSignedIn())
        {
            Toast.Show(TextSignOutFailed, new ToastOptions { anchor = ToastAnchor.Center, mergeKey = "logout" });
            return;
        }
        Rebuild(clearLocal: signedOut);
    }

    /// <summary>
    /// Tears the online state down after a log-out and starts again: through an application restart when the SDK
    /// can do one, otherwise with a cold start of the bridge, a scene reload and a new run. With
    /// <paramref name="clearLocal"/> the local progress goes back to a fresh game (purchase and gift-code
    /// bookkeeping stay).
    /// </summary>
    public static void Rebuild(bool clearLocal)
    {
        var b = Instance;
        if (b is null)
        {
            return;
        }
        b.StopRun();
        b.attempt++;
        BootOverlay.Show();
        SdkAccount.Clear();
        IsStarting = false;
        CloudSave.Reset();
        if (clearLocal)
        {
            AccountSaves.ClearAfterLogOut("logout_reset");
        }
        PurchaseService.ResetForColdStart();
        GiftCodeService.ResetForColdStart();
        StoreRemote.ResetForColdStart();
        GiftCodePanel.CloseIfOpen();
        Toast.HideAll();
        if (PurchaseService.Backend is SdkPurchaseBackend backend)
        {
            backend.Detach();
        }
        PurchaseService.Backend = null;
        TarnixSdkMirex.OnEvent -= OnSdkEvent;
        b.sdkRunning = false;
        if (TarnixSdkMirex.RestartApplication())
        {
            return;
        }
        TarnixSdkMirex.ResetForColdStart();
        ReloadScene();
        Begin();
    }

    /// <summary>Loads the active scene again at normal speed; the scene then reads the (possibly replaced) save.</summary>
    public static void ReloadScene()
    {
        CloudSave.AppliedSinceSceneLoad = false;
        Time.TimeScale = 1f;
        if (World.Current is { } w && w.ActiveSceneIndex >= 0)
        {
            w.LoadScene(w.ActiveSceneIndex);
        }
    }

    public static void SetStatus(string text)
    {
        StatusText = text ?? "";
        StateChanged?.Invoke();
    }

    /// <summary>The app went to the background (true) or came back (false): told to a running SDK.</summary>
    public static void OnHostPause(bool paused)
    {
        if (Instance is { sdkRunning: true })
        {
            if (paused)
            {
                TarnixSdkMirex.OnHostPause();
                TarnixSdkMirex.OnHostStop();
                return;
            }
            TarnixSdkMirex.OnHostResume();
        }
        if (!paused)
        {
            Resumed?.Invoke();
        }
    }

    /// <summary>The app quits: a running SDK is told in the order it expects.</summary>
    public static void OnHostQuit()
    {
        if (Instance is { sdkRunning: true })
        {
            TarnixSdkMirex.OnHostPause();
            TarnixSdkMirex.OnHostStop();
            TarnixSdkMirex.OnHostDestroy();
        }
    }

    protected override void OnApplicationPause(bool paused) => OnHostPause(paused);

    protected override void OnApplicationQuit() => OnHostQuit();

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            ReleaseRequest();
        }
    }

    private void StopRun()
    {
        StopAllRoutines();
        ReleaseRequest();
    }

    private void ReleaseRequest()
    {
        configRequest?.Dispose();
        configRequest = null;
    }

    private IEnumerator Run(int myAttempt)
    {
        Failed = false;
        SetStatus(TextLoading);
        MirexMainThreadDispatcher.EnsureExists();
        TarnixSdkMirex.OnEvent -= OnSdkEvent;
        TarnixSdkMirex.OnEvent += OnSdkEvent;
        ListenToSdk();

        string? config = null;
        while (config is null)
        {
            var request = AssetRequest.Get(AssetsFolder.RootPath + "/" + ConfigFile, ConfigTimeoutSeconds);
            configRequest = request;
            yield return request.WaitForCompletion();
            if (myAttempt != attempt)
            {
                ReleaseRequest();
                yield break;
            }
            if (request.Succeeded && !string.IsNullOrEmpty(request.Text))
            {
                config = request.Text;
                ReleaseRequest();
                break;
            }
            Log.Warning("[Boot] config read failed: " + (request.Error.Length > 0 ? request.Error : "the file is empty"));
            SetStatus(TextConfigRetrying);
            yield return CoroutineHost.WaitReal(ConfigRetrySeconds);
            ReleaseRequest();
        }

        IsStarting = true;
        if (!TarnixSdkMirex.Initialize(config))
        {
            ShowStartError();
            yield break;
        }
        if (!TarnixSdkMirex.InstallBuiltinUi())
        {
            ShowStartError();
            yield break;
        }
        sdkRunning = true;
        TarnixSdkMirex.SetSnapshotProvider(new ZentrelSnapshotProvider());
        TarnixSdkMirex.Bootstrap();
    }

    // Every service that acts on SDK events listens before the SDK is initialised: the SDK says things before ready
    // (orders and redemptions delivered again), and what nobody hears is lost.
    private static void ListenToSdk()
    {
        if (PurchaseService.Backend is not SdkPurchaseBackend)
        {
            PurchaseService.Backend = new SdkPurchaseBackend();
        }
        GiftCodeService.Listen();
        StoreRemote.Listen();
    }

    private static void ShowStartError()
    {
        IsStarting = false;
        if (Instance is { } b)
        {
            b.sdkRunning = false;
        }
        if (OfflineForStorage)
        {
            return;
        }
        // The SDK keeps its records on this device too: when the save cannot be written either, the disk is the
        // cause. A failed save tells the player itself (and keeps the change for the next save).
        if (!SaveManager.Save("storage_check"))
        {
            OfflineForStorage = true;
            Failed = false;
            Log.Warning("[Boot] online services off: this device's storage cannot be written; playing on the local save");
            SetStatus("");
            BootOverlay.Hide();
            Toast.Show(TextStorageFull, new ToastOptions
            {
                anchor = ToastAnchor.Top,
                mergeKey = "storage_full",
                holdSeconds = 6f,
                maxLines = 4,
                persistAcrossScenes = true,
            });
            return;
        }
        Failed = true;
        SetStatus(TextStartFailed);
    }

    private static void OnSdkEvent(string name, string payloadJson)
    {
        var payload = SdkPayload.Parse(payloadJson);
        switch (name)
        {
            case SdkEvents.OnInitResult:
                if (!SdkPayload.Bool(payload, "ok"))
                {
                    Log.Error("[Boot] init failed: " + SdkPayload.Str(payload, "errorCode"));
                    ShowStartError();
                }
                break;
            case SdkEvents.BootstrapReady:
            {
                string userId = SdkPayload.Str(payload, "userId");
                // Nothing of another account's record may reach this one: without its own record it does not start.
                if (!AccountSaves.Claim(userId, out bool switched))
                {
                    ShowStartError();
                    break;
                }
                if (switched)
                {
                    CloudSave.AppliedSinceSceneLoad = true;
                }
                SdkAccount.SetReady(userId, SdkPayload.Str(payload, "displayName"));
                OnReady();
                break;
            }
            case SdkEvents.CloudSyncStateChanged:
                Log.Info("[Cloud] sync state: " + SdkPayload.Str(payload, "state"));
                if (SdkPayload.Str(payload, "state") == "REMOTE_UNUSABLE")
                {
                    CloudSave.OnRemoteUnusable(SdkPayload.Str(payload, "reason"), SdkPayload.Str(payload, "message"));
                }
                break;
            case SdkEvents.BootstrapBlocked:
                Log.Warning("[Boot] blocked: " + SdkPayload.Str(payload, "errorCode"));
                break;
            case SdkEvents.LoginStateChanged:
                Log.Info("[Boot] login state: " + SdkPayload.Str(payload, "state"));
                break;
        }
        EventReceived?.Invoke(name, payloadJson);
    }

    private static void OnReady()
    {
        IsStarting = false;
        CloudSave.FlushPending();
        GiftCodeService.ReplayPendingReceipts();
        PurchaseService.LetGoOfEndedSnapshots(SdkAccount.UserId, TarnixSdkMirex.QueryPurchase);
        StoreRemote.Prefetch();
        Log.Info("[Boot] ready");
        if (CloudSave.AppliedSinceSceneLoad)
        {
            ReloadScene();
        }
        BootOverlay.Hide();
    }

    /// <summary>A fresh process: no instance, nothing starting, no subscribers.</summary>
    internal static void ResetForTests()
    {
        instance = null;
        IsStarting = false;
        Failed = false;
        OfflineForStorage = false;
        StatusText = "";
        EventReceived = null;
        Resumed = null;
        StateChanged = null;
        TarnixSdkMirex.OnEvent -= OnSdkEvent;
    }
}
