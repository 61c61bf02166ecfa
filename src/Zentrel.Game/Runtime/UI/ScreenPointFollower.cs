using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Rendering;

namespace Zentrel.Game.Runtime.UI;

/// <summary>Keeps a UI element over the screen point of a scene object (a hole, a box slot) as the window changes.</summary>
public sealed class ScreenPointFollower : Behaviour
{
    public Transform? target;
    public Vector3 worldOffset;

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
    }

    protected override void OnEnable() => Follow();

    protected override void LateUpdate() => Follow();
}
