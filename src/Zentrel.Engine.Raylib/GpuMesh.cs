/*
 * Copies an engine mesh into raylib meshes that the GPU can draw. Upload decides whether one part
 * is enough or the triangles must be split, UploadPart fills and uploads a single part, and the
 * private constructor keeps the results together with the mesh's version. Texture rows, colours
 * and winding are converted in UploadPart, so both routes give the same layout. The instance owns
 * its parts until Dispose, and uploading and unloading both need the window's OpenGL context.
 */
using Zentrel.Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Zentrel.Engine.Raylib;

/// <summary>
/// A mesh as uploaded: one or more GPU meshes of at most 65,536 vertices each (16-bit indices), winding turned
/// for OpenGL's counter-clockwise fronts, texture rows flipped to the uploaded row order.
/// </summary>
internal sealed class GpuMesh : IDisposable
{
    private GpuMesh(RlMesh[] parts, int version)
    {
        Parts = parts;
        Version = version;
    }

    public RlMesh[] Parts { get; }

    /// <summary>
    /// The mesh's version number at the time of upload; it stays fixed, so it can be compared with
    /// the mesh's current one.
    /// </summary>
    public int Version { get; }

    public static unsafe GpuMesh Upload(Mesh mesh)
    {
        var parts = new List<RlMesh>();
        int n = mesh.VertexCount;
        var idx = mesh.Indices;
        if (n <= ushort.MaxValue + 1)
        {
            parts.Add(UploadPart(mesh, null, idx));
        }
        else
        {
            // Split the triangles into chunks that 16-bit indices can address.
            var remap = new Dictionary<int, int>();
            var verts = new List<int>();
            var local = new List<int>();
            for (int t = 0; t < idx.Length; t += 3)
            {
                // A triangle can add up to three new vertices, so the part is closed while there
                // is still room: at 65,533 vertices the triangle fits, at 65,534 the part is
                // uploaded and a new one begins. The remap must be cleared too, because local
                // numbers restart at zero; a vertex used on both sides of the cut is uploaded in
                // both parts.
                if (verts.Count + 3 > ushort.MaxValue + 1)
                {
                    parts.Add(UploadPart(mesh, verts.ToArray(), local.ToArray()));
                    remap.Clear();
                    verts.Clear();
                    local.Clear();
                }
                for (int k = 0; k < 3; k++)
                {
                    int v = idx[t + k];
                    if (!remap.TryGetValue(v, out int li))
                    {
                        li = verts.Count;
                        verts.Add(v);
                        remap[v] = li;
                    }
                    local.Add(li);
                }
            }
            if (local.Count > 0)
            {
                parts.Add(UploadPart(mesh, verts.ToArray(), local.ToArray()));
            }
        }
        return new GpuMesh(parts.ToArray(), mesh.Version);
    }

    private static unsafe RlMesh UploadPart(Mesh mesh, int[]? vertexMap, int[] indices)
    {
        // Without a map the part takes the mesh's vertices in order; with one, vertex i reads its
        // data from vertexMap[i], and the indices already count within the part.
        int count = vertexMap?.Length ?? mesh.VertexCount;
        var m = new RlMesh(count, indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        var pos = m.VerticesAs<float>();
        var nor = m.NormalsAs<float>();
        var uv = m.TexCoordsAs<float>();
        var colors = mesh.Colors;
        Span<byte> col = default;
        if (colors is not null)
        {
            m.AllocColors();
            col = m.ColorsAs<byte>();
        }
        for (int i = 0; i < count; i++)
        {
            int s = vertexMap is null ? i : vertexMap[i];
            var p = mesh.Positions[s];
            var nn = mesh.Normals[s];
            var t = mesh.Uvs[s];
            pos[i * 3] = p.X;
            pos[i * 3 + 1] = p.Y;
            pos[i * 3 + 2] = p.Z;
            nor[i * 3] = nn.X;
            nor[i * 3 + 1] = nn.Y;
            nor[i * 3 + 2] = nn.Z;
            uv[i * 2] = t.X;
            uv[i * 2 + 1] = 1f - t.Y;
            if (colors is not null)
            {
                var c = colors[s];
                col[i * 4] = ToByte(c.R);
                col[i * 4 + 1] = ToByte(c.G);
                col[i * 4 + 2] = ToByte(c.B);
                col[i * 4 + 3] = ToByte(c.A);
            }
        }
        var ind = m.IndicesAs<ushort>();
        for (int i = 0; i < indices.Length; i += 3)
        {
            // Clockwise fronts (the engine's convention) become counter-clockwise for OpenGL.
            ind[i] = (ushort)indices[i];
            ind[i + 1] = (ushort)indices[i + 2];
            ind[i + 2] = (ushort)indices[i + 1];
        }
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// Clamping before scaling keeps the cast from overflowing: 0.5 gives 127.5 and rounds to 128,
    /// while 1.5 is held to 255.
    /// </summary>
    private static byte ToByte(float f) => (byte)MathF.Round(MathUtil.Clamp01(f) * 255f);

    public void Dispose()
    {
        foreach (var p in Parts)
        {
            Raylib_cs.Raylib.UnloadMesh(p);
        }
    }
}
