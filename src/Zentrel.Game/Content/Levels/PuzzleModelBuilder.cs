using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Physics;
using Zentrel.Engine.Rendering;
using Zentrel.Game.Content.Board;
using Zentrel.Game.Runtime.Data;
using Zentrel.Game.Runtime.Gameplay;

namespace Zentrel.Game.Content.Levels;

/// <summary>
/// Turns a read level into its puzzle model template: a root named after the model, the parts as a tree
/// (each with its mesh, material and collider), and the pins as children of their parts, each with its pin
/// components, its blockers resolved to the part objects and a symbol on its head.
/// </summary>
public static class PuzzleModelBuilder
{
    /// <summary>Builds the template (outside any scene).</summary>
    public static SceneObject Build(LevelFile level)
    {
        var root = SceneObject.CreateTemplate(level.ModelName);
        var parts = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        var definitions = new Dictionary<string, PartDefinition>(StringComparer.Ordinal);
        foreach (var p in level.Parts)
        {
            definitions.TryAdd(p.Name, p);
        }
        var geometry = new ModelGeometry(level);
        foreach (var p in level.Parts)
        {
            MakePart(p, definitions, root, parts);
        }
        foreach (var pin in level.Pins)
        {
            MakePin(pin, parts, geometry);
        }
        return root;
    }

    private static SceneObject MakePart(PartDefinition definition, Dictionary<string, PartDefinition> definitions, SceneObject root,
        Dictionary<string, SceneObject> parts)
    {
        if (parts.TryGetValue(definition.Name, out var made))
        {
            return made;
        }
        // A parent listed after its child is made first, so the tree never depends on the file's order.
        var parent = definition.Parent is string p && definitions.TryGetValue(p, out var parentDefinition)
            ? MakePart(parentDefinition, definitions, root, parts)
            : root;
        var part = new SceneObject(definition.Name, parent.Transform);
        part.Transform.LocalPosition = definition.Position;
        part.Transform.LocalRotation = MathUtil.FromEuler(definition.Rotation);
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = PartMeshes.Get(definition.Shape, definition.Size);
        renderer.Material = BoardAssets.Part(definition.ColorName);
        PartMeshes.AddCollider(part, definition.Shape, definition.Size);
        parts[definition.Name] = part;
        return part;
    }

    private static void MakePin(PinDefinition definition, Dictionary<string, SceneObject> parts, ModelGeometry geometry)
    {
        var part = parts[definition.Part];
        PrepareFall(part);
        var interact = PinFactory.Make(part, $"Pin{definition.Index + 1}", definition.Color, definition.Index,
            definition.Blockers.Select(b => (SceneObject?)parts[b]).ToArray());
        var pin = interact.SceneObject;
        pin.Transform.LocalPosition = definition.Position;
        // Upright is judged in the model's frame, then expressed relative to the (possibly turned) part.
        var partRotation = geometry.PartRotation(definition.Part);
        var inModel = UprightAlong(Vector3.Transform(definition.Direction, partRotation));
        pin.Transform.LocalRotation = Quaternion.Normalize(Quaternion.Inverse(partRotation) * inModel);
        HeadMark.FaceViewer(pin.Transform, Vector3.Transform(BoardBuilder.TowardViewer, Quaternion.Inverse(inModel)));

        if (definition.HiddenBy.Count > 0)
        {
            pin.AddComponent<PinVisibility>().blockers = definition.HiddenBy.Select(b => (SceneObject?)parts[b]).ToArray();
        }
    }

    /// <summary>
    /// A part that holds pins is thrown off when its last pin goes. Its fall and its body come with the model, the
    /// body at rest until the throw, so the pull that throws the part adds nothing to it.
    /// </summary>
    private static void PrepareFall(SceneObject part)
    {
        if (part.GetComponent<PartFallBehaviour>() is not null)
        {
            return;
        }
        part.AddComponent<Rigidbody>().IsKinematic = true;
        part.AddComponent<PartFallBehaviour>();
    }

    /// <summary>
    /// A rotation taking +Y to <paramref name="up"/> whose +Z leans toward the world's up (or, for a pin pointing
    /// up or down, away from the viewer), so symbols on pin heads stand upright as the player looks at them.
    /// </summary>
    public static Quaternion UprightAlong(Vector3 up)
    {
        var y = Vector3.Normalize(up);
        var z = Vector3.UnitY - y * Vector3.Dot(y, Vector3.UnitY);
        if (z.LengthSquared() < 1e-6f)
        {
            z = y.Y > 0f ? Vector3.UnitZ : -Vector3.UnitZ;
        }
        z = Vector3.Normalize(z);
        var x = Vector3.Cross(y, z);
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
