using System.Numerics;
using Zentrel.Engine;

namespace Zentrel.Game.Content.Levels;

/// <summary>
/// The authored model laid out in model space: where each part and pin is, and which parts lie over a pin's
/// pull path. A part lies over the path when it comes within <see cref="PathRadius"/> of the line the pin
/// slides out along, however far out; that is what a player reads as "something is in the way".
/// </summary>
public sealed class ModelGeometry
{
    /// <summary>Half the width of a pull path: a little under a pin head's radius.</summary>
    public const float PathRadius = 0.09f;

    /// <summary>How far out a pull path is followed (beyond any model).</summary>
    public const float PathLength = 20f;

    /// <summary>How far a pin's entry point may sit off its part's surface.</summary>
    public const float SurfaceTolerance = 0.04f;

    // The path starts a path radius off the pin's own surface, so neither the part the pin sits on nor a
    // part that surface is mounted on is taken for something in its way.
    private const float PathStart = PathRadius + 0.02f;

    private readonly Dictionary<string, PartDefinition> parts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Matrix4x4> toModel = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Matrix4x4> fromModel = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Quaternion> rotations = new(StringComparer.Ordinal);

    /// <summary>Lays out a parsed level (parents must exist and form no cycle, which the parser ensures).</summary>
    public ModelGeometry(LevelFile level)
    {
        Level = level;
        foreach (var p in level.Parts)
        {
            parts[p.Name] = p;
        }
        foreach (var p in level.Parts)
        {
            var m = PartToModel(p.Name);
            Matrix4x4.Invert(m, out var inv);
            fromModel[p.Name] = inv;
        }
    }

    /// <summary>The level laid out.</summary>
    public LevelFile Level { get; }

    /// <summary>Local pose of a part relative to its parent, as a matrix (row vectors, as the engine's transforms).</summary>
    public static Matrix4x4 LocalMatrix(PartDefinition part) =>
        Matrix4x4.CreateFromQuaternion(MathUtil.FromEuler(part.Rotation)) * Matrix4x4.CreateTranslation(part.Position);

    /// <summary>Part space to model space.</summary>
    public Matrix4x4 PartToModel(string name)
    {
        if (toModel.TryGetValue(name, out var m))
        {
            return m;
        }
        var part = parts[name];
        m = LocalMatrix(part);
        if (part.Parent is not null)
        {
            m *= PartToModel(part.Parent);
        }
        toModel[name] = m;
        return m;
    }

    /// <summary>A part's rotation in model space.</summary>
    public Quaternion PartRotation(string name)
    {
        if (rotations.TryGetValue(name, out var q))
        {
            return q;
        }
        var part = parts[name];
        var local = MathUtil.FromEuler(part.Rotation);
        q = part.Parent is null ? local : Quaternion.Normalize(PartRotation(part.Parent) * local);
        rotations[name] = q;
        return q;
    }

    /// <summary>Signed distance from a model-space point to a part (negative inside).</summary>
    public float DistanceTo(string partName, Vector3 modelPoint)
    {
        var part = parts[partName];
        var local = Vector3.Transform(modelPoint, fromModel[partName]);
        return PartShapes.Distance(part.Shape, part.Size, local);
    }

    /// <summary>A pin's entry point and pull direction in model space.</summary>
    public (Vector3 Position, Vector3 Direction) PinInModel(PinDefinition pin)
    {
        var m = PartToModel(pin.Part);
        return (Vector3.Transform(pin.Position, m), Vector3.Normalize(Vector3.TransformNormal(pin.Direction, m)));
    }

    /// <summary>
    /// The parts other than the pin's own that lie over its pull path, in authoring order; with a
    /// <paramref name="length"/>, only those within that distance of the pin along the path.
    /// </summary>
    public List<string> PartsOverPullPath(PinDefinition pin, float length = PathLength)
    {
        var (origin, dir) = PinInModel(pin);
        var start = origin + dir * PathStart;
        var result = new List<string>();
        foreach (var p in Level.Parts)
        {
            if (p.Name != pin.Part && PathHits(p.Name, start, dir, length))
            {
                result.Add(p.Name);
            }
        }
        return result;
    }

    private bool PathHits(string partName, Vector3 start, Vector3 dir, float length)
    {
        // March along the ray by the distance bound: a step never passes through the thickened part.
        float t = 0f;
        for (int i = 0; i < 512 && t <= length; i++)
        {
            float d = DistanceTo(partName, start + dir * t) - PathRadius;
            if (d <= 1e-4f)
            {
                return true;
            }
            t += MathF.Max(d, 0.002f);
        }
        return false;
    }

    /// <summary>
    /// Geometry faults as "file: where: what": pins off their part's surface or pointing into it, listed
    /// blockers that are not in the way, and parts in the way that are not listed.
    /// </summary>
    public List<string> Check()
    {
        var faults = new List<string>();
        string file = Level.FileName;
        foreach (var pin in Level.Pins)
        {
            string where = $"{file}: pin {pin.Index + 1} (on '{pin.Part}')";
            var (pos, dir) = PinInModel(pin);
            float d = DistanceTo(pin.Part, pos);
            if (MathF.Abs(d) > SurfaceTolerance)
            {
                faults.Add($"{where}: it is {MathF.Abs(d):0.00} {(d > 0 ? "off" : "inside")} its part's surface");
            }
            else if (DistanceTo(pin.Part, pos + dir * 0.06f) < d + 0.03f)
            {
                faults.Add($"{where}: it is pulled into its own part, not out of it");
            }
            var over = PartsOverPullPath(pin);
            foreach (var b in pin.Blockers)
            {
                if (!over.Contains(b))
                {
                    faults.Add($"{where}: blocker '{b}' does not lie over its pull path");
                }
            }
            foreach (var o in over)
            {
                if (!pin.Blockers.Contains(o))
                {
                    faults.Add($"{where}: part '{o}' lies over its pull path but is not a blocker");
                }
            }
        }
        return faults;
    }
}
