using Copperhead.Engine.Input;

namespace Copperhead.Engine.Tests.Input;

/// <summary>A scripted backend and an input layer over the built-in bindings, stepped frame by frame.</summary>
internal sealed class InputFixture
{
    public const float Frame = 0.05f;

    public InputFixture(InputBindings? bindings = null)
    {
        Layer = new InputLayer(Backend, bindings ?? InputBindings.Defaults());
    }

    public ScriptedInputBackend Backend { get; } = new();

    public InputLayer Layer { get; }

    public InputFixture Step(int frames = 1, float dt = Frame)
    {
        for (int i = 0; i < frames; i++)
        {
            Layer.Update(dt);
        }

        return this;
    }
}
