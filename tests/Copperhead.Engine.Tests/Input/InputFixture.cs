using Copperhead.Engine.Core;
using Copperhead.Engine.Input;

namespace Copperhead.Engine.Tests.Input;

/// <summary>A scripted backend and an input layer over sample bindings, stepped frame by frame.</summary>
internal sealed class InputFixture
{
    public const float Frame = 0.05f;

    public InputFixture(InputBindings? bindings = null)
    {
        Layer = new InputLayer(Backend, bindings ?? Sample());
        // The layer is the running engine's, so it reads the player's bindings and speeds from its store.
        EngineLoop.Current.Input = Layer;
    }

    /// <summary>The engine's stock axes with a few buttons and gamepad keys of the kind a game brings.</summary>
    public static InputBindings Sample()
    {
        ButtonBinding[] buttons =
        [
            new() { Name = "Fire", MouseButtons = [MouseButton.Left], GamepadButtons = [GamepadButton.RightTrigger] },
            new() { Name = "Aim", MouseButtons = [MouseButton.Right], GamepadButtons = [GamepadButton.LeftTrigger] },
            new() { Name = "run", Keys = [Key.LeftShift], GamepadButtons = [GamepadButton.LeftStick], PressWhileHeld = true },
            new() { Name = "motor", Keys = [Key.C], GamepadButtons = [GamepadButton.B] },
            new() { Name = "Jump", Keys = [Key.Space], GamepadButtons = [GamepadButton.A] },
        ];
        return new InputBindings(InputBindings.Defaults().Axes, buttons, [new(GamepadButton.A, Key.Space)]);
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
