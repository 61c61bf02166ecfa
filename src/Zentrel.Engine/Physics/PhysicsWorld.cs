using System.Numerics;

namespace Zentrel.Engine.Physics;

/// <summary>The colliders and rigid bodies of one world: nearest-hit ray casts and the fixed-step integration.</summary>
public sealed class PhysicsWorld
{
    private readonly List<Collider> colliders = new(512);
    private readonly List<Rigidbody> bodies = new(32);
    private readonly World world;

    internal PhysicsWorld(World world)
    {
        this.world = world;
    }

    /// <summary>Gravity in world units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Registered colliders (active or not).</summary>
    public int ColliderCount => colliders.Count;

    internal void Add(Collider c) => colliders.Add(c);

    internal void Remove(Collider c) => colliders.Remove(c);

    internal void Add(Rigidbody b) => bodies.Add(b);

    internal void Remove(Rigidbody b) => bodies.Remove(b);

    /// <summary>Nearest hit among enabled colliders of active objects, within maxDistance.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        bool any = false;
        float best = maxDistance;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.Enabled || c.IsDestroyed || !c.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            if (c.Raycast(ray, out var h, best) && (!any || h.Distance < best))
            {
                hit = h;
                best = h.Distance;
                any = true;
            }
        }
        return any;
    }

    /// <summary>Every hit along the ray, nearest first, appended to results.</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity)
    {
        int start = results.Count;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.Enabled || c.IsDestroyed || !c.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            if (c.Raycast(ray, out var h, maxDistance))
            {
                results.Add(h);
            }
        }
        results.Sort(start, results.Count - start, HitComparer.Instance);
        return results.Count - start;
    }

    internal void FixedStep(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].Integrate(dt, Gravity);
        }
    }

    private sealed class HitComparer : IComparer<RaycastHit>
    {
        public static readonly HitComparer Instance = new();

        public int Compare(RaycastHit x, RaycastHit y) => x.Distance.CompareTo(y.Distance);
    }

    internal World World => world;
}
