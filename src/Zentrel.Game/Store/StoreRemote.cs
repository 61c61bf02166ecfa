using System.Globalization;
using TarnixSDK;
using Zentrel.Engine;
using Zentrel.Game.Host;
using Zentrel.Game.Meta;
using Zentrel.Game.Sdk;

namespace Zentrel.Game.Store;

/// <summary>
/// Asks the SDK for the server's catalog: when the SDK becomes ready, when the shop opens, and on a return to the
/// foreground with the shop open. One request at a time; a transient failure is tried twice more, after 1 and 2
/// seconds. A log-out starts a new sign-in period, and answers from an older one are dropped. Main thread only.
/// </summary>
public static class StoreRemote
{
    public const float ResumeRefreshSeconds = 60f;

    /// <summary>The wait before the second and the third try, in seconds.</summary>
    public static readonly float[] RetryDelays = { 1f, 2f };

    /// <summary>A request whose answer has not come after this long is taken as lost; the next request replaces it.</summary>
    public const float LostAfterSeconds = 30f;

    private const double NeverSent = -999;

    private static bool inFlight;
    private static int generation;
    // Real seconds (the delays' clock) of the last send: a headless run's frames must not age a request early.
    private static double lastRequestAt = NeverSent;
    private static int request;

    /// <summary>The shop list is on screen.</summary>
    public static bool ShopVisible { get; set; }

    public static int Generation => generation;

    internal static bool InFlight => inFlight;

    public static void Prefetch() => Request();

    public static void OnShopOpened() => Request();

    public static void OnShopClosed() => ShopVisible = false;

    public static void OnResumed()
    {
        if (ShopVisible && CoroutineHost.RealTime - lastRequestAt >= ResumeRefreshSeconds)
        {
            Request();
        }
    }

    public static void Request()
    {
        if (!SdkAccount.IsReady)
        {
            return;
        }
        if (inFlight)
        {
            // An answer the SDK dropped would otherwise keep every later request from being sent.
            if (CoroutineHost.RealTime - lastRequestAt < LostAfterSeconds)
            {
                return;
            }
            Log.Warning("[Store] remote catalog request got no answer, sending a new one");
        }
        inFlight = true;
        request++;
        Send(generation, 0);
    }

    public static void Send(int gen, int attempt)
    {
        lastRequestAt = CoroutineHost.RealTime;
        int mine = request;
        TarnixSdkMirex.RequestStoreCatalog(result =>
        {
            // A request given up as lost must not end or retry the one that replaced it.
            if (mine == request)
            {
                OnResult(gen, attempt, result);
            }
        });
    }

    public static void OnResult(int gen, int attempt, string? envelopeJson)
    {
        if (gen != generation)
        {
            return;
        }
        string? catalog = ReadEnvelope(envelopeJson, out string? error);
        if (catalog is not null)
        {
            inFlight = false;
            StoreCatalogService.ApplyRemoteData(catalog);
            return;
        }
        Log.Warning("[Store] remote catalog unavailable: " + error);
        if (IsRetryable(error) && attempt < RetryDelays.Length)
        {
            // inFlight stays set, so nothing else is sent while the retry waits.
            int mine = request;
            CoroutineHost.After(RetryDelays[attempt], () =>
            {
                if (generation == gen && mine == request)
                {
                    Send(gen, attempt + 1);
                }
            });
            return;
        }
        inFlight = false;
    }

    /// <summary>The catalog text of a successful answer, or null with the error code.</summary>
    public static string? ReadEnvelope(string? envelopeJson, out string? error)
    {
        if (!MiniJson.TryParse(envelopeJson, out var root) || root is not Dictionary<string, object?> env)
        {
            error = "BAD_ENVELOPE";
            return null;
        }
        string errorCode = SdkPayload.Str(env, "error_code");
        long status = env.TryGetValue("httpStatus", out var hs) && hs is long l ? l : 0;
        string statusText = status.ToString(CultureInfo.InvariantCulture);
        if (errorCode.Length > 0)
        {
            error = errorCode + "/" + statusText;
            return null;
        }
        if (status < 200 || status > 299)
        {
            error = "HTTP/" + statusText;
            return null;
        }
        if (env.TryGetValue("code", out var code) && code is long c && c == 0)
        {
            if (env.TryGetValue("data", out var data) && data is Dictionary<string, object?>)
            {
                error = null;
                return MiniJson.Serialize(data);
            }
            error = "NO_DATA/" + statusText;
            return null;
        }
        error = "CODE/" + statusText;
        return null;
    }

    public static bool IsRetryable(string? error)
    {
        if (error is null)
        {
            return false;
        }
        if (error.StartsWith("NETWORK_ERROR", StringComparison.Ordinal))
        {
            return true;
        }
        int slash = error.LastIndexOf('/');
        if (slash < 0 || !int.TryParse(error.AsSpan(slash + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int status))
        {
            return false;
        }
        return status is >= 500 and <= 599
            && !error.StartsWith("UNAUTHORIZED", StringComparison.Ordinal)
            && !error.StartsWith("STORE_HTTP_403", StringComparison.Ordinal)
            && !error.StartsWith("STORE_HTTP_404", StringComparison.Ordinal);
    }

    public static void ResetForColdStart()
    {
        inFlight = false;
        generation++;
        lastRequestAt = NeverSent;
    }

    /// <summary>Asks again when the app comes back to the foreground (subscribed once, however often called).</summary>
    public static void Listen()
    {
        SdkBootstrap.Resumed -= OnResumed;
        SdkBootstrap.Resumed += OnResumed;
    }

    internal static void ResetForTests()
    {
        inFlight = false;
        generation = 0;
        lastRequestAt = NeverSent;
        request = 0;
        ShopVisible = false;
    }
}
