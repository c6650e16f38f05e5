using System.Diagnostics;
using System.Globalization;
using System.Text;
using Copperhead.Engine.Core;

namespace Copperhead.App.Testing;

/// <summary>
/// Loads the first scene of the build list and the code-built test scene (whose materials and meshes are
/// new at every load) in turn, a few drawn frames apart, and notes the GPU and sound handles and the
/// process's memory after the first half of the loads and after the last one, for the window test that checks
/// nothing piles up.
/// </summary>
internal sealed class SceneSoak
{
    private const int FramesPerLoad = 3;

    private readonly EngineLoop _engine;
    private readonly PlatformCaches _caches;
    private readonly int _loads;
    private int _frames;
    private readonly int _other;
    private int _done;
    private (int Handles, long Memory, long Managed) _warm;

    public SceneSoak(EngineLoop engine, PlatformCaches caches, int loads)
    {
        _engine = engine;
        _caches = caches;
        _loads = loads;
        _other = engine.Scenes.BuildCount;
        engine.Scenes.SetBuildList([.. engine.Scenes.BuildList, new SceneEntry("Soak", new CodeSceneSource(TestScene.Build))]);
    }

    /// <summary>True once every load ran and its frames were drawn.</summary>
    public bool Finished => _done >= _loads && _frames >= FramesPerLoad;

    /// <summary>Called after each frame: asks for the next load every few frames.</summary>
    public void AfterFrame()
    {
        if (++_frames < FramesPerLoad || _done >= _loads)
        {
            return;
        }
        // The first half of the loads warms up the allocators (the GC heap, the GL driver's pools), whose
        // size settles after some dozens of loads; the second half must then add nothing.
        if (_done == _loads / 2)
        {
            _warm = Measure();
        }
        _frames = 0;
        _done++;
        // Odd loads go to the first scene, even ones back to the test scene: back and forth, and the figures
        // are taken with the test scene on screen, whose assets are new at every load.
        _engine.Scenes.LoadScene(_done % 2 == 1 ? 0 : _other);
    }

    /// <summary>Writes the figures; the last ones are taken now, with the last load's scene on screen.</summary>
    public void Describe(StringBuilder text)
    {
        var end = Measure();
        text.Append("soak.loads ").Append(_done.ToString(CultureInfo.InvariantCulture)).Append('\n');
        text.Append("soak.handles.warm ").Append(_warm.Handles.ToString(CultureInfo.InvariantCulture)).Append('\n');
        text.Append("soak.handles.end ").Append(end.Handles.ToString(CultureInfo.InvariantCulture)).Append('\n');
        text.Append("soak.memory.warm ").Append(_warm.Memory.ToString(CultureInfo.InvariantCulture)).Append('\n');
        text.Append("soak.memory.end ").Append(end.Memory.ToString(CultureInfo.InvariantCulture)).Append('\n');
        text.Append("soak.managed.warm ").Append(_warm.Managed.ToString(CultureInfo.InvariantCulture)).Append('\n');
        text.Append("soak.managed.end ").Append(end.Managed.ToString(CultureInfo.InvariantCulture)).Append('\n');
    }

    private (int Handles, long Memory, long Managed) Measure()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var process = Process.GetCurrentProcess();
        return (_caches.HandleCount, process.WorkingSet64, GC.GetTotalMemory(forceFullCollection: true));
    }
}
