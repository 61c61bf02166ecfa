using Zentrel.Engine;

namespace Zentrel.Game.Runtime.Data;

/// <summary>The authored pins of one part.</summary>
public sealed class PinSlotData
{
    public SceneObject? partObject;
    public string partName = "";
    public List<PinInstanceData>? Pins = new();
}
