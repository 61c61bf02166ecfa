using Zentrel.Engine;

namespace Zentrel.Game.Runtime.Gameplay.Boxes;

/// <summary>One box slot under the model; its position in the spawner's list is its slot index.</summary>
public sealed class BoxSlotRef
{
    public string slotName = "";
    public Transform? spawnPoint;
    public Transform? idlePoint;
    public Transform? lidIdlePoint;
    public UIBoxController? currentBox;
    public bool forceEasyNextSpawn;
}
