using System.Numerics;

namespace Copperhead.Engine.Input;

/// <summary>
/// The device side of the input layer: what the keyboard, mouse and gamepad report in this frame. The
/// input layer calls <see cref="Poll"/> once at the start of each frame and then reads the states, so a
/// backend reports one consistent snapshot per frame. Every member must be free of allocation.
/// </summary>
public interface IInputBackend
{
    /// <summary>Takes this frame's snapshot of the devices.</summary>
    void Poll();

    /// <summary>True while the key is held down.</summary>
    bool IsKeyDown(Key key);

    /// <summary>True while the mouse button is held down.</summary>
    bool IsMouseButtonDown(MouseButton button);

    /// <summary>The pointer in window pixels, origin at the top left, y downward.</summary>
    Vector2 MousePosition { get; }

    /// <summary>The pointer's motion in pixels since the previous poll (y downward).</summary>
    Vector2 MouseDelta { get; }

    /// <summary>The wheel's motion since the previous poll in notches: y positive away from the user, x to the right.</summary>
    Vector2 WheelDelta { get; }

    /// <summary>True when a gamepad is present; otherwise its buttons and axes read as released and centred.</summary>
    bool IsGamepadConnected { get; }

    /// <summary>True while the gamepad button is held down.</summary>
    bool IsGamepadButtonDown(GamepadButton button);

    /// <summary>The position of a gamepad axis (see <see cref="GamepadAxis"/> for ranges and directions).</summary>
    float GetGamepadAxis(GamepadAxis axis);

    /// <summary>Whether the pointer is held at the window's centre (mouse look) rather than moving freely.</summary>
    bool CursorLocked { get; set; }

    /// <summary>Whether the pointer is drawn.</summary>
    bool CursorVisible { get; set; }

    /// <summary>
    /// A value an on-screen control or a script holds on a named axis; while there is one it replaces what
    /// the devices give. Device backends have none.
    /// </summary>
    bool TryGetVirtualAxis(string name, out float value)
    {
        value = 0f;
        return false;
    }

    /// <summary>
    /// Whether an on-screen control or a script holds a named button down, in addition to its bound
    /// devices. Device backends have none.
    /// </summary>
    bool TryGetVirtualButton(string name, out bool down)
    {
        down = false;
        return false;
    }
}
