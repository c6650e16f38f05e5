using Copperhead.Engine.Core;

namespace Copperhead.App;

/// <summary>What the tooling gets once the run is ready: the engine and the window's renderer, presenter and caches.</summary>
internal sealed record ToolingHost(EngineLoop Loop, RaylibRenderer Renderer, WindowPresenter Presenter, PlatformCaches Caches);
