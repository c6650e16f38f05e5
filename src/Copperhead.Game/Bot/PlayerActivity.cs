using Copperhead.Engine.Input;

namespace Copperhead.Game.Bot;

/// <summary>
/// Whether a person is at the controls in this frame: a key or mouse button held, the mouse or its wheel
/// moved, a pad button held or a stick or trigger pushed past where it rests. Read straight from the
/// devices, so it answers the same whatever the game does with the input (or whoever else plays).
/// </summary>
public static class PlayerActivity
{
    /// <summary>How far a stick or trigger may stand from its rest before it counts: worn sticks drift.</summary>
    public const float PadRest = 0.3f;

    private static readonly Key[] Keys = Enum.GetValues<Key>();
    private static readonly GamepadButton[] PadButtons = Enum.GetValues<GamepadButton>();
    private static readonly GamepadAxis[] PadAxes = Enum.GetValues<GamepadAxis>();

    /// <summary>True when <paramref name="devices"/> show any input in their last poll.</summary>
    public static bool Any(IInputBackend devices)
    {
        ArgumentNullException.ThrowIfNull(devices);
        if (devices.MouseDelta.LengthSquared() > 0f || devices.WheelDelta.LengthSquared() > 0f)
        {
            return true;
        }
        for (int i = 0; i < 3; i++)
        {
            if (devices.IsMouseButtonDown((MouseButton)i))
            {
                return true;
            }
        }
        for (int i = 0; i < Keys.Length; i++)
        {
            if (Keys[i] != Key.None && devices.IsKeyDown(Keys[i]))
            {
                return true;
            }
        }
        return devices.IsGamepadConnected && PadMoved(devices);
    }

    private static bool PadMoved(IInputBackend devices)
    {
        for (int i = 0; i < PadButtons.Length; i++)
        {
            if (devices.IsGamepadButtonDown(PadButtons[i]))
            {
                return true;
            }
        }
        for (int i = 0; i < PadAxes.Length; i++)
        {
            if (MathF.Abs(devices.GetGamepadAxis(PadAxes[i])) > PadRest)
            {
                return true;
            }
        }
        return false;
    }
}
