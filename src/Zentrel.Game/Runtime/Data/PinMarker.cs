/*
 * Holds the authored settings of one pin position as plain fields and maps pin colours to opaque
 * drawing colours. The mapping is static and reads no marker state, so it can be used without an
 * instance.
 */
using Zentrel.Engine;

namespace Zentrel.Game.Runtime.Data;

/// <summary>Marks one authored pin position; drawn only while authoring.</summary>
public sealed class PinMarker : Behaviour
{
    public SceneObject? targetPart;
    public PinColor color = PinColor.Red;
    public PinPlacementMode placementMode = PinPlacementMode.AutoTop;
    /// <summary>
    /// Starts at 0.02, while the field of the same name in PinInstanceData starts at 0.
    /// </summary>
    public float surfaceOffset = 0.02f;
    /// <summary>
    /// Can be null as well as empty, so check it before walking the names.
    /// </summary>
    public List<string>? blockedByPartNames = new();
    public bool drawGizmo = true;
    public float gizmoSize = 0.08f;

    /// <summary>The authoring colour of a pin colour; unknown values draw white.</summary>
    public static Color GetGizmoColor(PinColor color) => color switch
    {
        PinColor.Red => new Color(1f, 0f, 0f, 1f),
        PinColor.Yellow => new Color(1f, 0.92156863f, 0.015686275f, 1f),
        PinColor.Blue => new Color(0f, 0f, 1f, 1f),
        PinColor.Orange => new Color(1f, 0.45f, 0f, 1f),
        PinColor.Brown => new Color(0.45f, 0.22f, 0.08f, 1f),
        PinColor.Green => new Color(0f, 1f, 0f, 1f),
        PinColor.Turquoise => new Color(0f, 1f, 1f, 1f),
        PinColor.Violet => new Color(0.45f, 0f, 1f, 1f),
        PinColor.Pink => new Color(1f, 0.25f, 0.65f, 1f),
        PinColor.White => new Color(1f, 1f, 1f, 1f),
        PinColor.Gray => new Color(0.5f, 0.5f, 0.5f, 1f),
        PinColor.Black => new Color(0f, 0f, 0f, 1f),
        _ => new Color(1f, 1f, 1f, 1f),
    };
}
