namespace Zentrel.PlatformSdk.Local;

/// <summary>Switches that make the local SDK fail the way a real one can.</summary>
internal sealed class LocalSdkFaults
{
    /// <summary>Initialisation is answered with "OnInitResult" ok false, "INIT_REFUSED".</summary>
    public bool RefuseInit { get; init; }

    /// <summary>Bootstrap stops with "BootstrapBlocked" carrying this error code ("" for none).</summary>
    public string BootstrapBlocked { get; init; } = "";

    /// <summary>The first this many catalog requests of a session answer HTTP 503.</summary>
    public int Catalog5xx { get; init; }

    public bool DropCatalogResults { get; init; }

    public bool DuplicateCatalogResults { get; init; }

    /// <summary>Events of these names are never delivered.</summary>
    public IReadOnlySet<string> DropEvents { get; init; } = new HashSet<string>();

    /// <summary>Events of these names are delivered twice.</summary>
    public IReadOnlySet<string> DuplicateEvents { get; init; } = new HashSet<string>();

    /// <summary>Extra wait before every cloud snapshot exchange, in milliseconds.</summary>
    public int SnapshotDelayMs { get; init; }

    public bool RefuseSignOut { get; init; }

    /// <summary>Purchases fail to start with this error code ("" for none).</summary>
    public string PurchaseStartFailure { get; init; } = "";

    /// <summary>Billing code sent with <see cref="PurchaseStartFailure"/> ("" for none).</summary>
    public string BillingResponseCode { get; init; } = "";

    /// <summary>Authority mode reported with verified purchases in place of the direct one ("" for none).</summary>
    public string AuthorityMode { get; init; } = "";

    public bool RedeemNetworkError { get; init; }
}
