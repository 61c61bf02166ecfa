using Zentrel.Engine;

namespace Zentrel.Game.Runtime.Data;

/// <summary>Written on each piece of a puzzle model when it is authored; the pin counter counts the pins.</summary>
public sealed class PinPieceMetadata : Behaviour
{
    public int slotIndex;
    public PinColor pinColor;
    public bool isPin;
}
