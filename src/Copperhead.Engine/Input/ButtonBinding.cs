namespace Copperhead.Engine.Input;

/// <summary>A named button and the keys, mouse buttons and gamepad buttons that hold it down.</summary>
public sealed class ButtonBinding
{
    /// <summary>The name the game asks for, matched exactly (case included).</summary>
    public required string Name { get; init; }

    /// <summary>Keys that hold the button down.</summary>
    public Key[] Keys { get; init; } = [];

    /// <summary>Mouse buttons that hold the button down.</summary>
    public MouseButton[] MouseButtons { get; init; } = [];

    /// <summary>Gamepad buttons that hold the button down.</summary>
    public GamepadButton[] GamepadButtons { get; init; } = [];

    /// <summary>
    /// When true the button reports a press (<see cref="InputLayer.GetButtonDown"/>) in every frame it is held,
    /// not only in the frame it went down: for actions that code asks for by press each frame, such as running
    /// while a key is held. Its release is still reported once.
    /// </summary>
    public bool PressWhileHeld { get; init; }
}
