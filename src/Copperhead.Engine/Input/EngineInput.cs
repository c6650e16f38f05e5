using Copperhead.Engine.Core;

namespace Copperhead.Engine.Input;

/// <summary>The engine's input, as a property of the engine.</summary>
public static class EngineInput
{
    extension(EngineLoop engine)
    {
        /// <summary>The input layer, polled at the start of every frame; setting it replaces the one polled.</summary>
        public InputLayer Input
        {
            get => engine._input as InputLayer ?? throw EngineLoop.Missing("input layer");
            set
            {
                ArgumentNullException.ThrowIfNull(value);
                value._engine = engine;
                engine._input = value;
            }
        }
    }
}
