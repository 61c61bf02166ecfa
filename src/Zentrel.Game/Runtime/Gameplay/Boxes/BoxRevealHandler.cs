/*
 * Moves pins from the holding holes into a revealed box, one per pass, until the box has no free
 * slot or no pin of boxColor is left. RevealNow joins two owners: targetBox hands out a reserved
 * slot, PinFallbackReceiver gives up a pin, and the pin moves into the slot.
 */
using Zentrel.Engine;
using Zentrel.Game.Runtime.Data;
using Zentrel.Game.Runtime.Gameplay.Receivers;

namespace Zentrel.Game.Runtime.Gameplay.Boxes;

/// <summary>Fills a newly revealed box with the pins of its colour waiting in the holding holes, newest first.</summary>
public sealed class BoxRevealHandler : Behaviour
{
    public PinColor boxColor;
    public PinReceiverBox? targetBox;
    public bool debugLog;

    public void RevealNow()
    {
        if (!targetBox.Alive())
        {
            Warn("[" + Name + "] RevealNow failed: targetBox is null.");
            return;
        }
        var holes = PinFallbackReceiver.Find();
        if (holes is null)
        {
            Warn("[" + Name + "] RevealNow failed: no PinFallbackReceiver found.");
            return;
        }
        while (targetBox.TryGetFreeSlot(out var slot) && slot is not null)
        {
            if (!holes.TryReleaseLatestMatching(boxColor, out var pin) || pin is null)
            {
                // The slot was reserved before a pin was looked for, so it must be given back
                // here. With three free slots and two matching pins, the third pass ends this way.
                targetBox.ReleaseReservation(slot);
                if (debugLog)
                {
                    Log.Info("[" + Name + "] No matching fallback Pin found. Released reserved slot '" + slot.Name + "'.");
                }
                break;
            }
            if (debugLog)
            {
                Log.Info($"[{Name}] Moving fallback Pin of color {boxColor} into box '{targetBox.Name}' -> slot '{slot.Name}'.");
            }
            pin.MoveFromFallbackToBox(slot);
        }
        if (debugLog)
        {
            Log.Info($"[{Name}] RevealNow finished for color {boxColor}.");
        }
    }

    private void Warn(string message)
    {
        if (debugLog)
        {
            Log.Warning(message);
        }
    }
}
