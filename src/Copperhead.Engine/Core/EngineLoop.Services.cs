namespace Copperhead.Engine.Core;

public sealed partial class EngineLoop
{
    // The input layer: the only store of it, polled at the start of every frame. Its folder gives the
    // engine the typed property (engine.Input).
    internal IInputSystem? _input;

    /// <summary>
    /// The game's own state for this engine (its event hubs, recordings, options): the engine never looks
    /// inside; the game's setup makes it when it builds the engine.
    /// </summary>
    public object? Game { get; set; }
}
