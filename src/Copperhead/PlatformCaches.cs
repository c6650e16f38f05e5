using Copperhead.Engine.Core;
using Copperhead.Engine.Rendering;

namespace Copperhead.App;

/// <summary>
/// After every scene load, releases the renderer's GPU copies and the sound device's sounds of the assets
/// that no loaded scene uses any more.
/// </summary>
internal sealed class PlatformCaches
{
    private readonly RaylibRenderer _renderer;
    private readonly RaylibAudioBackend? _audio;
    private readonly HashSet<Asset> _used = new();

    public PlatformCaches(RaylibRenderer renderer, RaylibAudioBackend? audio)
    {
        _renderer = renderer;
        _audio = audio;
    }

    /// <summary>GPU and sound handles held now.</summary>
    public int HandleCount => _renderer.GpuHandleCount + (_audio?.LoadedSounds ?? 0);

    /// <summary>Releases unused handles whenever the engine finishes loading a scene.</summary>
    public void Attach(EngineLoop engine) => engine.Scenes.SceneLoaded += _ => Release(engine);

    public void Release(EngineLoop engine)
    {
        _used.Clear();
        AssetUsage.Collect(engine.Scenes, _used);
        if (engine.RenderSettings.Skybox is { } sky)
        {
            _used.Add(sky);
        }
        _renderer.ReleaseUnused(_used);
        _audio?.ReleaseUnused(_used);
    }
}
