namespace Copperhead.Engine.Input;

/// <summary>
/// A gamepad button that stands for a keyboard key, so that the keys the game reads directly (jump,
/// pick up, slow motion, the menu) can be played from a gamepad too.
/// </summary>
public readonly record struct GamepadKey(GamepadButton Button, Key Key);
