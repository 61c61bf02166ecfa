/*
 * Polls the blocker list each frame and writes the result to the renderers and colliders gathered
 * once in Awake, so children added later are not affected.
 */
using Zentrel.Engine;
using Zentrel.Engine.Physics;
using Zentrel.Engine.Rendering;

namespace Zentrel.Game.Runtime.Gameplay;

/// <summary>Hides an object (a pin behind parts) with its renderers and colliders while any listed blocker is active.</summary>
public sealed class PinVisibility : Behaviour
{
    public SceneObject?[]? blockers;
    public MeshRenderer[] cachedRenderers = [];
    public Collider[] cachedColliders = [];

    protected override void Awake()
    {
        cachedRenderers = GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        cachedColliders = GetComponentsInChildren<Collider>(includeInactive: true);
    }

    protected override void Update()
    {
        // A null or empty list, or one whose entries are all dead or inactive, leaves the object
        // visible.
        bool visible = true;
        if (blockers is not null)
        {
            for (int i = 0; i < blockers.Length; i++)
            {
                var b = blockers[i];
                // Unlike PinInteract.IsActiveBlocker, this ignores releasesBlocker, so a falling
                // part still hides the object until it is deactivated or destroyed.
                if (b.Alive() && b.ActiveInHierarchy)
                {
                    visible = false;
                    break;
                }
            }
        }
        SetVisibleState(visible);
    }

    public void SetVisibleState(bool visible)
    {
        for (int i = 0; i < cachedRenderers.Length; i++)
        {
            var r = cachedRenderers[i];
            // Cached entries can be destroyed after Awake, so dead ones are skipped.
            if (r.Alive())
            {
                r.Enabled = visible;
            }
        }
        for (int i = 0; i < cachedColliders.Length; i++)
        {
            var c = cachedColliders[i];
            if (c.Alive())
            {
                c.Enabled = visible;
            }
        }
    }
}
