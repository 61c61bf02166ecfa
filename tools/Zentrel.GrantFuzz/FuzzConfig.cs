/*
 * Writes the JSON configuration for the local SDK as text, with the fault switches drawn from a
 * seeded Random, so a seed gives the same configuration again. Build first draws the faults, then
 * sums them up in a one-line description, then appends the JSON section by section. CodeReward and
 * ProductReward supply the reward amounts that go into it. KillLoop uses the fault-free form and
 * reads the product ids for its buying script.
 */
using System.Text;

namespace Zentrel.GrantFuzz;

/// <summary>
/// The local SDK configuration of one run of the game: the account, the shipped coin packs, a set of gift codes
/// with every kind of outcome, and the fault switches a seed picks.
/// </summary>
internal static class FuzzConfig
{
    public static readonly string[] Accounts = { "fuzz-ana", "fuzz-ben" };

    public static readonly string[] ProductIds = { "zentrel.coins.small", "zentrel.coins.medium", "zentrel.coins.large", "zentrel.coins.huge" };

    /// <summary>Codes typed into the panel: valid once, valid twice over all accounts, unlimited, expired, closed, unknown.</summary>
    public static readonly string[] Codes = { "WELCOME", "DRILLS", "MANY", "FEW", "OLDNEWS", "SHUT", "NOPE" };

    /// <summary>
    /// Build takes one random draw per entry, so adding, removing or moving a name changes what
    /// existing seeds produce.
    /// </summary>
    private static readonly string[] Droppable =
    {
        "PurchaseVerified", "PaymentUiStateChanged", "PurchaseCanceled", "PurchasePending", "PurchaseStartFailed",
        "PurchaseFinished", "RedeemResult", "BootstrapReady",
    };

    /// <summary>
    /// The droppable names without PurchaseFinished, which can therefore be lost but not doubled.
    /// </summary>
    private static readonly string[] Doubled =
    {
        "PurchaseVerified", "PaymentUiStateChanged", "PurchaseCanceled", "PurchasePending", "PurchaseStartFailed",
        "RedeemResult", "BootstrapReady",
    };

    /// <summary>The reward JSON the server grants for a code (null for codes that never succeed).</summary>
    public static string? CodeReward(string code) => code switch
    {
        "WELCOME" => "{\"1\":300}",
        "DRILLS" => "{\"100\":2}",
        "MANY" => "{\"1\":25}",
        "FEW" => "{\"1\":40,\"100\":1}",
        _ => null,
    };

    /// <summary>
    /// The default arm serves the huge pack and any unknown id, so the result is never null and can
    /// go straight into the JSON.
    /// </summary>
    public static string ProductReward(string productId) => productId switch
    {
        "zentrel.coins.small" => "{\"1\":500}",
        "zentrel.coins.medium" => "{\"1\":1800}",
        "zentrel.coins.large" => "{\"1\":3500}",
        _ => "{\"1\":8000,\"100\":3}",
    };

    /// <summary>A configuration for <paramref name="account"/>; <paramref name="faultSeed"/> null gives one without faults.</summary>
    public static string Build(string account, int? faultSeed, out string description)
    {
        // Without a fault seed nothing is drawn from this generator. With one, the order of the
        // draws below is part of what a seed means.
        var rng = new Random(faultSeed ?? 0);
        bool faults = faultSeed is not null;
        // Of the ten equally likely values, 0 to 5 give ask, 6 and 7 approve, 8 pending and 9
        // cancel.
        string sheet = !faults ? "approve" : rng.Next(10) switch
        {
            < 6 => "ask",
            < 8 => "approve",
            8 => "pending",
            _ => "cancel",
        };
        var drop = new List<string>();
        var twice = new List<string>();
        int snapshotDelay = 0;
        string startFailure = "";
        string billing = "";
        bool redeemNetwork = false;
        int lazy = 30;
        if (faults)
        {
            // AddRange runs the lazy filter at once, so its draws come before those for the
            // doubled events. A name may land in both lists.
            drop.AddRange(Droppable.Where(_ => rng.NextDouble() < 0.1));
            twice.AddRange(Doubled.Where(_ => rng.NextDouble() < 0.15));
            // One seed in four gets a delay, of 1 to 24 ms since the upper bound is exclusive.
            snapshotDelay = rng.Next(4) == 0 ? rng.Next(1, 25) : 0;
            // Two of 25 values set a start failure; the other 23 leave purchases to start
            // normally. Only BILLING_ERROR comes with a response code.
            switch (rng.Next(25))
            {
                case 0:
                    startFailure = "AUTH_FAILED";
                    break;
                case 1:
                    startFailure = "BILLING_ERROR";
                    billing = "6";
                    break;
            }
            redeemNetwork = rng.Next(20) == 0;
            lazy = rng.Next(0, 120);
        }
        // Faults that are off are left out, as in "sheet=ask drop=RedeemResult snapshotDelayMs=7".
        // The upload delay and billing code are not shown.
        description = "sheet=" + sheet
            + (drop.Count > 0 ? " drop=" + string.Join("+", drop) : "")
            + (twice.Count > 0 ? " twice=" + string.Join("+", twice) : "")
            + (snapshotDelay > 0 ? " snapshotDelayMs=" + snapshotDelay : "")
            + (startFailure.Length > 0 ? " startFailure=" + startFailure : "")
            + (redeemNetwork ? " redeemNetworkError" : "");
        var sb = new StringBuilder();
        // The account is inserted unescaped, so it must hold no quotes or backslashes.
        sb.Append("{\"account\":{\"userId\":\"").Append(account).Append("\",\"displayName\":\"").Append(account).Append("\"},");
        // KillLoop replaces the latencyMs text literally and looks for this folder name under its
        // data folder; change them together.
        sb.Append("\"serverFolder\":\"tarnix_local_server\",\"latencyMs\":0,\"serverLanguage\":\"en\",");
        sb.Append("\"store\":{\"revision\":1,\"iap\":[");
        for (int i = 0; i < ProductIds.Length; i++)
        {
            sb.Append(i > 0 ? "," : "").Append("{\"productId\":\"").Append(ProductIds[i]).Append("\",\"priceUsd\":\"0.99\",\"rewards\":")
                .Append(ProductReward(ProductIds[i])).Append('}');
        }
        sb.Append("]},");
        sb.Append("\"payments\":{\"enabled\":true,\"sheet\":\"").Append(sheet).Append("\"},");
        sb.Append("\"cloud\":{\"lazyUploadDelayMs\":").Append(lazy).Append("},");
        sb.Append("\"giftCodes\":{\"enabled\":true,\"maxLength\":32,\"codes\":[");
        sb.Append("{\"code\":\"WELCOME\",\"rewards\":").Append(CodeReward("WELCOME")).Append(",\"perAccountUses\":1},");
        sb.Append("{\"code\":\"DRILLS\",\"rewards\":").Append(CodeReward("DRILLS")).Append(",\"perAccountUses\":1},");
        sb.Append("{\"code\":\"MANY\",\"rewards\":").Append(CodeReward("MANY")).Append(",\"perAccountUses\":0},");
        sb.Append("{\"code\":\"FEW\",\"rewards\":").Append(CodeReward("FEW")).Append(",\"maxUses\":2,\"perAccountUses\":0},");
        // CodeReward gives null for OLDNEWS and SHUT, which would append nothing and break the
        // JSON, so their rewards are written out. NOPE is left out to stay unknown.
        sb.Append("{\"code\":\"OLDNEWS\",\"rewards\":{\"1\":1},\"expiresAtUnixMs\":1700000000000},");
        sb.Append("{\"code\":\"SHUT\",\"rewards\":{\"1\":1},\"closed\":true}]},");
        sb.Append("\"faults\":{\"dropEvents\":[").Append(string.Join(",", drop.Select(n => "\"" + n + "\""))).Append("],");
        sb.Append("\"duplicateEvents\":[").Append(string.Join(",", twice.Select(n => "\"" + n + "\""))).Append("],");
        sb.Append("\"snapshotDelayMs\":").Append(snapshotDelay).Append(',');
        sb.Append("\"purchaseStartFailure\":\"").Append(startFailure).Append("\",\"billingResponseCode\":\"").Append(billing).Append("\",");
        // Spelled out because C# would write a bool as True or False, which JSON does not accept.
        sb.Append("\"redeemNetworkError\":").Append(redeemNetwork ? "true" : "false").Append("}}");
        return sb.ToString();
    }
}
