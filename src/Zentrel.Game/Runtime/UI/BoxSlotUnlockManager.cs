using Zentrel.Engine;

namespace Zentrel.Game.Runtime.UI;

/// <summary>Which box slots are open. Until the paid unlocks exist every slot is open.</summary>
public sealed class BoxSlotUnlockManager : Behaviour
{
    private static BoxSlotUnlockManager? instance;

    public static BoxSlotUnlockManager? Instance => SingleInstance.Get(instance);

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref instance, this))
        {
            Enabled = false;
        }
    }

    protected override void OnDestroy() => SingleInstance.Release(ref instance, this);

    public bool IsSlotUnlocked(int slotIndex) => slotIndex >= 0;
}
