using EngineMaterial = Copperhead.Engine.Rendering.Material;
using EngineMesh = Copperhead.Engine.Rendering.Mesh;

namespace Copperhead.App;

/// <summary>
/// The meshes and materials whose renderers the renderer merged into its still batches, each with what it
/// was when merged: the mesh's version, and that the material was opaque. An edit inside a shared mesh
/// or a material turning transparent is not listed per renderer, so the renderer asks here every frame
/// whether one of its own merged assets changed; an edit of any other mesh (another engine's) is no
/// concern of it. Costs no memory once the batches stand.
/// </summary>
internal sealed class MergedAssets
{
    private readonly Dictionary<EngineMesh, Use> _meshes = new();
    private readonly Dictionary<EngineMaterial, Use> _materials = new();

    /// <summary>How many meshes and materials are held.</summary>
    public int Count => _meshes.Count + _materials.Count;

    /// <summary>Notes a renderer that joined a batch with this mesh and material.</summary>
    public void Add(EngineMesh mesh, EngineMaterial material)
    {
        Join(_meshes, mesh, mesh.Version);
        Join(_materials, material, Stamp(material));
    }

    /// <summary>Notes a renderer that left its batch (with the mesh and material it joined with).</summary>
    public void Remove(EngineMesh mesh, EngineMaterial material)
    {
        Leave(_meshes, mesh);
        Leave(_materials, material);
    }

    /// <summary>
    /// True when a held mesh was edited or a held material turned transparent since it was merged or
    /// last asked: the merged renderers must all be looked at again. What changed counts as seen from then on.
    /// </summary>
    public bool TakeChanged()
    {
        bool changed = false;
        foreach (var pair in _meshes)
        {
            changed |= pair.Value.Take(pair.Key.Version);
        }
        foreach (var pair in _materials)
        {
            changed |= pair.Value.Take(Stamp(pair.Key));
        }
        return changed;
    }

    /// <summary>Forgets every asset (the batches are gone).</summary>
    public void Clear()
    {
        _meshes.Clear();
        _materials.Clear();
    }

    // Merged materials are opaque: only a turn to transparent (or back) matters, not a colour's change.
    private static int Stamp(EngineMaterial material) => material.Transparent ? 1 : 0;

    private static void Join<T>(Dictionary<T, Use> uses, T asset, int stamp) where T : notnull
    {
        if (!uses.TryGetValue(asset, out var use))
        {
            use = new Use { Stamp = stamp };
            uses[asset] = use;
        }
        use.Users++;
    }

    private static void Leave<T>(Dictionary<T, Use> uses, T asset) where T : notnull
    {
        if (uses.TryGetValue(asset, out var use) && --use.Users <= 0)
        {
            uses.Remove(asset);
        }
    }

    private sealed class Use
    {
        public int Stamp;
        public int Users;

        public bool Take(int now)
        {
            if (now == Stamp)
            {
                return false;
            }
            Stamp = now;
            return true;
        }
    }
}
