/*
 * Copies vertex and index arrays into raylib meshes and keeps them as a list of parts, which
 * callers draw by index up to the part count. Both ways in end at the same upload: small geometry
 * goes straight to one part, larger geometry is first regrouped triangle by triangle. Uploading
 * again replaces the earlier parts, so one instance can be refilled. Uploads and disposal go
 * through raylib and need its window's GL context.
 */
using System.Numerics;
using Raylib_cs;
using EngineMesh = Copperhead.Engine.Rendering.Mesh;

namespace Copperhead.App;

/// <summary>
/// Engine geometry on the GPU: one raylib mesh per 65,000 vertices (raylib's indices are 16-bit).
/// Vertices stay in engine space; the model matrix mirrors them (see <see cref="GlSpace"/>).
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private const int MaxVertices = 65000;

    private readonly List<Mesh> _parts = new();

    /// <summary>
    /// Taken from the engine mesh by From; it stays -1 for an instance filled through Upload alone,
    /// which does not touch it.
    /// </summary>
    public int Version { get; private set; } = -1;

    public int PartCount => _parts.Count;

    public Mesh this[int i] => _parts[i];

    /// <summary>Uploads an engine mesh as it is.</summary>
    public static GpuMesh From(EngineMesh mesh)
    {
        var g = new GpuMesh { Version = mesh.Version };
        g.Upload(mesh.Vertices, mesh.Normals, mesh.Uvs, mesh.Indices);
        return g;
    }

    /// <summary>
    /// Uploads arrays of vertices, normals, uvs and triangle indices, split where needed. Without
    /// <paramref name="surface"/> only positions and indices go up (the shadow map reads nothing else).
    /// </summary>
    public void Upload(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> indices, bool surface = true)
    {
        // The old parts are unloaded first, so a refill leaks nothing, and empty input leaves no
        // parts at all.
        Dispose();
        if (vertices.Length == 0 || indices.Length < 3)
        {
            return;
        }
        if (vertices.Length <= MaxVertices)
        {
            UploadPart(vertices, normals, uvs, indices, surface);
            return;
        }
        // Split by triangles, remapping vertices into each part.
        var map = new Dictionary<int, int>();
        var partIndices = new List<int>();
        var partVerts = new List<Vector3>();
        var partNormals = new List<Vector3>();
        var partUvs = new List<Vector2>();
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            // Tests for the worst case, three new vertices: at 64,997 the triangle still fits, at
            // 64,998 a new part starts even if its corners are already mapped. No triangle ever
            // straddles two parts.
            if (partVerts.Count + 3 > MaxVertices)
            {
                Flush();
            }
            for (int k = 0; k < 3; k++)
            {
                int src = indices[t + k];
                if (!map.TryGetValue(src, out int dst))
                {
                    // A vertex is numbered by its first use in the part: source index 70,000 met
                    // first becomes 0, which fits 16 bits.
                    dst = partVerts.Count;
                    map[src] = dst;
                    partVerts.Add(vertices[src]);
                    partNormals.Add(src < normals.Length ? normals[src] : Vector3.UnitY);
                    partUvs.Add(src < uvs.Length ? uvs[src] : Vector2.Zero);
                }
                partIndices.Add(dst);
            }
        }
        Flush();

        void Flush()
        {
            if (partIndices.Count > 0)
            {
                UploadPart(partVerts.ToArray(), partNormals.ToArray(), partUvs.ToArray(), partIndices.ToArray(), surface);
            }
            // Clearing the map makes the next part number from 0 again; a vertex used on both
            // sides of a split is stored in both.
            map.Clear();
            partIndices.Clear();
            partVerts.Clear();
            partNormals.Clear();
            partUvs.Clear();
        }
    }

    private void UploadPart(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> indices, bool surface)
    {
        var m = new Mesh(vertices.Length, indices.Length / 3);
        m.AllocVertices();
        m.AllocIndices();
        if (surface)
        {
            m.AllocNormals();
            m.AllocTexCoords();
        }
        for (int i = 0; i < vertices.Length; i++)
        {
            m.Vertices[i * 3] = vertices[i].X;
            m.Vertices[i * 3 + 1] = vertices[i].Y;
            m.Vertices[i * 3 + 2] = vertices[i].Z;
            // Without a surface the normal and uv arrays were not allocated, so writing them would
            // go through null pointers.
            if (!surface)
            {
                continue;
            }
            var n = i < normals.Length ? normals[i] : Vector3.UnitY;
            m.Normals[i * 3] = n.X;
            m.Normals[i * 3 + 1] = n.Y;
            m.Normals[i * 3 + 2] = n.Z;
            var uv = i < uvs.Length ? uvs[i] : Vector2.Zero;
            m.TexCoords[i * 2] = uv.X;
            m.TexCoords[i * 2 + 1] = uv.Y;
        }
        for (int i = 0; i < indices.Length; i++)
        {
            m.Indices[i] = (ushort)indices[i];
        }
        // The upload writes the GPU buffer ids into the struct, so it must come before the copy is
        // stored; Dispose needs those ids.
        Raylib.UploadMesh(ref m, false);
        _parts.Add(m);
    }

    public void Dispose()
    {
        foreach (var m in _parts)
        {
            Raylib.UnloadMesh(m);
        }
        _parts.Clear();
    }
}
