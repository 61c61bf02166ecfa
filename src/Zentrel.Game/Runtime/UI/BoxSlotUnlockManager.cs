using Zentrel.Engine;
using Zentrel.Game.Meta;
using Zentrel.Game.Runtime.Gameplay.Boxes;
using Zentrel.Game.Runtime.Levels;

namespace Zentrel.Game.Runtime.UI;

/// <summary>
/// Decides which box slots are open now. A bought unlock lasts from the progress step it was bought at to a
/// later step; the records live in the save, so unlocks survive scene reloads and restarts of the app. A slot
/// without a component counts as locked.
/// </summary>
public sealed class BoxSlotUnlockManager : Behaviour
{
    /// <summary>Both steps of a record that has just been made, and the answer for a slot without a record.</summary>
    public const int NeverUnlocked = -999999;

    private static BoxSlotUnlockManager? instance;

    public List<UnlockableBoxSlot?> slots = new();
    public UIBoxSpawnManager? uiBoxSpawnManager;
    public bool debugLog = true;

    public static BoxSlotUnlockManager? Instance => SingleInstance.Get(instance);

    /// <summary>
    /// The end step is inclusive: an unlock bought at step 4 for 3 levels ends at 7, so the slot is
    /// open at steps 4 to 7 and locked at 8. The start step plays no part in the check.
    /// </summary>
    public bool IsSlotUnlocked(int slotIndex)
    {
        var slot = GetSlotByIndex(slotIndex);
        if (slot is null)
        {
            return false;
        }
        if (slot.unlockedByDefault)
        {
            return true;
        }
        int step = GetCurrentProgressStep();
        // Looks up without creating, so a mere check adds nothing to the save; a slot without a
        // record gets an end far below any step and reads as locked.
        int until = FindRecord(slotIndex, create: false)?.untilStep ?? NeverUnlocked;
        if (debugLog)
        {
            Log.Info(string.Format("[BoxSlotUnlockManager] CHECK Slot {0} | currentStep={1} | unlockUntilStep={2}", slotIndex, step, until));
        }
        return step <= until;
    }

    /// <summary>Opens the slot from the current step to <paramref name="futureLevelsCount"/> steps ahead, replacing an earlier unlock.</summary>
    public void GrantTemporaryUnlock(int slotIndex, int futureLevelsCount)
    {
        var slot = GetSlotByIndex(slotIndex);
        if (slot is null)
        {
            return;
        }
        if (slot.unlockedByDefault)
        {
            if (debugLog)
            {
                Log.Info(string.Format("[BoxSlotUnlockManager] Slot {0} is default unlocked. Skip temporary unlock.", slotIndex));
            }
            return;
        }
        int step = GetCurrentProgressStep();
        var record = FindRecord(slotIndex, create: true)!;
        // Counting restarts at the current step and what was left of an earlier unlock is not
        // added: with an end of 7, buying 2 levels at step 6 gives 8, not 9. A count of 0 covers
        // the current step only.
        record.startStep = step;
        // A very long unlock stops at the last step instead of wrapping into the past (paid for, yet locked).
        record.untilStep = (int)Math.Min((long)step + futureLevelsCount, int.MaxValue);
        SaveManager.Save("slot_unlock");
        if (debugLog)
        {
            Log.Info(string.Format("[BoxSlotUnlockManager] Slot {0} NEW unlock | ", slotIndex)
                + string.Format("startStep={0} | futureLevels={1} | unlockUntilStep={2}", step, futureLevelsCount, record.untilStep));
        }
        slot.RefreshVisual();
        if (uiBoxSpawnManager.Alive())
        {
            uiBoxSpawnManager.HandleSlotUnlocked(slotIndex);
        }
    }

    // The unlocks the last lose closed, with the step each ran to, so that an undo out of the lose opens them again.
    private readonly List<(int Slot, int Until)> consumedOnLose = new();

    /// <summary>Opens again the unlocks the last lose closed (an undo took the level back into play); saves.</summary>
    public void RestoreConsumedOnLose()
    {
        if (consumedOnLose.Count == 0)
        {
            return;
        }
        foreach (var (slot, until) in consumedOnLose)
        {
            FindRecord(slot, create: true)!.untilStep = until;
        }
        consumedOnLose.Clear();
        SaveManager.Save("slot_unconsume");
        RefreshAllSlotVisuals();
    }

    /// <summary>Closes the running unlocks of the slots that end on a lose; saves even when none was open.</summary>
    public void ConsumeAfterLose()
    {
        consumedOnLose.Clear();
        int step = GetCurrentProgressStep();
        foreach (var slot in slots)
        {
            if (!slot.Alive() || slot.unlockedByDefault || !slot.consumeOnLose)
            {
                continue;
            }
            int until = FindRecord(slot.slotIndex, create: false)?.untilStep ?? NeverUnlocked;
            if (until < step)
            {
                continue;
            }
            consumedOnLose.Add((slot.slotIndex, until));
            FindRecord(slot.slotIndex, create: true)!.untilStep = step - 1;
            if (debugLog)
            {
                Log.Info(string.Format("[BoxSlotUnlockManager] Slot {0} consumed on LOSE. Closed immediately.", slot.slotIndex));
            }
        }
        SaveManager.Save("slot_consume");
        RefreshAllSlotVisuals();
    }

    public int GetUnlockUntilStep(int slotIndex) => FindRecord(slotIndex, create: false)?.untilStep ?? NeverUnlocked;

    public int GetStartStep(int slotIndex) => FindRecord(slotIndex, create: false)?.startStep ?? NeverUnlocked;

    /// <summary>
    /// Removes the record altogether, so both step getters return NeverUnlocked afterwards, unlike
    /// a consumed unlock. The record goes even when no live slot has this index; only the refresh
    /// is skipped then.
    /// </summary>
    public void ClearTemporaryUnlock(int slotIndex)
    {
        RemoveRecords(slotIndex);
        SaveManager.Save("slot_clear");
        GetSlotByIndex(slotIndex)?.RefreshVisual();
    }

    /// <summary>
    /// Works from the slots listed here, so a record whose index belongs to no live listed slot
    /// stays in the save.
    /// </summary>
    public void ResetAllTemporaryUnlocks()
    {
        foreach (var slot in slots)
        {
            if (slot.Alive() && !slot.unlockedByDefault)
            {
                RemoveRecords(slot.slotIndex);
            }
        }
        SaveManager.Save("slot_reset");
        RefreshAllSlotVisuals();
        if (debugLog)
        {
            Log.Info("[BoxSlotUnlockManager] All temporary unlocks reset.");
        }
    }

    /// <summary>
    /// Only passes the news on to the spawn manager; it neither checks nor writes a record.
    /// </summary>
    public void NotifySlotUnlocked(UnlockableBoxSlot? slot)
    {
        if (!slot.Alive())
        {
            return;
        }
        if (debugLog)
        {
            Log.Info("[BoxSlotUnlockManager] Slot unlocked: " + slot.slotIndex);
        }
        if (uiBoxSpawnManager.Alive())
        {
            uiBoxSpawnManager.HandleSlotUnlocked(slot.slotIndex);
        }
    }

    public void RefreshAllSlotVisuals()
    {
        foreach (var slot in slots)
        {
            if (slot.Alive())
            {
                slot.RefreshVisual();
            }
        }
    }

    /// <summary>
    /// Matches the slot's own slotIndex, not its position in the list; the first live match wins.
    /// </summary>
    public UnlockableBoxSlot? GetSlotByIndex(int slotIndex)
    {
        foreach (var slot in slots)
        {
            if (slot.Alive() && slot.slotIndex == slotIndex)
            {
                return slot;
            }
        }
        return null;
    }

    /// <summary>
    /// The step rather than the level index measures an unlock, because the index returns to 0
    /// after the last level while the step keeps rising.
    /// </summary>
    public int GetCurrentProgressStep() => LevelProgressManager.Instance?.ProgressStep ?? 0;

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref instance, this))
        {
            Enabled = false;
        }
    }

    /// <summary>
    /// LevelProgressManager loads the step in its Awake, so the first refresh waits for Start.
    /// </summary>
    protected override void Start() => RefreshAllSlotVisuals();

    protected override void OnDestroy() => SingleInstance.Release(ref instance, this);

    internal static void ResetForTests() => instance = null;

    /// <summary>
    /// Returns the live record inside the save data, so changing it changes the save record. A
    /// record made here is only added in memory; the caller has to fill it in and save.
    /// </summary>
    private static SlotUnlock? FindRecord(int slotIndex, bool create)
    {
        var records = SaveManager.Data.slotUnlocks;
        foreach (var r in records)
        {
            if (r is not null && r.slotIndex == slotIndex)
            {
                return r;
            }
        }
        if (!create)
        {
            return null;
        }
        var made = new SlotUnlock { slotIndex = slotIndex, startStep = NeverUnlocked, untilStep = NeverUnlocked };
        records.Add(made);
        return made;
    }

    /// <summary>
    /// Takes out every match, so no duplicate is left for FindRecord to pick up next. Saving is
    /// left to the caller, which lets a reset of many slots save once.
    /// </summary>
    private static void RemoveRecords(int slotIndex) =>
        SaveManager.Data.slotUnlocks.RemoveAll(r => r is not null && r.slotIndex == slotIndex);
}
