using Zentrel.Engine;
using Zentrel.Game.Runtime.Data;

namespace Zentrel.Game.Runtime.Gameplay.Receivers;

/// <summary>
/// A coloured box with pin slots. A slot is occupied while it has an active child (the seated pin) and
/// reserved while a pin flies to it.
/// </summary>
public sealed class PinReceiverBox : Behaviour
{
    public PinColor boxColor;
    public Transform?[]? slots;
    public bool debugLog = true;
    public HashSet<Transform> reservedSlots = new();

    protected override void Awake()
    {
        // Nothing is reserved in a new box, whatever its original had promised.
        PrepareAhead();
        reservedSlots.Clear();
    }

    /// <summary>
    /// Gives the box a reservation set of its own and room for its pins, so reserving a slot and seating a pin make
    /// nothing. Awake does it; a box cloned ahead of its spawn has it done at once, so waking it makes nothing.
    /// </summary>
    internal void PrepareAhead()
    {
        int count = slots?.Length ?? 0;
        // A clone has a copy of its original's set, not the set itself.
        reservedSlots ??= new HashSet<Transform>();
        reservedSlots.EnsureCapacity(Math.Max(count, 1));
        for (int i = 0; i < count; i++)
        {
            slots![i]?.ReserveChildren(1);
        }
    }

    public bool IsSlotOccupied(Transform? slot)
    {
        if (!slot.Alive())
        {
            return false;
        }
        for (int i = 0; i < slot.ChildCount; i++)
        {
            var child = slot.GetChild(i);
            if (child.Alive() && child.SceneObject.ActiveInHierarchy)
            {
                if (debugLog)
                {
                    Log.Info("[" + Name + "] Slot " + slot.Name + " occupied by child: " + child.Name);
                }
                return true;
            }
        }
        return false;
    }

    public bool HasFreeSlot()
    {
        if (slots is null || slots.Length == 0)
        {
            Warn("[" + Name + "] HasFreeSlot -> no slots assigned.");
            return false;
        }
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (!slot.Alive())
            {
                Warn($"[{Name}] Slot index {i} is NULL.");
                continue;
            }
            bool occupied = IsSlotOccupied(slot);
            bool reserved = reservedSlots.Contains(slot);
            if (debugLog)
            {
                Log.Info($"[{Name}] Slot {i} ({slot.Name}) -> occupied={occupied}, reserved={reserved}");
            }
            if (!occupied && !reserved)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Finds the lowest free slot and reserves it.</summary>
    public bool TryGetFreeSlot(out Transform? slot)
    {
        slot = null;
        if (slots is null || slots.Length == 0)
        {
            Warn("[" + Name + "] TryGetFreeSlot -> no slots assigned.");
            return false;
        }
        for (int i = 0; i < slots.Length; i++)
        {
            var s = slots[i];
            if (!s.Alive())
            {
                Warn($"[{Name}] Slot index {i} is NULL.");
                continue;
            }
            bool occupied = IsSlotOccupied(s);
            bool reserved = reservedSlots.Contains(s);
            if (debugLog)
            {
                Log.Info($"[{Name}] Checking slot {i} ({s.Name}) -> occupied={occupied}, reserved={reserved}");
            }
            if (!occupied && !reserved)
            {
                reservedSlots.Add(s);
                slot = s;
                if (debugLog)
                {
                    Log.Info("[" + Name + "] Reserved free slot: " + s.Name);
                }
                return true;
            }
        }
        Warn("[" + Name + "] No free slot found.");
        return false;
    }

    /// <summary>
    /// Empties the box for another use: every reservation goes, and the seated pins are switched off at once (so the
    /// slots are free from now on) and destroyed at the frame's end.
    /// </summary>
    internal void ReleaseSeatedPins()
    {
        reservedSlots.Clear();
        if (slots is null)
        {
            return;
        }
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (!slot.Alive())
            {
                continue;
            }
            for (int c = slot.ChildCount - 1; c >= 0; c--)
            {
                var pin = slot.GetChild(c).SceneObject;
                pin.SetActive(false);
                SceneObject.Destroy(pin);
            }
        }
    }

    /// <summary>Slots with a pin seated or on its way, without logging.</summary>
    public int TakenCount()
    {
        int n = 0;
        for (int i = 0; slots is not null && i < slots.Length; i++)
        {
            var slot = slots[i];
            if (!slot.Alive())
            {
                continue;
            }
            bool taken = reservedSlots.Contains(slot);
            for (int c = 0; !taken && c < slot.ChildCount; c++)
            {
                var child = slot.GetChild(c);
                taken = child.Alive() && child.SceneObject.ActiveInHierarchy;
            }
            n += taken ? 1 : 0;
        }
        return n;
    }

    public void ReleaseReservation(Transform? slot)
    {
        if (slot is not null && reservedSlots.Remove(slot) && debugLog)
        {
            Log.Info("[" + Name + "] Released reservation for slot: " + slot.Name);
        }
    }

    /// <summary>Every slot occupied; reservations do not count.</summary>
    public bool IsFull()
    {
        if (slots is null || slots.Length == 0)
        {
            return false;
        }
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            if (!slot.Alive())
            {
                Warn($"[{Name}] IsFull -> slot index {i} is NULL.");
                return false;
            }
            bool occupied = IsSlotOccupied(slot);
            if (debugLog)
            {
                Log.Info($"[{Name}] IsFull check slot {i} ({slot.Name}) -> occupied={occupied}");
            }
            if (!occupied)
            {
                return false;
            }
        }
        if (debugLog)
        {
            Log.Info("[" + Name + "] Box is FULL.");
        }
        return true;
    }

    private void Warn(string message)
    {
        if (debugLog)
        {
            Log.Warning(message);
        }
    }
}
