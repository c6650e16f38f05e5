namespace Copperhead.Engine.Input;

/// <summary>A button of a standard gamepad, named by the face-button layout of the common controllers.</summary>
public enum GamepadButton
{
    /// <summary>The bottom face button.</summary>
    A = 0,

    /// <summary>The right face button.</summary>
    B = 1,

    /// <summary>The left face button.</summary>
    X = 2,

    /// <summary>The top face button.</summary>
    Y = 3,
    LeftBumper = 4,
    RightBumper = 5,

    /// <summary>The left trigger pulled past half way.</summary>
    LeftTrigger = 6,

    /// <summary>The right trigger pulled past half way.</summary>
    RightTrigger = 7,
    Back = 8,
    Start = 9,

    /// <summary>Pressing the left stick in.</summary>
    LeftStick = 10,

    /// <summary>Pressing the right stick in.</summary>
    RightStick = 11,
    DpadUp = 12,
    DpadDown = 13,
    DpadLeft = 14,
    DpadRight = 15,
}
