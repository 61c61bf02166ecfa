using System.Numerics;

namespace Zentrel.Engine.Physics;

/// <summary>A shape that ray casts can hit. Shapes are given in the object's local space.</summary>
public abstract class Collider : Component
{
    private bool enabled = true;
    private Vector3 center;
    private int shapeVersion;
    private Transform? boundsTransform;
    private int boundsTransformVersion = -1;
    private int boundsShapeVersion = -1;
    private Vector3 boundsCenter;
    private float boundsRadius;

    /// <summary>Disabled colliders are ignored by ray casts.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled != value)
            {
                enabled = value;
                PhysicsWorld.SceneChanged();
            }
        }
    }

    /// <summary>Centre of the shape in local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body on this object or an ancestor, if any.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>(true);

    /// <summary>
    /// Intersects a local-space ray (origin, unnormalised direction) with the shape; returns the ray parameter
    /// t of the entry point (t ≥ 0), or a negative value for a miss.
    /// </summary>
    protected internal abstract float IntersectLocal(Vector3 origin, Vector3 direction);

    /// <summary>Radius of a sphere about <see cref="Center"/> that holds the whole shape, in local units.</summary>
    protected internal abstract float LocalBoundingRadius { get; }

    /// <summary>Derived shapes call this when a size changes, so cached bounds and ray results are dropped.</summary>
    protected void ShapeChanged()
    {
        shapeVersion++;
        PhysicsWorld.SceneChanged();
    }

    /// <summary>A world sphere holding the shape, refreshed only when the pose or the shape changed.</summary>
    internal void GetWorldBounds(out Vector3 worldCenter, out float worldRadius)
    {
        var t = Transform;
        if (!ReferenceEquals(t, boundsTransform) || t.Version != boundsTransformVersion || shapeVersion != boundsShapeVersion)
        {
            var m = t.LocalToWorldMatrix;
            boundsCenter = Vector3.Transform(center, m);
            // The Frobenius norm of the linear part bounds its largest stretch, whatever the rotation or skew.
            float stretch = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13
                + m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23
                + m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33);
            boundsRadius = LocalBoundingRadius * stretch;
            boundsTransform = t;
            boundsTransformVersion = t.Version;
            boundsShapeVersion = shapeVersion;
        }
        worldCenter = boundsCenter;
        worldRadius = boundsRadius;
    }

    /// <summary>Casts a world ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var toLocal = Transform.WorldToLocalMatrix;
        var o = Vector3.Transform(ray.Origin, toLocal);
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        if (d.LengthSquared() < 1e-20f)
        {
            return false;
        }
        float t = IntersectLocal(o, d);
        if (t < 0f)
        {
            return false;
        }
        // The local parameter t scales the world direction too (the transform is affine).
        var p = ray.Origin + ray.Direction * t;
        float dist = t;
        if (dist > maxDistance)
        {
            return false;
        }
        hit.Collider = this;
        hit.Point = p;
        hit.Distance = dist;
        return true;
    }

    internal override void OnAttachedToWorld() => owner!.World?.Physics.Add(this);

    internal override void OnDetachedFromWorld() => owner!.World?.Physics.Remove(this);

    internal override void ResetEngineStateForClone()
    {
        boundsTransform = null;
        boundsTransformVersion = -1;
    }

    /// <summary>Entry parameter of a ray into an axis-aligned box, or -1.</summary>
    protected static float IntersectBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max)
    {
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float mn = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float mx = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < mn || oa > mx)
                {
                    return -1f;
                }
                continue;
            }
            float t1 = (mn - oa) / da, t2 = (mx - oa) / da;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax)
            {
                return -1f;
            }
        }
        if (tmax < 0f)
        {
            return -1f;
        }
        return tmin >= 0f ? tmin : 0f;
    }

    /// <summary>Entry parameter of a ray into a sphere, or -1.</summary>
    protected static float IntersectSphere(Vector3 o, Vector3 d, Vector3 c, float r)
    {
        var m = o - c;
        float a = Vector3.Dot(d, d);
        float b = Vector3.Dot(m, d);
        float cc = Vector3.Dot(m, m) - r * r;
        if (cc > 0f && b > 0f)
        {
            return -1f;
        }
        float disc = b * b - a * cc;
        if (disc < 0f)
        {
            return -1f;
        }
        float t = (-b - MathF.Sqrt(disc)) / a;
        return t < 0f ? 0f : t;
    }
}
