namespace Zentrel.PlatformSdk.Local;

/// <summary>One successful gift-code redemption of an account.</summary>
internal sealed class Redemption
{
    public string Code { get; set; } = "";

    public string TransactionKey { get; set; } = "";

    /// <summary>The reward as it was granted (JSON object text); empty in records written before it was kept.</summary>
    public string RewardJson { get; set; } = "";

    public long AtUnixMs { get; set; }

    /// <summary>The game said the reward is granted; until then the result is delivered again at every bootstrap.</summary>
    public bool Finished { get; set; }
}
