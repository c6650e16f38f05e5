namespace Copperhead.Engine.Input;

/// <summary>
/// An analogue control of a standard gamepad. Sticks read -1..1 with x to the right and y up (forward);
/// triggers read 0 (released) to 1 (fully pulled).
/// </summary>
public enum GamepadAxis
{
    LeftStickX = 0,
    LeftStickY = 1,
    RightStickX = 2,
    RightStickY = 3,
    LeftTrigger = 4,
    RightTrigger = 5,
}
