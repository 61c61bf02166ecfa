using System.Numerics;

namespace Zentrel.Engine.Rendering;

/// <summary>
/// Indexed triangle geometry: positions, normals, texture coordinates and optional vertex colours.
/// Triangles are wound clockwise seen from their front (the front normal is cross(b - a, c - a)).
/// Arrays may be edited in place; call <see cref="MarkChanged"/> afterwards so the backend uploads again.
/// </summary>
public sealed class Mesh : Asset
{
    /// <summary>An empty mesh.</summary>
    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    /// <summary>Vertex positions in local space.</summary>
    public Vector3[] Positions { get; private set; } = [];

    /// <summary>Unit normals, one per vertex.</summary>
    public Vector3[] Normals { get; private set; } = [];

    /// <summary>Texture coordinates, one per vertex.</summary>
    public Vector2[] Uvs { get; private set; } = [];

    /// <summary>Vertex colours (multiplied with the material colour), or null.</summary>
    public Color[]? Colors { get; private set; }

    /// <summary>Three indices per triangle.</summary>
    public int[] Indices { get; private set; } = [];

    /// <summary>Number of vertices.</summary>
    public int VertexCount => Positions.Length;

    /// <summary>Number of indices (three per triangle).</summary>
    public int IndexCount => Indices.Length;

    /// <summary>16-bit indices unless the vertex count needs 32.</summary>
    public IndexFormat IndexFormat => Positions.Length > ushort.MaxValue + 1 ? IndexFormat.UInt32 : IndexFormat.UInt16;

    /// <summary>Box around all vertices in local space.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>A mesh with fewer vertices drawn instead of this one where it shows small, or null.</summary>
    public Mesh? Coarser { get; private set; }

    /// <summary>Below this radius on screen, in pixels, of the mesh's bounds, <see cref="Coarser"/> is drawn instead.</summary>
    public float CoarserBelowPixels { get; private set; }

    /// <summary>
    /// Has <paramref name="coarser"/> drawn instead of this mesh wherever the bounds' radius on screen is under
    /// <paramref name="belowPixels"/> pixels (null: always this mesh). The coarser mesh may have one of its own.
    /// Throws <see cref="ArgumentException"/> for a chain that comes back to this mesh.
    /// </summary>
    public void SetCoarser(Mesh? coarser, float belowPixels)
    {
        for (var m = coarser; m is not null; m = m.Coarser)
        {
            if (ReferenceEquals(m, this))
            {
                throw new ArgumentException($"Mesh '{Name}': its coarser chain comes back to it.", nameof(coarser));
            }
        }
        Coarser = coarser;
        CoarserBelowPixels = coarser is null ? 0f : MathF.Max(0f, belowPixels);
    }

    /// <summary>
    /// The mesh to draw where one unit of this mesh's space covers <paramref name="pixelsPerUnit"/> screen pixels:
    /// this one, or the coarsest of its chain whose step down the radius of this mesh's bounds on screen calls for.
    /// </summary>
    public Mesh ShownAt(float pixelsPerUnit)
    {
        float radius = Bounds.Extents.Length() * pixelsPerUnit;
        var mesh = this;
        while (mesh.Coarser is { IsDestroyed: false } coarser && radius < mesh.CoarserBelowPixels)
        {
            mesh = coarser;
        }
        return mesh;
    }

    /// <summary>Bumped on every change of the data; the backend re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Replaces the geometry. Normals and uvs may be null (normals are then computed, uvs zero).
    /// Throws <see cref="ArgumentException"/> for mismatched lengths or bad indices; the mesh is unchanged then.
    /// </summary>
    public void SetData(Vector3[] positions, Vector3[]? normals, Vector2[]? uvs, int[] indices, Color[]? colors = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(indices);
        int n = positions.Length;
        if (normals is not null && normals.Length != n)
        {
            throw new ArgumentException($"Mesh '{Name}': {normals.Length} normals for {n} vertices.", nameof(normals));
        }
        if (uvs is not null && uvs.Length != n)
        {
            throw new ArgumentException($"Mesh '{Name}': {uvs.Length} uvs for {n} vertices.", nameof(uvs));
        }
        if (colors is not null && colors.Length != n)
        {
            throw new ArgumentException($"Mesh '{Name}': {colors.Length} colours for {n} vertices.", nameof(colors));
        }
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"Mesh '{Name}': {indices.Length} indices is not a whole number of triangles.", nameof(indices));
        }
        for (int i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)n)
            {
                throw new ArgumentException($"Mesh '{Name}': index {indices[i]} at {i} is outside the {n} vertices.", nameof(indices));
            }
        }
        Positions = positions;
        Indices = indices;
        Uvs = uvs ?? new Vector2[n];
        Colors = colors;
        if (normals is null)
        {
            Normals = new Vector3[n];
            RecalculateNormalsInPlace();
        }
        else
        {
            Normals = normals;
        }
        MarkChanged();
    }

    /// <summary>Recomputes smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        RecalculateNormalsInPlace();
        MarkChanged();
    }

    /// <summary>Call after editing the arrays in place: refreshes the bounds and asks for a re-upload.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    private void RecalculateBounds()
    {
        if (Positions.Length == 0)
        {
            Bounds = default;
            return;
        }
        var lo = Positions[0];
        var hi = lo;
        for (int i = 1; i < Positions.Length; i++)
        {
            lo = Vector3.Min(lo, Positions[i]);
            hi = Vector3.Max(hi, Positions[i]);
        }
        Bounds = Bounds.FromMinMax(lo, hi);
    }

    private void RecalculateNormalsInPlace()
    {
        var normals = Normals.Length == Positions.Length ? Normals : new Vector3[Positions.Length];
        Array.Clear(normals);
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            float len = normals[i].Length();
            normals[i] = len > 1e-12f ? normals[i] / len : Vector3.UnitY;
        }
        Normals = normals;
    }
}
