using System.Runtime.InteropServices;
using Copperhead.Engine.Math;
using Copperhead.Engine.Rendering;

namespace Copperhead.App;

// The shadow map's own batches: every still renderer that casts shadows also joins the caster cell of its
// place, 32 m on a side, whatever its material, with its triangles merged in world space and nothing but
// their positions. The sun's box covers a few tens of metres, so only the handful of cells it touches are
// drawn into the map, each in one call; the view's batches are larger (a cell per material), and drawing
// those would send the map every tree and rock of the meadow, which a software renderer pays for per
// triangle even where the box clips them away.
internal sealed partial class RaylibRenderer
{
    private const float CasterCellSize = 32f;

    private readonly Dictionary<(int X, int Z), CasterCell> _casterCells = new();

    /// <summary>Puts a renderer that has just joined a batch into its caster cell, if it casts shadows.</summary>
    private void JoinCasterCell(MeshRenderer r, RendererState s)
    {
        if (!s.CastShadows)
        {
            return;
        }
        var c = r.Bounds.Center;
        var key = ((int)MathF.Floor(c.X / CasterCellSize), (int)MathF.Floor(c.Z / CasterCellSize));
        if (!_casterCells.TryGetValue(key, out var cell))
        {
            cell = new CasterCell();
            _casterCells[key] = cell;
        }
        cell.Members.Add(r);
        cell.Dirty = true;
        s.CasterCell = cell;
    }

    private static void LeaveCasterCell(RendererState s)
    {
        if (s.CasterCell is { } cell)
        {
            cell.Dirty = true;
            s.CasterCell = null;
        }
    }

    private void RebuildDirtyCasterCells()
    {
        foreach (var pair in _casterCells)
        {
            if (pair.Value.Dirty)
            {
                Rebuild(pair.Value);
            }
        }
    }

    // Apart from the loop above: a lambda capturing the cell there would allocate on every pass.
    private void Rebuild(CasterCell cell)
    {
        cell.Dirty = false;
        cell.Members.RemoveAll(m => !_states.TryGetValue(m, out var st) || st.CasterCell != cell);
        cell.Bounds = MergeMembers(cell.Members, surface: false);
        cell.Gpu.Upload(CollectionsMarshal.AsSpan(_mergeVertices), default, default, CollectionsMarshal.AsSpan(_mergeIndices), surface: false);
    }

    private void DrawCasterCells()
    {
        foreach (var pair in _casterCells)
        {
            var cell = pair.Value;
            if (cell.Members.Count == 0 || !_shadowBox.MayCast(cell.Bounds))
            {
                continue;
            }
            for (int i = 0; i < cell.Gpu.PartCount; i++)
            {
                DrawDepth(cell.Gpu[i], GlSpace.WorldModel);
            }
        }
    }

    private void DisposeCasterCells()
    {
        foreach (var cell in _casterCells.Values)
        {
            cell.Gpu.Dispose();
        }
        _casterCells.Clear();
    }

    private sealed class CasterCell
    {
        public readonly List<MeshRenderer> Members = new();
        public readonly GpuMesh Gpu = new();
        public Bounds Bounds;
        public bool Dirty;
    }
}
