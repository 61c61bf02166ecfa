using Zentrel.Engine;

namespace Zentrel.Game.Runtime.Data;

/// <summary>One authored group of pins on one part.</summary>
public sealed class PinInstanceData
{
    public PinColor color = PinColor.Red;
    public PinPlacementMode placementMode = PinPlacementMode.AutoTop;
    public PinLayoutMode layoutMode = PinLayoutMode.Single;
    public int count = 1;
    public float surfaceOffset;
    public float minDistanceBetweenPins = 0.35f;
    public int randomAttempts = 60;
    public List<string>? blockedByPartNames = new();

    /// <summary>Authoring view state only.</summary>
    public bool blockedFoldout;

    /// <summary>True when one of the parts, walked in order, is named in <see cref="blockedByPartNames"/>.</summary>
    public bool IsBlocked(IReadOnlyList<SceneObject?>? parts)
    {
        if (blockedByPartNames is null || blockedByPartNames.Count == 0 || parts is null)
        {
            return false;
        }
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (!part.Alive())
            {
                continue;
            }
            for (int j = 0; j < blockedByPartNames.Count; j++)
            {
                if (string.Equals(blockedByPartNames[j], part.Name, StringComparison.Ordinal))
                {
                    return true;
                }
            }
        }
        return false;
    }
}
