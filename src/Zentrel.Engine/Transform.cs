using System.Numerics;

namespace Zentrel.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the place of the object
/// in the hierarchy. World axes: +X right, +Y up, +Z forward. Rotations compose parent × local.
/// </summary>
public class Transform : Component
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    internal Transform? parent;
    internal readonly List<Transform> children = new();

    private bool worldDirty = true;
    private bool inverseDirty = true;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 lossyScale = Vector3.One;

    /// <summary>Bumped whenever this transform's world pose may have changed.</summary>
    public int Version { get; private set; }

    /// <summary>Parent transform, or null at a root.</summary>
    public Transform? Parent => parent;

    /// <summary>Number of children.</summary>
    public int ChildCount => children.Count;

    /// <summary>Makes room for this many children ahead, so parenting them later makes nothing.</summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(count);

    /// <summary>The child at the index, in sibling order.</summary>
    public Transform GetChild(int index) => children[index];

    /// <summary>The topmost ancestor (itself at a root).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null)
            {
                t = t.parent;
            }
            return t;
        }
    }

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => ReadLocalPosition();
        set => WriteLocalPosition(value);
    }

    // A rect transform derives its local position from its layout, so it overrides both.
    internal virtual Vector3 ReadLocalPosition() => localPosition;

    internal virtual void WriteLocalPosition(Vector3 value)
    {
        localPosition = value;
        MarkDirty();
    }

    /// <summary>The stored local position, without any layout applied.</summary>
    internal Vector3 RawLocalPosition
    {
        get => localPosition;
        set => localPosition = value;
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (applied Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>Position in world space.</summary>
    public Vector3 Position
    {
        get
        {
            Refresh();
            return localToWorld.Translation;
        }
        set
        {
            LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
        }
    }

    /// <summary>Rotation in world space.</summary>
    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set
        {
            LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return lossyScale;
        }
    }

    /// <summary>Local-to-world matrix (row vectors: world = local × M).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    /// <summary>World-to-local matrix.</summary>
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Refresh();
            // Cached: ray casts and point conversions read it far more often than poses change.
            if (inverseDirty)
            {
                worldToLocal = Matrix4x4.Invert(localToWorld, out var inv) ? inv : Matrix4x4.Identity;
                inverseDirty = false;
            }
            return worldToLocal;
        }
    }

    /// <summary>The object's +Z axis in world space.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    /// <summary>The object's +Y axis in world space.</summary>
    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = MathUtil.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>The object's +X axis in world space.</summary>
    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = MathUtil.FromToRotation(Vector3.UnitX, value);
    }

    /// <summary>Sets world position and rotation at once.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Local point to world.</summary>
    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    /// <summary>World point to local.</summary>
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>Local direction to world (rotation only, length kept).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    /// <summary>World direction to local (rotation only, length kept).</summary>
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Local vector to world (rotation and scale).</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    /// <summary>World vector to local (rotation and scale).</summary>
    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocalMatrix);

    /// <summary>Rotates the object by degrees about a world axis through a world point, moving it around the point.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        if (axis.LengthSquared() < 1e-12f)
        {
            return;
        }
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        var pos = Position;
        var rot = Rotation;
        Position = point + Vector3.Transform(pos - point, q);
        Rotation = q * rot;
    }

    /// <summary>Rotates by Euler degrees, about local axes by default or world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathUtil.FromEuler(eulerDegrees);
        if (worldSpace)
        {
            Rotation = q * Rotation;
        }
        else
        {
            LocalRotation = localRotation * q;
        }
    }

    /// <summary>Rotates by degrees about an axis, local by default or world.</summary>
    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        if (axis.LengthSquared() < 1e-12f)
        {
            return;
        }
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        if (worldSpace)
        {
            Rotation = q * Rotation;
        }
        else
        {
            LocalRotation = localRotation * q;
        }
    }

    /// <summary>Moves by a vector, in local axes by default or world axes.</summary>
    public void Translate(Vector3 delta, bool worldSpace = false)
    {
        Position += worldSpace ? delta : TransformDirection(delta);
    }

    /// <summary>Turns the forward axis toward a world point.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }
        Rotation = MathUtil.LookRotation(dir, up ?? Vector3.UnitY);
    }

    /// <summary>
    /// Moves this object under a new parent (null: a scene root). With <paramref name="keepWorldPose"/>
    /// the world position, rotation and (approximately) scale stay as they were.
    /// </summary>
    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        if (newParent == parent)
        {
            return;
        }
        for (var p = newParent; p is not null; p = p.parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("A transform cannot become its own descendant.");
            }
        }
        var obj = SceneObject;
        if (newParent is not null && (newParent.SceneObject.World != obj.World || newParent.SceneObject.IsTemplate != obj.IsTemplate))
        {
            // A template part under a live object would never wake, and a live object inside a template would be cloned.
            throw new InvalidOperationException(obj.IsTemplate || newParent.SceneObject.IsTemplate
                ? "Templates and scene objects cannot be parented to each other; instantiate the template instead."
                : "Cannot parent across worlds.");
        }
        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        if (keepWorldPose)
        {
            wp = Position;
            wr = Rotation;
            ws = LossyScale;
        }
        bool wasActive = obj.ActiveInHierarchy;
        DetachFromParent();
        parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
        }
        else
        {
            obj.World?.AddRoot(obj);
        }
        if (keepWorldPose)
        {
            var lp = newParent is null ? wp : newParent.InverseTransformPoint(wp);
            localPosition = lp;
            localRotation = newParent is null ? wr : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * wr);
            var ps = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
            WriteLocalPosition(lp);
        }
        MarkDirty();
        obj.OnHierarchyChanged(wasActive);
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    internal void DetachFromParent()
    {
        if (parent is not null)
        {
            parent.children.Remove(this);
            parent = null;
        }
        else
        {
            SceneObject.World?.RemoveRoot(SceneObject);
        }
        SceneObject.World?.MarkHierarchyChanged();
    }

    /// <summary>Index among the siblings (or among the scene roots).</summary>
    public int GetSiblingIndex()
    {
        if (parent is not null)
        {
            return parent.children.IndexOf(this);
        }
        return SceneObject.World?.RootIndexOf(SceneObject) ?? 0;
    }

    /// <summary>Moves the object to a place among its siblings; drawing and queries follow sibling order.</summary>
    public void SetSiblingIndex(int index)
    {
        var list = parent?.children;
        if (list is null)
        {
            SceneObject.World?.MoveRoot(SceneObject, index);
            return;
        }
        list.Remove(this);
        index = System.Math.Clamp(index, 0, list.Count);
        list.Insert(index, this);
        SceneObject.World?.MarkHierarchyChanged();
    }

    /// <summary>Moves the object first among its siblings.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves the object last among its siblings (drawn on top in UI).</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a slash-separated path of names ("A/B").</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
            {
                if (c.SceneObject.Name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            t = next;
        }
        return t;
    }

    /// <summary>True when this transform is the other or below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
        {
            if (t == other)
            {
                return true;
            }
        }
        return false;
    }

    internal void MarkDirtyInternal() => MarkDirty();

    /// <summary>Copies the local pose (and, for rect transforms, the layout) of another transform.</summary>
    internal virtual void CopyFrom(Transform from) => CopyLocalPose(from);

    internal void CopyLocalPose(Transform from)
    {
        localPosition = from.localPosition;
        localRotation = from.localRotation;
        localScale = from.localScale;
        MarkDirty();
    }

    /// <summary>Marks this transform and its subtree for a world-pose refresh.</summary>
    protected void MarkDirty()
    {
        worldDirty = true;
        Version++;
        Physics.PhysicsWorld.SceneChanged();
        for (int i = 0; i < children.Count; i++)
        {
            children[i].MarkDirty();
        }
        OnPoseChanged();
    }

    /// <summary>Called when the pose changes, for derived transforms that cache layout.</summary>
    protected virtual void OnPoseChanged()
    {
    }

    private void Refresh()
    {
        if (!worldDirty)
        {
            return;
        }
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(ReadLocalPosition());
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            localToWorld = local * parent.LocalToWorldMatrix;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
            lossyScale = parent.LossyScale * localScale;
        }
        worldDirty = false;
        inverseDirty = true;
    }
}
