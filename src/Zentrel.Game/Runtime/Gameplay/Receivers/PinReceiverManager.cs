/*
 * Keeps a snapshot of the board's active boxes and answers colour queries from it. Each query
 * first calls RefreshBoxes, so boxes that came or went since the last call are accounted for, then
 * walks the snapshot in scan order and stops at the first box that fits. Occupancy and
 * reservations live in the boxes themselves; this class only picks the box. One instance holds the
 * static claim, from Awake until OnDestroy.
 */
using Zentrel.Engine;
using Zentrel.Game.Runtime.Data;

namespace Zentrel.Game.Runtime.Gameplay.Receivers;

/// <summary>Answers for the whole board whether a pin colour has a free box slot, and hands slots out.</summary>
public sealed class PinReceiverManager : Behaviour
{
    private static PinReceiverManager? instance;

    public bool debugLog;
    public PinReceiverBox[] receiverBoxes = [];

    private readonly List<PinReceiverBox> found = new(16);
    // The result array and the log line of each box count, kept: boxes come and go, their number takes few values.
    private readonly List<PinReceiverBox[]?> arrays = new();
    private readonly List<string?> refreshLines = new();

    /// <summary>The single live instance, or null.</summary>
    public static PinReceiverManager? Instance => SingleInstance.Get(instance);

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref instance, this))
        {
            Enabled = false;
            return;
        }
        RefreshBoxes();
    }

    protected override void OnEnable()
    {
        // An instance that lost the claim in Awake does not scan, even if something enables it
        // later.
        if (instance == this)
        {
            RefreshBoxes();
        }
    }

    protected override void OnDestroy()
    {
        SingleInstance.Release(ref instance, this);
    }

    internal static void ResetForTests() => instance = null;

    public void RefreshBoxes()
    {
        found.Clear();
        // Only an active box takes pins; the boxes waiting switched off for their next spawn are left out.
        SceneObject.World?.FindAll(found, includeInactive: false);
        int count = found.Count;
        // With an unchanged count the same array is overwritten in place; otherwise the array kept
        // for the new count is swapped in.
        if (receiverBoxes.Length != count)
        {
            receiverBoxes = ArrayOf(count);
        }
        found.CopyTo(receiverBoxes);
        found.Clear();
        if (debugLog)
        {
            Log.Info(RefreshLine(count));
        }
    }

    private PinReceiverBox[] ArrayOf(int length)
    {
        // The index is the length itself, so length 3 needs four entries, 0 to 3. Going from 3
        // boxes to 2 and back to 3 returns the first array again.
        while (arrays.Count <= length)
        {
            arrays.Add(null);
        }
        return arrays[length] ??= new PinReceiverBox[length];
    }

    private string RefreshLine(int count)
    {
        while (refreshLines.Count <= count)
        {
            refreshLines.Add(null);
        }
        return refreshLines[count] ??= $"[PinReceiverManager] RefreshBoxes -> found {count} boxes.";
    }

    public bool IsValidBox(PinReceiverBox? box) => box.Alive() && box.SceneObject.ActiveInHierarchy && box.Enabled;

    /// <summary>
    /// Reserves nothing, so a true answer holds only until another pin takes the slot.
    /// </summary>
    public bool HasFreeSlot(PinColor color)
    {
        RefreshBoxes();
        foreach (var box in receiverBoxes)
        {
            if (IsValidBox(box) && box.boxColor == color && box.HasFreeSlot())
            {
                if (debugLog)
                {
                    Log.Info($"[PinReceiverManager] HasFreeSlot TRUE for color {color} on box '{box.Name}'.");
                }
                return true;
            }
        }
        if (debugLog)
        {
            Log.Info($"[PinReceiverManager] HasFreeSlot FALSE for color {color}.");
        }
        return false;
    }

    /// <summary>Reserves a slot in the first box of the colour that has one.</summary>
    public bool TryGetSlot(PinColor color, out Transform? slot)
    {
        RefreshBoxes();
        foreach (var box in receiverBoxes)
        {
            // TryGetFreeSlot must stay behind the validity and colour tests: it reserves as it
            // succeeds, and the reservation lasts until the box releases it.
            if (IsValidBox(box) && box.boxColor == color && box.TryGetFreeSlot(out slot) && slot is not null)
            {
                if (debugLog)
                {
                    Log.Info($"[PinReceiverManager] TryGetSlot SUCCESS for color {color} on box '{box.Name}'.");
                }
                return true;
            }
        }
        slot = null;
        if (debugLog)
        {
            Log.Info($"[PinReceiverManager] TryGetSlot FAILED for color {color}.");
        }
        return false;
    }

    /// <summary>
    /// Two calls in a row can return the same box, since no slot is reserved here.
    /// </summary>
    public PinReceiverBox? GetFirstAvailableBox(PinColor color)
    {
        RefreshBoxes();
        foreach (var box in receiverBoxes)
        {
            if (IsValidBox(box) && box.boxColor == color && box.HasFreeSlot())
            {
                return box;
            }
        }
        return null;
    }

    /// <summary>
    /// Callers get the live array, not a copy; a later refresh can overwrite its contents.
    /// </summary>
    public PinReceiverBox[] GetAllBoxes()
    {
        RefreshBoxes();
        return receiverBoxes;
    }
}
