using Zentrel.Engine;
using Zentrel.Engine.Interop;

namespace Zentrel.PlatformSdk.Local;

/// <summary>Sign-in: who is signed in, and signing out (the device hands its unsent cloud changes back first).</summary>
internal sealed partial class LocalMirexBridge
{
    [JavaMethod("isSignedIn")]
    public bool IsSignedIn()
    {
        lock (gate)
        {
            return signedIn;
        }
    }

    [JavaMethod("getUserId")]
    public string? GetUserId()
    {
        lock (gate)
        {
            return signedIn ? config?.UserId : null;
        }
    }

    [JavaMethod("getDisplayName")]
    public string? GetDisplayName()
    {
        lock (gate)
        {
            return signedIn ? config?.DisplayName : null;
        }
    }

    /// <summary>Signs out after handing unsent cloud changes to the server; the device then holds no sync memory for the account.</summary>
    [JavaMethod("signOut")]
    public bool SignOut()
    {
        LocalSdkConfig cfg;
        LocalServer srv;
        lock (gate)
        {
            if (!signedIn || config is null || server is null)
            {
                return !signedIn;
            }
            if (config.Faults.RefuseSignOut)
            {
                return false;
            }
            cfg = config;
            srv = server;
        }
        CancelLazyUpload();
        FlushBeforeSignOut(cfg, srv);
        lock (gate)
        {
            signedIn = false;
            ready = false;
            cachedRemoteSnapshot = null;
        }
        try
        {
            using (srv.Lock())
            {
                srv.SaveDevice(cfg.UserId, new DeviceSyncState { SignedOut = true });
            }
        }
        catch (Exception e) when (LocalServer.IsStorageFault(e))
        {
            // Signed out all the same; the device only forgets that it handed its data back.
            Log.Warning("[LocalSdk] sign-out could not be recorded: " + e.Message);
        }
        worker.Post(() => Emit("LoginStateChanged", Payload.Of("state", "SIGNED_OUT", "userId", cfg.UserId)));
        return true;
    }

    /// <summary>A desktop process cannot be restarted from here: signs out and answers false.</summary>
    [JavaMethod("signOutAndRestart")]
    public bool SignOutAndRestart()
    {
        SignOut();
        return false;
    }

    /// <summary>False: the host restarts by itself.</summary>
    [JavaMethod("restartApplication")]
    public bool RestartApplication() => false;

    private bool SignIn(LocalSdkConfig cfg)
    {
        var srv = server!;
        using (srv.Lock())
        {
            if (srv.Device(cfg.UserId) is { SignedOut: true } device)
            {
                device.SignedOut = false;
                srv.SaveDevice(cfg.UserId, device);
            }
        }
        lock (gate)
        {
            bool was = signedIn;
            signedIn = true;
            return !was;
        }
    }
}
