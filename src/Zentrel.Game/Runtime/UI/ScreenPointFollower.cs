using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Rendering;

namespace Zentrel.Game.Runtime.UI;

/// <summary>
/// Keeps a UI element over the screen point of a scene object (a hole, a box slot) as the window changes, and with
/// <see cref="worldWidth"/> set, as large as that much of the scene there, whatever the canvas's scale.
/// </summary>
public sealed class ScreenPointFollower : Behaviour
{
    public Transform? target;
    public Vector3 worldOffset;

    /// <summary>World units (times the target's scale) the element's <see cref="unitsWide"/> canvas units cover; 0: no sizing.</summary>
    public float worldWidth;

    /// <summary>The element's width, in canvas units, that matches <see cref="worldWidth"/>.</summary>
    public float unitsWide = 100f;

    private Camera? cameraInUse;

    /// <summary>Moves the element over the target now.</summary>
    public void Follow()
    {
        if (!target.Alive())
        {
            return;
        }
        if (!cameraInUse.Alive() || !cameraInUse.IsActiveAndEnabled)
        {
            cameraInUse = Camera.Main;
            if (cameraInUse is null)
            {
                return;
            }
        }
        var p = cameraInUse.WorldToScreenPoint(target.Position + worldOffset);
        if (p.Z <= 0f)
        {
            return;
        }
        Transform.Position = new Vector3(p.X, p.Y, Transform.Position.Z);
        if (worldWidth > 0f && unitsWide > 0f && Transform.Parent is { } parent)
        {
            var across = cameraInUse.Transform.Right * (worldWidth * target.LossyScale.X);
            var q = cameraInUse.WorldToScreenPoint(target.Position + worldOffset + across);
            float pixels = MathF.Abs(q.X - p.X);
            float perUnit = parent.LossyScale.X;
            if (pixels > 0f && perUnit > 0f)
            {
                float k = pixels / (unitsWide * perUnit);
                if (MathF.Abs(Transform.LocalScale.X - k) > 1e-4f)
                {
                    Transform.LocalScale = new Vector3(k, k, 1f);
                }
            }
        }
    }

    protected override void OnEnable() => Follow();

    protected override void LateUpdate() => Follow();
}
