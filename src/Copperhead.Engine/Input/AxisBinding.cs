namespace Copperhead.Engine.Input;

/// <summary>
/// A named axis and what feeds it: keys pushing it to +1 and -1, mouse motion, a gamepad axis. When
/// several sources move at once, the one furthest from zero wins.
/// </summary>
public sealed class AxisBinding
{
    /// <summary>The name the game asks for, matched exactly (case included).</summary>
    public required string Name { get; init; }

    /// <summary>Keys that push the axis toward +1.</summary>
    public Key[] PositiveKeys { get; init; } = [];

    /// <summary>Keys that push the axis toward -1.</summary>
    public Key[] NegativeKeys { get; init; } = [];

    /// <summary>
    /// How fast (units per second) the smoothed key value moves toward a held key's target. Keys are
    /// smoothed only when both this and <see cref="Gravity"/> are above zero; otherwise they act at once.
    /// </summary>
    public float Sensitivity { get; init; }

    /// <summary>How fast (units per second) the smoothed key value falls back to 0 once the keys are released.</summary>
    public float Gravity { get; init; }

    /// <summary>Whether pressing the opposite direction first drops the smoothed value to 0 instead of gliding through it.</summary>
    public bool Snap { get; init; }

    /// <summary>The mouse motion that feeds the axis, if any.</summary>
    public MouseAxis Mouse { get; init; } = MouseAxis.None;

    /// <summary>
    /// When true the mouse's motion feeds the axis only while the cursor is locked: a free pointer is for
    /// clicking, so moving it does not turn a view. The wheel and the gamepad are not affected.
    /// </summary>
    public bool OnlyWhileLocked { get; init; }

    /// <summary>Axis units per pixel of motion (or per notch of the wheel).</summary>
    public float MouseSensitivity { get; init; } = 0.1f;

    /// <summary>The gamepad axis that feeds the axis, if any.</summary>
    public GamepadAxis? Gamepad { get; init; }

    /// <summary>Gamepad readings closer to zero than this count as zero (worn sticks rarely rest at 0).</summary>
    public float DeadZone { get; init; } = 0.19f;

    /// <summary>A factor on the gamepad reading.</summary>
    public float GamepadSensitivity { get; init; } = 1f;

    /// <summary>Flips the sign of the mouse and gamepad contributions.</summary>
    public bool Invert { get; init; }

    /// <summary>True when the keys of this axis are smoothed rather than immediate.</summary>
    public bool IsSmoothed => Sensitivity > 0f && Gravity > 0f;

    /// <summary>A copy of this axis with other keys, for a player's rebinding.</summary>
    public AxisBinding WithKeys(Key[] positive, Key[] negative) => new()
    {
        Name = Name,
        PositiveKeys = positive,
        NegativeKeys = negative,
        Sensitivity = Sensitivity,
        Gravity = Gravity,
        Snap = Snap,
        Mouse = Mouse,
        OnlyWhileLocked = OnlyWhileLocked,
        MouseSensitivity = MouseSensitivity,
        Gamepad = Gamepad,
        DeadZone = DeadZone,
        GamepadSensitivity = GamepadSensitivity,
        Invert = Invert,
    };
}
