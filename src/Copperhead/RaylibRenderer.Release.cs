using Copperhead.Engine.Core;
using Raylib_cs;
using EngineMaterial = Copperhead.Engine.Rendering.Material;
using EngineMesh = Copperhead.Engine.Rendering.Mesh;
using EngineTexture = Copperhead.Engine.Rendering.Texture2D;

namespace Copperhead.App;

// The GPU copies of meshes, textures and materials are kept by asset while a loaded scene uses the asset;
// after a scene load the others are released (and made again should one be drawn later), so menu-level
// round trips do not pile up GPU memory.
internal sealed unsafe partial class RaylibRenderer
{
    private readonly List<EngineMesh> _releaseMeshes = new();
    private readonly List<EngineTexture> _releaseTextures = new();
    private readonly List<EngineMaterial> _releaseMaterials = new();
    private readonly List<BatchKey> _releaseBatches = new();

    /// <summary>GPU meshes, textures, materials, static and dynamic batches held now.</summary>
    public int GpuHandleCount => _meshes.Count + _textures.Count + _materials.Count + _batches.Count + _dynamicBatches.Count;

    /// <summary>Releases the GPU copies of every asset not in <paramref name="used"/>, and the batches of unused materials.</summary>
    public void ReleaseUnused(HashSet<Asset> used)
    {
        foreach (var pair in _batches)
        {
            if (!used.Contains(pair.Key.Material) || pair.Value.Members.Count == 0)
            {
                _releaseBatches.Add(pair.Key);
            }
        }
        foreach (var key in _releaseBatches)
        {
            var batch = _batches[key];
            foreach (var state in _states.Values)
            {
                if (state.Batch == batch)
                {
                    state.Batch = null;
                    AddUnbatched(state);
                }
            }
            batch.Gpu.Dispose();
            _batches.Remove(key);
        }
        foreach (var mesh in _meshes.Keys)
        {
            if (!used.Contains(mesh))
            {
                _releaseMeshes.Add(mesh);
            }
        }
        foreach (var mesh in _releaseMeshes)
        {
            _meshes.Remove(mesh, out var gpu);
            gpu!.Dispose();
        }
        foreach (var material in _materials.Keys)
        {
            if (!used.Contains(material))
            {
                _releaseMaterials.Add(material);
            }
        }
        foreach (var material in _releaseMaterials)
        {
            _materials.Remove(material, out var entry);
            // The shader and the textures are shared: only the material's own map list goes.
            Raylib.MemFree(entry.Material.Maps);
        }
        foreach (var texture in _textures.Keys)
        {
            if (!used.Contains(texture))
            {
                _releaseTextures.Add(texture);
            }
        }
        foreach (var texture in _releaseTextures)
        {
            _textures.Remove(texture, out var entry);
            if (entry.Texture.Id != 0)
            {
                Raylib.UnloadTexture(entry.Texture);
            }
        }
        ReleaseUnusedDynamic(used);
        _releaseBatches.Clear();
        _releaseMeshes.Clear();
        _releaseMaterials.Clear();
        _releaseTextures.Clear();
    }
}
