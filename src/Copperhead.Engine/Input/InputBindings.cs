using Copperhead.Engine.Core;

namespace Copperhead.Engine.Input;

/// <summary>
/// The named axes and buttons of the input layer, as loaded from a content folder's input.json, given
/// by the game, or the engine's stock set.
/// Names are unique within axes and within buttons.
/// </summary>
public sealed class InputBindings
{
    /// <summary>Bindings with the given axes and buttons; throws when a name is empty or repeated.</summary>
    public InputBindings(IReadOnlyList<AxisBinding> axes, IReadOnlyList<ButtonBinding> buttons,
        IReadOnlyList<GamepadKey>? gamepadKeys = null)
    {
        ArgumentNullException.ThrowIfNull(axes);
        ArgumentNullException.ThrowIfNull(buttons);
        string? problem = FindNameProblem(axes, buttons);
        if (problem is not null)
        {
            throw new ArgumentException(problem);
        }

        Axes = axes;
        Buttons = buttons;
        GamepadKeys = gamepadKeys ?? [];
    }

    /// <summary>The named axes in file order.</summary>
    public IReadOnlyList<AxisBinding> Axes { get; }

    /// <summary>The named buttons in file order.</summary>
    public IReadOnlyList<ButtonBinding> Buttons { get; }

    /// <summary>Gamepad buttons that press keyboard keys, for the keys the game reads directly.</summary>
    public IReadOnlyList<GamepadKey> GamepadKeys { get; }

    /// <summary>
    /// The engine's stock bindings, what any game can count on without bringing its own: the movement
    /// axes "Horizontal" and "Vertical" (A/D and W/S, the arrow keys, the left stick), the look axes
    /// "Mouse X" and "Mouse Y" (the mouse while it is held for looking, the right stick) and the wheel's
    /// "Mouse ScrollWheel". No buttons and no gamepad keys: their names and controls are the game's.
    /// </summary>
    public static InputBindings Defaults()
    {
        AxisBinding[] axes =
        [
            new()
            {
                Name = "Horizontal",
                PositiveKeys = [Key.D, Key.Right],
                NegativeKeys = [Key.A, Key.Left],
                Sensitivity = 3f,
                Gravity = 3f,
                Snap = true,
                Gamepad = GamepadAxis.LeftStickX,
            },
            new()
            {
                Name = "Vertical",
                PositiveKeys = [Key.W, Key.Up],
                NegativeKeys = [Key.S, Key.Down],
                Sensitivity = 3f,
                Gravity = 3f,
                Snap = true,
                Gamepad = GamepadAxis.LeftStickY,
            },
            new() { Name = "Mouse X", Mouse = MouseAxis.X, MouseSensitivity = 0.03f, OnlyWhileLocked = true, Gamepad = GamepadAxis.RightStickX },
            new() { Name = "Mouse Y", Mouse = MouseAxis.Y, MouseSensitivity = 0.03f, OnlyWhileLocked = true, Gamepad = GamepadAxis.RightStickY },
            new() { Name = "Mouse ScrollWheel", Mouse = MouseAxis.Wheel, MouseSensitivity = 0.1f },
        ];
        return new InputBindings(axes, []);
    }

    private static string? FindNameProblem(IReadOnlyList<AxisBinding> axes, IReadOnlyList<ButtonBinding> buttons)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (AxisBinding axis in axes)
        {
            if (string.IsNullOrEmpty(axis.Name))
            {
                return "an axis has no name";
            }

            if (!seen.Add(axis.Name))
            {
                return $"the axis \"{axis.Name}\" is defined twice";
            }
        }

        seen.Clear();
        foreach (ButtonBinding button in buttons)
        {
            if (string.IsNullOrEmpty(button.Name))
            {
                return "a button has no name";
            }

            if (!seen.Add(button.Name))
            {
                return $"the button \"{button.Name}\" is defined twice";
            }
        }

        return null;
    }
}
