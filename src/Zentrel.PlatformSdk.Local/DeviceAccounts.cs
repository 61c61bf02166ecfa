namespace Zentrel.PlatformSdk.Local;

/// <summary>The accounts this device knows, who signed in last, and whether that account signed out since.</summary>
internal sealed class DeviceAccounts
{
    /// <summary>Most sign-in sheet entries shown: the accounts used most recently.</summary>
    public const int MaxListed = 5;

    public List<LocalAccount> Accounts { get; set; } = new();

    /// <summary>The account signed in last ("" before any).</summary>
    public string Current { get; set; } = "";

    /// <summary>The current account signed out: the next bootstrap asks who plays.</summary>
    public bool SignedOut { get; set; }

    public LocalAccount? Find(string userId) =>
        Accounts.Find(a => a is not null && string.Equals(a.UserId, userId, StringComparison.Ordinal));

    /// <summary>The accounts to offer: the configured one is always known; the most recently used first.</summary>
    public List<LocalAccount> Listed(string configuredUserId, string configuredName)
    {
        var all = Accounts.Where(a => a is not null && a.UserId.Length > 0).ToList();
        if (!all.Exists(a => a.UserId == configuredUserId))
        {
            all.Add(new LocalAccount { UserId = configuredUserId, DisplayName = configuredName });
        }
        return all.OrderByDescending(a => a.LastSignedInUnixMs).Take(MaxListed).ToList();
    }

    /// <summary>A new account: "Player 2", "Player 3"… (the first name not taken on this device).</summary>
    public LocalAccount NewAccount(string configuredUserId)
    {
        var names = new HashSet<string>(Accounts.Where(a => a is not null).Select(a => a.DisplayName), StringComparer.OrdinalIgnoreCase);
        var ids = new HashSet<string>(Accounts.Where(a => a is not null).Select(a => a.UserId), StringComparer.Ordinal) { configuredUserId };
        int n = 2;
        while (names.Contains("Player " + n) || ids.Contains(IdFor(n)))
        {
            n++;
        }
        return new LocalAccount { UserId = IdFor(n), DisplayName = "Player " + n };
    }

    private static string IdFor(int n) => "local-player-" + n.ToString("D4", System.Globalization.CultureInfo.InvariantCulture);
}
