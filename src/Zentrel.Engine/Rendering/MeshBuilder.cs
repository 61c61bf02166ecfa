using System.Numerics;

namespace Zentrel.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles and turns them into a <see cref="Mesh"/>. Triangles are given clockwise
/// seen from their front, like the mesh stores them.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<Color> colors = new();
    private readonly List<int> indices = new();
    private bool hasColors;

    /// <summary>Vertices added so far.</summary>
    public int VertexCount => positions.Count;

    /// <summary>Adds a vertex and returns its index.</summary>
    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv = default)
    {
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colors.Add(Color.White);
        return positions.Count - 1;
    }

    /// <summary>Adds a coloured vertex and returns its index.</summary>
    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        hasColors = true;
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colors.Add(color);
        return positions.Count - 1;
    }

    /// <summary>Adds a triangle of three vertex indices, clockwise seen from the front.</summary>
    public void Triangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>Adds a quad a-b-c-d (clockwise seen from the front) as two triangles.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>
    /// Adds a flat quad with its own four vertices: corner, then the two edges spanning it. The front is on the
    /// side of cross(edgeA, edgeB).
    /// </summary>
    public void FlatQuad(Vector3 corner, Vector3 edgeA, Vector3 edgeB)
    {
        var n = Vector3.Normalize(Vector3.Cross(edgeA, edgeB));
        int a = Vertex(corner, n, new Vector2(0, 0));
        int b = Vertex(corner + edgeA, n, new Vector2(0, 1));
        int c = Vertex(corner + edgeA + edgeB, n, new Vector2(1, 1));
        int d = Vertex(corner + edgeB, n, new Vector2(1, 0));
        Quad(a, b, c, d);
    }

    /// <summary>
    /// Adds a flat convex polygon (fan triangulated) with its own vertices; the corners may come in either
    /// order, the front faces <paramref name="outward"/>.
    /// </summary>
    public void Polygon(ReadOnlySpan<Vector3> corners, Vector3 outward)
    {
        if (corners.Length < 3)
        {
            throw new ArgumentException("A polygon needs at least three corners.", nameof(corners));
        }
        var n = Vector3.Normalize(outward);
        bool flip = Vector3.Dot(Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]), n) < 0f;
        int start = VertexCount;
        for (int i = 0; i < corners.Length; i++)
        {
            Vertex(corners[i], n, new Vector2(i == 1 || i == 2 ? 1 : 0, i >= 2 ? 1 : 0));
        }
        for (int i = 1; i + 1 < corners.Length; i++)
        {
            if (flip)
            {
                Triangle(start, start + i + 1, start + i);
            }
            else
            {
                Triangle(start, start + i, start + i + 1);
            }
        }
    }

    /// <summary>Appends another mesh's geometry transformed by a (row-vector) matrix.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        int start = positions.Count;
        bool mirrored = transform.GetDeterminant() < 0f;
        Matrix4x4.Invert(transform, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            float len = n.Length();
            n = len > 1e-12f ? n / len : Vector3.UnitY;
            if (mesh.Colors is { } cs)
            {
                Vertex(Vector3.Transform(mesh.Positions[i], transform), n, mesh.Uvs[i], cs[i]);
            }
            else
            {
                Vertex(Vector3.Transform(mesh.Positions[i], transform), n, mesh.Uvs[i]);
            }
        }
        var idx = mesh.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            // A mirroring transform turns the winding around; keep the fronts outside.
            if (mirrored)
            {
                Triangle(start + idx[i], start + idx[i + 2], start + idx[i + 1]);
            }
            else
            {
                Triangle(start + idx[i], start + idx[i + 1], start + idx[i + 2]);
            }
        }
    }

    /// <summary>Makes the mesh.</summary>
    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetData(positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray(), hasColors ? colors.ToArray() : null);
        return mesh;
    }
}
