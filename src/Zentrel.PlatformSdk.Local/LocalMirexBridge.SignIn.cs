using Zentrel.Engine;
using Zentrel.Engine.Interop;

namespace Zentrel.PlatformSdk.Local;

/// <summary>
/// Sign-in: who is signed in, which of the device's accounts signs in at a bootstrap (the sign-in sheet asks after a
/// sign-out when the configuration says so), and signing out (the device hands its unsent cloud changes back first).
/// </summary>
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
                var accounts = srv.Accounts() ?? new DeviceAccounts();
                accounts.SignedOut = true;
                srv.SaveAccounts(accounts);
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
            var accounts = srv.Accounts() ?? new DeviceAccounts();
            var known = accounts.Find(cfg.UserId);
            if (known is null)
            {
                known = new LocalAccount { UserId = cfg.UserId };
                accounts.Accounts.Add(known);
            }
            known.DisplayName = cfg.DisplayName;
            known.LastSignedInUnixMs = options.NowUnixMs();
            accounts.Current = cfg.UserId;
            accounts.SignedOut = false;
            srv.SaveAccounts(accounts);
        }
        lock (gate)
        {
            bool was = signedIn;
            signedIn = true;
            return !was;
        }
    }

    /// <summary>
    /// Who signs in at this bootstrap, or null when the player must choose on the sheet. Without the sheet it is the
    /// configured account; with it, the account signed in last, unless it signed out (or this is the device's first
    /// start and the configuration asks then too).
    /// </summary>
    private LocalAccount? AccountToSignIn(LocalSdkConfig cfg)
    {
        var configured = new LocalAccount { UserId = cfg.ConfiguredUserId, DisplayName = cfg.ConfiguredDisplayName };
        if (!cfg.SignInSheet)
        {
            return configured;
        }
        DeviceAccounts? accounts;
        using (server!.Lock())
        {
            accounts = server.Accounts();
        }
        bool ask = accounts is null ? cfg.ChooseAtFirstStart : accounts.SignedOut && cfg.ChooseAfterSignOut;
        if (ask)
        {
            return null;
        }
        if (accounts?.Find(accounts.Current) is { } last && last.UserId != cfg.ConfiguredUserId)
        {
            return last;
        }
        return configured;
    }

    private void AskWhoPlays(LocalSdkConfig cfg)
    {
        DeviceAccounts accounts;
        using (server!.Lock())
        {
            accounts = server.Accounts() ?? new DeviceAccounts();
        }
        var listed = accounts.Listed(cfg.ConfiguredUserId, cfg.ConfiguredDisplayName);
        foreach (var a in listed)
        {
            if (a.UserId == cfg.ConfiguredUserId)
            {
                a.DisplayName = cfg.ConfiguredDisplayName;
            }
        }
        var sheet = new SignInSheet(listed, accounts.NewAccount(cfg.ConfiguredUserId).DisplayName,
            chosen => worker.Post(() => RunBootstrap(chosen, asked: true)));
        Emit("LoginStateChanged", Payload.Of("state", "CHOOSING_ACCOUNT"));
        Log.Info("[LocalSdk] sign-in sheet: " + listed.Count + " account(s) on this device");
        SignInSheets.Show(sheet);
    }

    // Made when the player signs it in, so an abandoned sheet leaves no account behind.
    private LocalAccount CreateAccount(LocalSdkConfig cfg)
    {
        using (server!.Lock())
        {
            var accounts = server.Accounts() ?? new DeviceAccounts();
            var made = accounts.NewAccount(cfg.ConfiguredUserId);
            Log.Info("[LocalSdk] new account on this device: " + made.DisplayName);
            return made;
        }
    }
}
