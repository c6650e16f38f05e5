namespace Copperhead.Engine.Core;

// The services of the engine's other folders. EngineHost builds every one of them when it builds the
// engine; each folder gives the engine its typed, named properties over these (engine.Input,
// engine.Screen, engine.Audio, ...), since this folder may not know their types. Nothing is made on
// first use: an engine holds exactly what is listed here.
public sealed partial class EngineLoop
{
    internal IInputSystem? _input;
    internal object? _settings;
    internal object? _banners;
    internal object? _mainThread;
    internal object? _screen;
    internal object? _quality;
    internal object? _renderSettings;
    internal object? _rendererChanges;
    internal object? _cameras;
    internal object? _lights;
    internal object? _meshRenderers;
    internal object? _guiState;
    internal object? _audio;
    internal object? _audioMix;
    internal object? _audioSources;
    internal object? _audioListeners;
    internal object? _catalog;
    internal object? _templates;
    internal object? _content;
    internal object? _animation;
    internal object? _navigation;
    internal object? _canvases;
    internal object? _texts3D;

    /// <summary>
    /// The game's own state for this engine (its event hubs, recordings, options): the engine never looks
    /// inside, but tells it of the quit when it is an <see cref="IQuitHandler"/>. The game's setup makes it.
    /// </summary>
    public object? Game { get; set; }

    /// <summary>The error for a service this engine was not built with: engines come from EngineHost.Create.</summary>
    internal static InvalidOperationException Missing(string service) =>
        new($"This engine has no {service}: build one with EngineHost.Create.");
}
