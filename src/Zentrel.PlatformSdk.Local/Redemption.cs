namespace Zentrel.PlatformSdk.Local;

/// <summary>One successful gift-code redemption of an account.</summary>
internal sealed class Redemption
{
    public string Code { get; set; } = "";

    public string TransactionKey { get; set; } = "";

    public long AtUnixMs { get; set; }
}
