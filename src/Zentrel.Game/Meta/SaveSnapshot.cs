/*
 * Copies a record's plain values and list contents when constructed, and writes them back into
 * that same record object on Restore. The caller must construct it before the first change. Take
 * and Put handle the lists as a pair: one keeps the list object with an array of its entries, the
 * other refills it. Entries are held by reference, so a change made inside a pending purchase or
 * slot unlock is not undone.
 */
namespace Zentrel.Game.Meta;

/// <summary>
/// The state of a record at one moment, to put it back in place when a write that had to succeed failed. Lists
/// are restored as the same list objects with their old entries, so references others hold stay valid.
/// </summary>
internal sealed class SaveSnapshot
{
    private readonly SaveData record;
    /// <summary>
    /// Holds only the non-list values; its own lists stay empty and are not read. A new plain field
    /// needs a line in both the constructor and Restore, or it keeps its changed value.
    /// </summary>
    private readonly SaveData scalars;
    private readonly List<SlotUnlock>? slotUnlocks;
    private readonly SlotUnlock[]? slotUnlockItems;
    private readonly List<LevelHoles>? extraHoles;
    private readonly LevelHoles[]? extraHoleItems;
    private readonly List<string>? grantedTransactions;
    private readonly string[]? grantedItems;
    private readonly List<PendingPurchase>? pendingPurchases;
    private readonly PendingPurchase[]? pendingPurchaseItems;
    private readonly List<PendingRedeem>? pendingRedeems;
    private readonly PendingRedeem[]? pendingRedeemItems;
    private readonly List<int>? levelStars;
    private readonly int[]? levelStarItems;

    public SaveSnapshot(SaveData record)
    {
        this.record = record;
        scalars = new SaveData
        {
            version = record.version,
            updatedAtUnixMs = record.updatedAtUnixMs,
            coins = record.coins,
            drills = record.drills,
            currentLevelIndex = record.currentLevelIndex,
            highestUnlockedLevelIndex = record.highestUnlockedLevelIndex,
            progressStep = record.progressStep,
            musicMuted = record.musicMuted,
            accountId = record.accountId,
        };
        (slotUnlocks, slotUnlockItems) = Take(record.slotUnlocks);
        (extraHoles, extraHoleItems) = Take(record.extraHoles);
        (grantedTransactions, grantedItems) = Take(record.grantedTransactions);
        (pendingPurchases, pendingPurchaseItems) = Take(record.pendingPurchases);
        (pendingRedeems, pendingRedeemItems) = Take(record.pendingRedeems);
        (levelStars, levelStarItems) = Take(record.levelStars);
    }

    public void Restore()
    {
        record.version = scalars.version;
        // SaveManager.Save stamps this before it writes, so a failed save has already moved it.
        record.updatedAtUnixMs = scalars.updatedAtUnixMs;
        record.coins = scalars.coins;
        record.drills = scalars.drills;
        record.currentLevelIndex = scalars.currentLevelIndex;
        record.highestUnlockedLevelIndex = scalars.highestUnlockedLevelIndex;
        record.progressStep = scalars.progressStep;
        record.musicMuted = scalars.musicMuted;
        record.accountId = scalars.accountId;
        record.slotUnlocks = Put(slotUnlocks, slotUnlockItems)!;
        record.extraHoles = Put(extraHoles, extraHoleItems)!;
        // Also undoes the trim in Save: with 501 keys it drops the oldest, and this brings back
        // all 501.
        record.grantedTransactions = Put(grantedTransactions, grantedItems)!;
        record.pendingPurchases = Put(pendingPurchases, pendingPurchaseItems)!;
        record.pendingRedeems = Put(pendingRedeems, pendingRedeemItems)!;
        record.levelStars = Put(levelStars, levelStarItems)!;
    }

    private static (List<T>?, T[]?) Take<T>(List<T>? list) => (list, list?.ToArray());

    /// <summary>
    /// A list that was null at capture comes back as null.
    /// </summary>
    private static List<T>? Put<T>(List<T>? list, T[]? items)
    {
        if (list is not null)
        {
            // Clearing loses nothing, since the array is a separate copy.
            list.Clear();
            list.AddRange(items!);
        }
        return list;
    }
}
