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

    // Anything that can change a ray's answer (a pose, an active flag, a collider's shape, flag or presence) bumps
    // this, so a ray asked again unchanged (every pin casting the same click ray) is answered from the last cast.
    private static long sceneGeneration;
    private long cachedGeneration = -1;
    private Ray cachedRay;
    private float cachedMaxDistance;
    private bool cachedAny;
    private RaycastHit cachedHit;

    internal static void SceneChanged() => sceneGeneration++;

    internal void Add(Collider c)
    {
        colliders.Add(c);
        SceneChanged();
    }

    internal void Remove(Collider c)
    {
        colliders.Remove(c);
        SceneChanged();
    }

    internal void Add(Rigidbody b) => bodies.Add(b);

    internal void Remove(Rigidbody b) => bodies.Remove(b);

    /// <summary>Nearest hit among enabled colliders of active objects, within maxDistance.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        if (cachedGeneration == sceneGeneration && cachedRay.Origin == ray.Origin && cachedRay.Direction == ray.Direction
            && cachedMaxDistance.Equals(maxDistance))
        {
            hit = cachedHit;
            return cachedAny;
        }
        hit = default;
        bool any = false;
        float best = maxDistance;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.Enabled || c.IsDestroyed || !MayHit(c, ray, best) || !c.SceneObject.ActiveInHierarchy)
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
        cachedGeneration = sceneGeneration;
        cachedRay = ray;
        cachedMaxDistance = maxDistance;
        cachedAny = any;
        cachedHit = hit;
        return any;
    }

    /// <summary>Every hit along the ray, nearest first, appended to results.</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity)
    {
        int start = results.Count;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.Enabled || c.IsDestroyed || !MayHit(c, ray, maxDistance) || !c.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            if (c.Raycast(ray, out var h, maxDistance))
            {
                results.Add(h);
            }
        }
        // A ray crosses a handful of shapes: an insertion sort orders them without the comparer delegate a
        // library sort would make on every cast.
        for (int i = start + 1; i < results.Count; i++)
        {
            var h = results[i];
            int j = i - 1;
            while (j >= start && results[j].Distance > h.Distance)
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = h;
        }
        return results.Count - start;
    }

    /// <summary>Cheap rejection against the collider's bounding sphere before the exact local-space test.</summary>
    private static bool MayHit(Collider c, Ray ray, float maxDistance)
    {
        c.GetWorldBounds(out var centre, out float radius);
        var m = centre - ray.Origin;
        float along = Vector3.Dot(m, ray.Direction);
        float r2 = radius * radius;
        float m2 = m.LengthSquared();
        if (m2 <= r2)
        {
            return true;
        }
        if (along < 0f || along - radius > maxDistance)
        {
            return false;
        }
        return m2 - along * along <= r2 * 1.0001f + 1e-6f;
    }

    internal void FixedStep(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].Integrate(dt, Gravity);
        }
    }

    internal World World => world;
}
