using Zentrel.Engine;
using Zentrel.Engine.Rendering;

namespace Zentrel.Game.Runtime.Gameplay;

/// <summary>The drawn extent of a model, from the first renderer of each of its shown parts.</summary>
internal static class ViewBounds
{
    /// <summary>The box around the first renderer on or below each child; false when none has one.</summary>
    public static bool TryRendererBounds(List<Transform> children, out Bounds bounds)
    {
        bounds = default;
        bool any = false;
        foreach (var c in children)
        {
            var r = c.SceneObject.GetComponentInChildren<MeshRenderer>();
            if (r is null)
            {
                continue;
            }
            if (!any)
            {
                bounds = r.Bounds;
                any = true;
            }
            else
            {
                bounds.Encapsulate(r.Bounds);
            }
        }
        return any;
    }
}
