using Copperhead.Engine.Input;

namespace Copperhead.Game;

/// <summary>
/// The game's own input bindings, built in: the engine's stock axes and every button the game acts on (the
/// player, the weapons, the pick-ups, the vehicles, the in-game menu), each with its gamepad button where it has one. content/input.json holds the same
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
            new() { Name = "Take", Keys = [Key.F], GamepadButtons = [GamepadButton.Y] },
            new() { Name = "Vehicle", Keys = [Key.E], GamepadButtons = [GamepadButton.Back] },
            new() { Name = "PreviousWeapon", Keys = [Key.Alpha1], GamepadButtons = [GamepadButton.LeftBumper] },
            new() { Name = "NextWeapon", Keys = [Key.Alpha2], GamepadButtons = [GamepadButton.RightBumper] },
            new() { Name = "SlowMotion", Keys = [Key.Q], GamepadButtons = [GamepadButton.DpadUp] },
            new() { Name = "Flashlight", Keys = [Key.G], GamepadButtons = [GamepadButton.DpadRight] },
            new() { Name = "Menu", Keys = [Key.Tab], GamepadButtons = [GamepadButton.Start] },
            new() { Name = "FullScreen", Keys = [Key.P] },
        ];

        // Every key the game acts on is a named button now, so no gamepad button needs to stand for a key.
        return new InputBindings(axes, buttons);
    }
}
