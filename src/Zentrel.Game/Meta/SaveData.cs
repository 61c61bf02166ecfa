using System.Text.Json.Serialization;

namespace Zentrel.Game.Meta;

/// <summary>
/// The player's whole persistent record. The fields are the file's keys, in this order; everybody changes them
/// in place on <see cref="SaveManager.Data"/> and then calls <see cref="SaveManager.Save"/>.
/// </summary>
public sealed class SaveData
{
    public const int CurrentVersion = 1;
    public const int StartCoins = 300;
    public const int StartDrills = 1;

    public int version = CurrentVersion;
    public long updatedAtUnixMs;
    public int coins = StartCoins;
    public int drills = StartDrills;
    public int currentLevelIndex;
    public int highestUnlockedLevelIndex;
    public int progressStep;
    public List<SlotUnlock> slotUnlocks = new();
    public List<LevelHoles> extraHoles = new();
    public bool musicMuted;
    public List<string> grantedTransactions = new();
    public List<PendingPurchase> pendingPurchases = new();
    public List<PendingRedeem> pendingRedeems = new();

    /// <summary>
    /// The account this record belongs to; "" for a record no account has signed in with yet (older files), which
    /// the first account to sign in takes. Another account never reads or uploads it (see <see cref="AccountSaves"/>).
    /// </summary>
    public string accountId = "";

    /// <summary>Stars earned per level (by catalogue index, 0 to 3): the best win of each; levels not listed have none recorded.</summary>
    public List<int> levelStars = new();

    /// <summary>Whether the record holds anything a player would miss (the cloud save keeps such snapshots).</summary>
    [JsonIgnore]
    public bool HasProgress =>
        progressStep > 0
        || currentLevelIndex > 0
        || coins != StartCoins
        || drills != StartDrills
        || slotUnlocks is { Count: > 0 }
        || grantedTransactions is { Count: > 0 }
        || pendingPurchases is { Count: > 0 }
        || pendingRedeems is { Count: > 0 };
}
