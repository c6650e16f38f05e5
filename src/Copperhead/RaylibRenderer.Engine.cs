using Copperhead.Engine.Core;
using Copperhead.Engine.Rendering;
using EngineCamera = Copperhead.Engine.Rendering.Camera;

namespace Copperhead.App;

// The engine being drawn: the present phase hands it in each frame, and the frame reads its cameras,
// lights, renderers, quality, look and screen from it alone, never from whichever engine happens to be
// current on the thread. Taken afresh each frame (an engine may replace a piece of its state); the
// lookups cost nothing.
internal sealed partial class RaylibRenderer
{
    private EngineLoop _engine = null!;
    private QualityState _quality = null!;
    private RenderState _look = null!;
    private ComponentRegistry<Light> _lights = null!;
    private ComponentRegistry<MeshRenderer> _renderers = null!;
    private ComponentRegistry<EngineCamera> _cameras = null!;
    private RendererChanges _changes = null!;
    private float _widthOverHeight = 1f;

    private void TakeEngine(EngineLoop engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _engine = engine;
        _quality = engine.Quality;
        _look = engine.RenderSettings;
        _lights = engine.Lights;
        _renderers = engine.MeshRenderers;
        _cameras = engine.Cameras;
        _changes = engine.RendererChanges;
        var screen = engine.Screen;
        _widthOverHeight = screen.Height > 0 ? screen.Width / (float)screen.Height : 1f;
    }

    /// <summary>The engine's enabled camera with the highest depth: the one that draws. Null when none.</summary>
    private EngineCamera? DrawingCamera()
    {
        EngineCamera? best = null;
        var all = _cameras.Items;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.IsActiveAndEnabled && (best is null || c.Depth > best.Depth))
            {
                best = c;
            }
        }
        return best;
    }

    // A line of the drawn engine's log, whichever engine is current on this thread.
    private void Warn(string message) => _engine.LogRecord.Add(new LogEntry(LogLevel.Warning, message));
}
