using System.Numerics;
using Zentrel.Engine;
using Zentrel.Engine.Physics;
using Zentrel.Engine.Rendering;
using Zentrel.Game.Content.Levels;

namespace Zentrel.Game.Content.Board;

/// <summary>
/// The mesh and the collider of each part shape. Meshes are shared between parts of one shape and size, so a
/// model of repeated parts uploads each geometry once.
/// </summary>
public static class PartMeshes
{
    private static readonly Dictionary<(PartShape, Vector3), Mesh> Cache = new();
    private static readonly object Gate = new();

    /// <summary>The shared mesh of a part of that shape and size, centred on its origin.</summary>
    public static Mesh Get(PartShape shape, Vector3 size)
    {
        lock (Gate)
        {
            if (!Cache.TryGetValue((shape, size), out var mesh))
            {
                mesh = Build(shape, size);
                Cache[(shape, size)] = mesh;
            }
            return mesh;
        }
    }

    private static Mesh Build(PartShape shape, Vector3 size)
    {
        switch (shape)
        {
            case PartShape.RoundedPlate:
                return Plate(size, PartShapes.CornerRadius(size));
            case PartShape.Cylinder:
                return Primitives.Cylinder(size.X * 0.5f, size.Y, 32, "PartCylinder");
            case PartShape.Sphere:
                return Primitives.Sphere(size.X * 0.5f, 28, 18, "PartSphere");
            case PartShape.Wedge:
            {
                // The engine's ramp stands tall at -Z; parts stand tall at +Z, so it is turned half around.
                var b = new MeshBuilder();
                b.Append(Primitives.Wedge(size), Matrix4x4.CreateRotationY(MathF.PI));
                return b.ToMesh("PartWedge");
            }
            default:
            {
                // Slightly softened edges catch the light like a painted wooden block.
                float edge = MathF.Min(0.05f, 0.2f * MathF.Min(size.X, MathF.Min(size.Y, size.Z)));
                return Primitives.RoundedBox(size, edge, 2, "PartBox");
            }
        }
    }

    /// <summary>A slab whose outline seen from above is a rounded rectangle: flat top and bottom, smooth walls.</summary>
    public static Mesh Plate(Vector3 size, float radius, int cornerSegments = 6)
    {
        var h = size * 0.5f;
        float r = Math.Clamp(radius, 0f, MathF.Min(h.X, h.Z));
        var outline = new List<Vector2>();
        var corners = new[] { new Vector2(h.X - r, h.Z - r), new Vector2(-h.X + r, h.Z - r), new Vector2(-h.X + r, -h.Z + r), new Vector2(h.X - r, -h.Z + r) };
        for (int c = 0; c < 4; c++)
        {
            for (int s = 0; s <= cornerSegments; s++)
            {
                float a = (c * 90f + 90f * s / cornerSegments) * MathF.PI / 180f;
                outline.Add(corners[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
            }
        }
        var b = new MeshBuilder();
        int n = outline.Count;
        // Walls: one ring of vertices at the bottom and one at the top, normals pointing out from the outline.
        int wall = b.VertexCount;
        for (int i = 0; i < n; i++)
        {
            var p = outline[i];
            var prev = outline[(i + n - 1) % n];
            var next = outline[(i + 1) % n];
            var tangent = Vector2.Normalize(next - prev);
            var normal = new Vector3(tangent.Y, 0f, -tangent.X);
            b.Vertex(new Vector3(p.X, -h.Y, p.Y), normal);
            b.Vertex(new Vector3(p.X, h.Y, p.Y), normal);
        }
        for (int i = 0; i < n; i++)
        {
            int a = wall + i * 2, c = wall + ((i + 1) % n) * 2;
            // The outline runs counter-clockwise seen from above; bottom a, top a+1.
            b.Quad(a, a + 1, c + 1, c);
        }
        // Caps: fans around the centre.
        int top = b.Vertex(new Vector3(0f, h.Y, 0f), Vector3.UnitY);
        int bottom = b.Vertex(new Vector3(0f, -h.Y, 0f), -Vector3.UnitY);
        int topRing = b.VertexCount;
        foreach (var p in outline)
        {
            b.Vertex(new Vector3(p.X, h.Y, p.Y), Vector3.UnitY);
        }
        int bottomRing = b.VertexCount;
        foreach (var p in outline)
        {
            b.Vertex(new Vector3(p.X, -h.Y, p.Y), -Vector3.UnitY);
        }
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            b.Triangle(top, topRing + j, topRing + i);
            b.Triangle(bottom, bottomRing + i, bottomRing + j);
        }
        return b.ToMesh("PartPlate");
    }

    /// <summary>
    /// Gives a part the collider of its shape: boxes and plates a box; an upright cylinder a capsule, a flat one
    /// a box inside its disc; a wedge a box laid under its slope (on a child, for the tilt) so that pins standing
    /// on the slope are not covered by the empty half of the wedge's bounding box.
    /// </summary>
    public static void AddCollider(SceneObject part, PartShape shape, Vector3 size)
    {
        var h = size * 0.5f;
        switch (shape)
        {
            case PartShape.Cylinder when size.Y >= size.X:
            {
                var capsule = part.AddComponent<CapsuleCollider>();
                capsule.Radius = h.X;
                capsule.Height = size.Y;
                capsule.Direction = 1;
                break;
            }
            case PartShape.Cylinder:
                part.AddComponent<BoxCollider>().Size = new Vector3(size.X * 0.7f, size.Y, size.Z * 0.7f);
                break;
            case PartShape.Sphere:
                part.AddComponent<SphereCollider>().Radius = h.X;
                break;
            case PartShape.Wedge:
            {
                // A box lying under the slope, kept inside the wedge's cross-section: a box reaching the
                // slope's ends would poke out past them (over a neighbouring roof half on a steep gable).
                float norm = MathF.Sqrt(h.Y * h.Y + h.Z * h.Z);
                float slopeLength = 2f * norm;
                float tanFoot = h.Y / h.Z;
                float thickness = 0.45f * (2f * h.Y * h.Z / norm);
                float fromFoot = thickness / tanFoot;
                float fromTop = thickness * tanFoot;
                float length = slopeLength - fromFoot - fromTop;
                var along = new Vector3(0f, h.Y, h.Z) / norm;
                var outward = new Vector3(0f, h.Z, -h.Y) / norm;
                var foot = new Vector3(0f, -h.Y, -h.Z);
                var basis = new Matrix4x4(
                    1f, 0f, 0f, 0f,
                    outward.X, outward.Y, outward.Z, 0f,
                    along.X, along.Y, along.Z, 0f,
                    0f, 0f, 0f, 1f);
                var holder = new SceneObject("SlopeCollider", part.Transform);
                holder.Transform.LocalRotation = Quaternion.CreateFromRotationMatrix(basis);
                holder.Transform.LocalPosition = foot + along * (fromFoot + length * 0.5f) - outward * (thickness * 0.5f);
                holder.AddComponent<BoxCollider>().Size = new Vector3(size.X, thickness, length);
                break;
            }
            default:
                part.AddComponent<BoxCollider>().Size = size;
                break;
        }
    }
}
