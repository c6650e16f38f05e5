using Copperhead.Engine.Input;

namespace Copperhead.Game;

/// <summary>
/// The game's own input bindings, built in: the engine's stock axes, the buttons the player, the weapons and the vehicle camera read, and the
/// gamepad buttons that stand in for the keys the game reads directly. content/input.json holds the same
/// set; these are played with when that file is missing or broken, and by engines built without content.
/// </summary>
public static class GameBindings
{
    /// <summary>A fresh copy of the game's bindings.</summary>
    public static InputBindings Defaults()
    {
        // The movement, look and wheel axes are the engine's stock ones.
        var axes = InputBindings.Defaults().Axes;

        ButtonBinding[] buttons =
        [
            new() { Name = "Fire", MouseButtons = [MouseButton.Left], GamepadButtons = [GamepadButton.RightTrigger] },
            new() { Name = "Aim", MouseButtons = [MouseButton.Right], GamepadButtons = [GamepadButton.LeftTrigger] },
            new() { Name = "Reload", Keys = [Key.R], GamepadButtons = [GamepadButton.X] },
            new() { Name = "run", Keys = [Key.LeftShift], GamepadButtons = [GamepadButton.LeftStick], PressWhileHeld = true },
            new() { Name = "motor", Keys = [Key.C], GamepadButtons = [GamepadButton.B] },
            new() { Name = "prone", Keys = [Key.LeftControl], GamepadButtons = [GamepadButton.DpadDown] },
            new() { Name = "Jump", Keys = [Key.Space], GamepadButtons = [GamepadButton.A] },
            new() { Name = "Fire3", MouseButtons = [MouseButton.Middle] },
        ];

        GamepadKey[] gamepadKeys =
        [
            new(GamepadButton.A, Key.Space),
            new(GamepadButton.Y, Key.F),
            new(GamepadButton.Start, Key.Tab),
            new(GamepadButton.LeftBumper, Key.Alpha1),
            new(GamepadButton.RightBumper, Key.Alpha2),
            new(GamepadButton.DpadUp, Key.Q),
            new(GamepadButton.DpadRight, Key.G),
            new(GamepadButton.Back, Key.E),
        ];

        return new InputBindings(axes, buttons, gamepadKeys);
    }
}
