namespace Zentrel.Game.Meta;

/// <summary>A temporary unlock of a box slot, measured in progress steps (-999999 in both steps for "never").</summary>
public sealed class SlotUnlock
{
    public int slotIndex;
    public int startStep;
    public int untilStep;
}
