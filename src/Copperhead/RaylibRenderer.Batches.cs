using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Math;
using Copperhead.Engine.Rendering;
using EngineMaterial = Copperhead.Engine.Rendering.Material;

namespace Copperhead.App;

// Static batching: a renderer whose transform, mesh and material stayed the same for StillFrames frames
// joins the batch of its material, its 128 m cell, its shadow flags and its layer; its geometry is merged
// there in world space. When it moves, changes or goes away, it leaves and the batch is rebuilt.
internal sealed partial class RaylibRenderer
{
    private const int StillFrames = 30;
    private const float CellSize = 128f;

    private readonly Dictionary<MeshRenderer, RendererState> _states = new();
    private readonly Dictionary<BatchKey, Batch> _batches = new();
    private readonly List<MeshRenderer> _gone = new();
    private readonly List<MeshRenderer> _changed = new();

    // Every state outside a batch (moving, new or transparent renderers), so that drawing them never walks
    // the batched thousands: in the order they were enabled but for those that left a batch (each knows its place).
    private readonly List<RendererState> _unbatched = new();
    private RendererChanges? _feed;
    // The meshes and materials merged into the batches: an edit inside one is listed for no renderer.
    private readonly MergedAssets _merged = new();
    private bool _fullSync = true;
    private readonly List<Vector3> _mergeVertices = new();
    private readonly List<Vector3> _mergeNormals = new();
    private readonly List<Vector2> _mergeUvs = new();
    private readonly List<int> _mergeIndices = new();
    private readonly List<Batch> _visibleBatches = new();

    private int _frame;

    /// <summary>
    /// Brings the renderers' states up to date. Every renderer outside a batch is looked at each frame (it
    /// may be moving, or counting its still frames); a batched one only when the engine lists it as
    /// changed, so a level of thousands of still renderers costs nothing here. Every renderer is looked
    /// at when the list cannot be trusted: on the first frame, for a new engine, after a merged mesh was
    /// edited or a merged material turned transparent (shared by many, not listed per renderer), and when
    /// the count of states and renderers disagrees.
    /// </summary>
    private void SyncRenderers()
    {
        _frame++;
        var feed = _changes;
        // Asked every frame, apart from the rest: what it saw changed then counts as seen.
        bool assetsChanged = _merged.TakeChanged();
        bool full = _fullSync || assetsChanged || !ReferenceEquals(feed, _feed) || !feed.Tracking;
        if (_feed is not null && !ReferenceEquals(feed, _feed))
        {
            // No one takes the list of the engine drawn before any longer: it must not fill up.
            _feed.Tracking = false;
        }
        _feed = feed;
        feed.Tracking = true;
        _fullSync = false;
        _changed.Clear();
        // Taken on every frame, so that the list never grows.
        feed.TakeInto(_changed);
        if (full)
        {
            SyncAll();
        }
        else
        {
            SyncChanged();
        }
        _fullSync = _states.Count != _renderers.Items.Count;
    }

    private void SyncAll()
    {
        var all = _renderers.Items;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            var s = StateOf(r);
            s.Seen = _frame;
            Check(r, s);
            if (s.Batch is null)
            {
                AddUnbatched(s);
            }
        }
        // Every state seen this frame: no renderer has gone.
        if (_states.Count == all.Count)
        {
            return;
        }
        foreach (var pair in _states)
        {
            if (pair.Value.Seen != _frame)
            {
                _gone.Add(pair.Key);
            }
        }
        for (int i = 0; i < _gone.Count; i++)
        {
            Drop(_gone[i]);
        }
        _gone.Clear();
    }

    private void SyncChanged()
    {
        var all = _renderers;
        for (int i = 0; i < _changed.Count; i++)
        {
            var r = _changed[i];
            if (!all.Contains(r))
            {
                Drop(r);
                continue;
            }
            var s = StateOf(r);
            // A batched renderer that changed leaves its batch; the look at the unbatched below notes what it is now.
            if (s.Batch is not null && Changed(r, s))
            {
                Unbatch(s);
            }
        }
        for (int i = 0; i < _unbatched.Count;)
        {
            var s = _unbatched[i];
            Check(s.Renderer, s);
            // One that joined a batch has left the list: the next one now stands in its place.
            if (s.UnbatchedIndex == i)
            {
                i++;
            }
        }
    }

    private RendererState StateOf(MeshRenderer r)
    {
        if (!_states.TryGetValue(r, out var s))
        {
            s = new RendererState(r);
            _states[r] = s;
            AddUnbatched(s);
        }
        return s;
    }

    private void Drop(MeshRenderer r)
    {
        if (_states.Remove(r, out var s))
        {
            Unbatch(s);
            RemoveUnbatched(s);
        }
    }

    private static bool Changed(MeshRenderer r, RendererState s)
    {
        var material = r.Material;
        return r.Transform.Version != s.TransformVersion || r.Version != s.RendererVersion || (material?.Transparent ?? false) != s.Transparent
            || r.Mesh?.Version != s.MeshVersion || r.CastShadows != s.CastShadows || r.ReceiveShadows != s.ReceiveShadows
            || r.SceneObject.Layer != s.Layer || r.Mesh is null || material is null || !r.IsActiveAndEnabled;
    }

    // Notes what changed (the renderer then leaves its batch and starts counting its still frames again),
    // or counts one more still frame and joins a batch after enough of them.
    private void Check(MeshRenderer r, RendererState s)
    {
        if (Changed(r, s))
        {
            Unbatch(s);
            s.TransformVersion = r.Transform.Version;
            s.RendererVersion = r.Version;
            s.MeshVersion = r.Mesh?.Version ?? -1;
            s.Transparent = r.Material?.Transparent ?? false;
            s.CastShadows = r.CastShadows;
            s.ReceiveShadows = r.ReceiveShadows;
            s.Layer = r.SceneObject.Layer;
            s.Still = 0;
            return;
        }
        if (s.Batch is null && ++s.Still >= StillFrames && !s.Transparent)
        {
            var c = r.Bounds.Center;
            // Cells are centred on the origin, where levels are built around: a play area there stays in one.
            var key = new BatchKey(r.Material!, (int)MathF.Floor(c.X / CellSize + 0.5f), (int)MathF.Floor(c.Z / CellSize + 0.5f), s.CastShadows, s.ReceiveShadows, s.Layer);
            if (!_batches.TryGetValue(key, out var batch))
            {
                batch = new Batch();
                _batches[key] = batch;
            }
            batch.Members.Add(r);
            batch.Dirty = true;
            s.Batch = batch;
            s.MergedMesh = r.Mesh!;
            s.MergedMaterial = r.Material!;
            _merged.Add(s.MergedMesh, s.MergedMaterial);
            RemoveUnbatched(s);
            JoinCasterCell(r, s);
        }
    }

    private void AddUnbatched(RendererState s)
    {
        if (s.UnbatchedIndex < 0)
        {
            s.UnbatchedIndex = _unbatched.Count;
            _unbatched.Add(s);
        }
    }

    private void RemoveUnbatched(RendererState s)
    {
        int i = s.UnbatchedIndex;
        if (i < 0)
        {
            return;
        }
        // In order, not swapped with the last: the loose ones are drawn, and join their batches, in the
        // order they were enabled, as every renderer is looked at on a full pass.
        _unbatched.RemoveAt(i);
        for (int j = i; j < _unbatched.Count; j++)
        {
            _unbatched[j].UnbatchedIndex = j;
        }
        s.UnbatchedIndex = -1;
    }

    private void Unbatch(RendererState s)
    {
        if (s.Batch is { } batch)
        {
            batch.Dirty = true;
            batch.Removed++;
            s.Batch = null;
            _merged.Remove(s.MergedMesh!, s.MergedMaterial!);
            s.MergedMesh = null;
            s.MergedMaterial = null;
            AddUnbatched(s);
        }
        LeaveCasterCell(s);
    }

    private void RebuildDirtyBatches()
    {
        foreach (var pair in _batches)
        {
            var batch = pair.Value;
            if (!batch.Dirty)
            {
                continue;
            }
            Rebuild(batch);
        }
        RebuildDirtyCasterCells();
    }

    // Kept apart from the loop above: a lambda capturing the batch there would allocate on every pass.
    private void Rebuild(Batch batch)
    {
        batch.Dirty = false;
        batch.Members.RemoveAll(m => !_states.TryGetValue(m, out var st) || st.Batch != batch);
        batch.Removed = 0;
        Merge(batch);
    }

    private void Merge(Batch batch)
    {
        batch.Bounds = MergeMembers(batch.Members, surface: true);
        batch.Gpu.Upload(
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_mergeVertices),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_mergeNormals),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_mergeUvs),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_mergeIndices));
    }

    /// <summary>
    /// Merges the members' meshes in world space into the merge lists (positions and indices, and with
    /// <paramref name="surface"/> normals and uvs too); returns the box around them.
    /// </summary>
    private Bounds MergeMembers(List<MeshRenderer> members, bool surface)
    {
        _mergeVertices.Clear();
        _mergeNormals.Clear();
        _mergeUvs.Clear();
        _mergeIndices.Clear();
        bool first = true;
        var bounds = default(Bounds);
        foreach (var r in members)
        {
            var mesh = r.Mesh!;
            var m = r.Transform.LocalToWorldMatrix;
            int start = _mergeVertices.Count;
            var v = mesh.Vertices;
            for (int i = 0; i < v.Length; i++)
            {
                _mergeVertices.Add(Vector3.Transform(v[i], m));
            }
            if (surface)
            {
                Matrix4x4.Invert(m, out var inv);
                var normalMatrix = Matrix4x4.Transpose(inv);
                var n = mesh.Normals;
                var uv = mesh.Uvs;
                for (int i = 0; i < v.Length; i++)
                {
                    _mergeNormals.Add(i < n.Length ? Vector3.Normalize(Vector3.TransformNormal(n[i], normalMatrix)) : Vector3.UnitY);
                    _mergeUvs.Add(i < uv.Length ? uv[i] : Vector2.Zero);
                }
            }
            foreach (int index in mesh.Indices)
            {
                _mergeIndices.Add(start + index);
            }
            if (first)
            {
                bounds = r.Bounds;
                first = false;
            }
            else
            {
                bounds.Encapsulate(r.Bounds);
            }
        }
        return bounds;
    }

    private void DrawBatches(LayerMask cullingMask)
    {
        _visibleBatches.Clear();
        foreach (var pair in _batches)
        {
            var batch = pair.Value;
            if (batch.Members.Count == 0 || !cullingMask.Contains(pair.Key.Layer) || !IsVisible(batch.Bounds))
            {
                continue;
            }
            batch.Key = pair.Key;
            batch.SqrDistance = Vector3.DistanceSquared(batch.Bounds.Center, _eye);
            _visibleBatches.Add(batch);
        }
        // Nearest first: what lies behind then fails the depth test before its surface is shaded, which
        // under a software renderer is most of a frame's cost. By the centre of each batch: a terrain around
        // the view holds the eye in its bounds, yet most of it lies far off or under the floor.
        _visibleBatches.Sort(NearestFirst);
        for (int b = 0; b < _visibleBatches.Count; b++)
        {
            var batch = _visibleBatches[b];
            for (int i = 0; i < batch.Gpu.PartCount; i++)
            {
                Draw(batch.Gpu[i], batch.Key.Material, GlSpace.WorldModel, batch.Key.ReceiveShadows, batch.Bounds);
            }
        }
    }

    private void DrawDynamic(LayerMask cullingMask)
    {
        DrawDynamicBatches(cullingMask);
        _transparent.Clear();
        for (int i = 0; i < _unbatched.Count; i++)
        {
            var s = _unbatched[i];
            var r = s.Renderer;
            if (r.Mesh is null || r.Material is null || !r.IsActiveAndEnabled || InDynamicBatch(s))
            {
                continue;
            }
            if (!cullingMask.Contains(s.Layer) || !IsVisible(r.Bounds))
            {
                continue;
            }
            if (r.Material.Transparent)
            {
                _transparent.Add(r);
                continue;
            }
            DrawRenderer(r);
        }
    }

    private void DrawTransparent()
    {
        if (_transparent.Count == 0)
        {
            return;
        }
        _transparentOrder.Eye = _eye;
        _transparent.Sort(_transparentComparison);
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Raylib.BeginBlendMode(Raylib_cs.BlendMode.Alpha);
        Raylib_cs.Rlgl.DisableDepthMask();
        for (int i = 0; i < _transparent.Count; i++)
        {
            DrawRenderer(_transparent[i]);
        }
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.EnableDepthMask();
        Raylib_cs.Raylib.EndBlendMode();
    }

    private void DrawRenderer(MeshRenderer r)
    {
        var gpu = MeshFor(r.Mesh!);
        var model = GlSpace.Model(r.Transform.LocalToWorldMatrix);
        var bounds = r.Bounds;
        for (int p = 0; p < gpu.PartCount; p++)
        {
            Draw(gpu[p], r.Material!, model, r.ReceiveShadows, bounds);
        }
    }

    private sealed class RendererState
    {
        public readonly MeshRenderer Renderer;
        public int UnbatchedIndex = -1;
        public int Seen;
        public int TransformVersion = -1;
        public int RendererVersion = -1;
        public int MeshVersion = -1;
        public bool Transparent;
        public bool CastShadows;
        public bool ReceiveShadows;
        public int Layer;
        public int Still;
        public Batch? Batch;

        /// <summary>The mesh and material the renderer had when it joined its batch.</summary>
        public Mesh? MergedMesh;
        public EngineMaterial? MergedMaterial;

        /// <summary>The shadow map's batch the renderer is merged into while it stands still and casts shadows.</summary>
        public CasterCell? CasterCell;

        /// <summary>The frame in which the renderer was last drawn as part of a dynamic batch.</summary>
        public int DynamicFrame = -1;

        public RendererState(MeshRenderer renderer) => Renderer = renderer;
    }

    private sealed class Batch
    {
        public readonly List<MeshRenderer> Members = new();
        public readonly GpuMesh Gpu = new();
        public Bounds Bounds;
        public bool Dirty;
        public int Removed;

        /// <summary>This frame's key and squared distance from the eye, while the batch is in view.</summary>
        public BatchKey Key;
        public float SqrDistance;
    }

    // Sorting through a comparison made once: List.Sort with an IComparer makes a new delegate on every call.
    private static readonly Comparison<Batch> NearestFirst = static (a, b) => a.SqrDistance.CompareTo(b.SqrDistance);

    // The layer is part of the key: a camera's culling mask leaves out whole batches.
    private readonly record struct BatchKey(EngineMaterial Material, int CellX, int CellZ, bool CastShadows, bool ReceiveShadows, int Layer);
}
