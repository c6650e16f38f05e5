using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Math;
using Copperhead.Engine.Rendering;
using Raylib_cs;
using Mesh = Raylib_cs.Mesh;

namespace Copperhead.App;

// Dynamic batching: small moving renderers (the held weapon's parts, snakes, sharks, bullets, pads) are
// merged every frame by material, shadow flags and layer into one mesh each, moved into world space on the
// CPU, so that dozens of them cost a draw call or two instead of one each. The GPU buffers are made once at
// a size that then only grows; each frame writes what it needs into them.
internal sealed unsafe partial class RaylibRenderer
{
    /// <summary>Meshes up to this many vertices are merged each frame; larger moving ones are drawn by themselves.</summary>
    private const int DynamicMeshVertices = 600;

    /// <summary>The most vertices of one dynamic batch (raylib's indices are 16-bit).</summary>
    private const int DynamicBatchVertices = 65000;

    private readonly Dictionary<BatchKey, DynamicBatch> _dynamic = new();
    private readonly List<DynamicBatch> _dynamicBatches = new();

    /// <summary>Sorts this frame's small opaque moving renderers into the dynamic batches and uploads those.</summary>
    private void BuildDynamicBatches()
    {
        for (int i = 0; i < _dynamicBatches.Count; i++)
        {
            _dynamicBatches[i].Clear();
        }
        float reach = _drawDistance * _drawDistance;
        for (int i = 0; i < _unbatched.Count; i++)
        {
            var s = _unbatched[i];
            var r = s.Renderer;
            var mesh = r.Mesh;
            var material = r.Material;
            if (mesh is null || material is null || material.Transparent || !r.IsActiveAndEnabled
                || mesh.Vertices.Length > DynamicMeshVertices || mesh.Indices.Length < 3 || r.Bounds.SqrDistance(_eye) > reach)
            {
                continue;
            }
            var key = new BatchKey(material, 0, 0, r.CastShadows, r.ReceiveShadows, s.Layer);
            if (!_dynamic.TryGetValue(key, out var batch))
            {
                batch = new DynamicBatch(key);
                _dynamic[key] = batch;
                _dynamicBatches.Add(batch);
            }
            if (batch.Vertices + mesh.Vertices.Length > DynamicBatchVertices)
            {
                continue;
            }
            batch.Add(r);
            s.DynamicFrame = _frame;
        }
        for (int i = 0; i < _dynamicBatches.Count; i++)
        {
            if (_dynamicBatches[i].Members.Count > 0)
            {
                _dynamicBatches[i].Upload();
            }
        }
    }

    /// <summary>Whether a loose renderer is drawn this frame as part of a dynamic batch.</summary>
    private bool InDynamicBatch(RendererState s) => s.DynamicFrame == _frame;

    private void DrawDynamicBatches(LayerMask cullingMask)
    {
        for (int i = 0; i < _dynamicBatches.Count; i++)
        {
            var batch = _dynamicBatches[i];
            if (batch.Members.Count == 0 || !cullingMask.Contains(batch.Key.Layer) || !IsVisible(batch.Bounds))
            {
                continue;
            }
            Draw(batch.Drawn, batch.Key.Material, GlSpace.WorldModel, batch.Key.ReceiveShadows, batch.Bounds);
        }
    }

    private void DrawDynamicShadowCasters()
    {
        for (int i = 0; i < _dynamicBatches.Count; i++)
        {
            var batch = _dynamicBatches[i];
            if (batch.Members.Count > 0 && batch.Key.CastShadows && _shadowBox.MayCast(batch.Bounds))
            {
                DrawDepth(batch.Drawn, GlSpace.WorldModel);
            }
        }
    }

    /// <summary>Lets go of the dynamic batches of materials no loaded scene uses.</summary>
    private void ReleaseUnusedDynamic(HashSet<Asset> used)
    {
        for (int i = _dynamicBatches.Count - 1; i >= 0; i--)
        {
            var batch = _dynamicBatches[i];
            if (!used.Contains(batch.Key.Material))
            {
                batch.Dispose();
                _dynamic.Remove(batch.Key);
                _dynamicBatches.RemoveAt(i);
            }
        }
    }

    private void DisposeDynamic()
    {
        foreach (var batch in _dynamicBatches)
        {
            batch.Dispose();
        }
        _dynamicBatches.Clear();
        _dynamic.Clear();
    }

    private sealed class DynamicBatch : IDisposable
    {
        private Mesh _gpu;
        private int _capacity;

        public DynamicBatch(BatchKey key) => Key = key;

        public BatchKey Key { get; }

        public List<MeshRenderer> Members { get; } = new();

        public int Vertices { get; private set; }

        public int Indices { get; private set; }

        public Bounds Bounds { get; private set; }

        /// <summary>The GPU mesh as this frame draws it: only the triangles written this frame.</summary>
        public Mesh Drawn
        {
            get
            {
                var m = _gpu;
                m.VertexCount = Vertices;
                m.TriangleCount = Indices / 3;
                return m;
            }
        }

        public void Clear()
        {
            Members.Clear();
            Vertices = 0;
            Indices = 0;
        }

        public void Add(MeshRenderer r)
        {
            Members.Add(r);
            Vertices += r.Mesh!.Vertices.Length;
            Indices += r.Mesh.Indices.Length;
        }

        public void Upload()
        {
            EnsureCapacity(Vertices, Indices);
            int v = 0;
            int k = 0;
            var bounds = Members[0].Bounds;
            for (int m = 0; m < Members.Count; m++)
            {
                var r = Members[m];
                var mesh = r.Mesh!;
                var world = r.Transform.LocalToWorldMatrix;
                Matrix4x4.Invert(world, out var inverse);
                var normalMatrix = Matrix4x4.Transpose(inverse);
                var positions = mesh.Vertices;
                var normals = mesh.Normals;
                var uvs = mesh.Uvs;
                for (int i = 0; i < mesh.Indices.Length; i++)
                {
                    _gpu.Indices[k++] = (ushort)(v + mesh.Indices[i]);
                }
                for (int i = 0; i < positions.Length; i++, v++)
                {
                    var p = Vector3.Transform(positions[i], world);
                    var n = i < normals.Length ? Vector3.Normalize(Vector3.TransformNormal(normals[i], normalMatrix)) : Vector3.UnitY;
                    var uv = i < uvs.Length ? uvs[i] : Vector2.Zero;
                    _gpu.Vertices[v * 3] = p.X;
                    _gpu.Vertices[v * 3 + 1] = p.Y;
                    _gpu.Vertices[v * 3 + 2] = p.Z;
                    _gpu.Normals[v * 3] = n.X;
                    _gpu.Normals[v * 3 + 1] = n.Y;
                    _gpu.Normals[v * 3 + 2] = n.Z;
                    _gpu.TexCoords[v * 2] = uv.X;
                    _gpu.TexCoords[v * 2 + 1] = uv.Y;
                }
                bounds.Encapsulate(r.Bounds);
            }
            Bounds = bounds;
            // raylib's buffers of a mesh: 0 positions, 1 texture coordinates, 2 normals, 6 indices.
            Raylib.UpdateMeshBuffer(_gpu, 0, _gpu.Vertices, Vertices * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(_gpu, 1, _gpu.TexCoords, Vertices * 2 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(_gpu, 2, _gpu.Normals, Vertices * 3 * sizeof(float), 0);
            Raylib.UpdateMeshBuffer(_gpu, 6, _gpu.Indices, Indices * sizeof(ushort), 0);
        }

        // Grows the buffers to hold a frame's batch: to the next power of two, so a growing crowd grows them seldom.
        private void EnsureCapacity(int vertices, int indices)
        {
            int needed = System.Math.Max(vertices, indices / 3 + 1);
            if (_capacity >= needed && _gpu.TriangleCount * 3 >= indices)
            {
                return;
            }
            Dispose();
            int capacity = (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)System.Math.Max(needed, 256));
            capacity = System.Math.Min(capacity, DynamicBatchVertices);
            int triangles = System.Math.Max(capacity, indices / 3);
            var m = new Mesh(capacity, triangles);
            m.AllocVertices();
            m.AllocNormals();
            m.AllocTexCoords();
            m.AllocIndices();
            Raylib.UploadMesh(ref m, true);
            _gpu = m;
            _capacity = capacity;
        }

        public void Dispose()
        {
            if (_capacity > 0)
            {
                Raylib.UnloadMesh(_gpu);
                _gpu = default;
                _capacity = 0;
            }
        }
    }
}
