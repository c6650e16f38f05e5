using System.Text;

namespace Copperhead.Engine.Input;

/// <summary>One key, mouse button or gamepad button, as a player binds it to an action.</summary>
public readonly record struct InputControl(InputControlKind Kind, int Code)
{
    /// <summary>A keyboard key.</summary>
    public static InputControl Of(Key key) => new(InputControlKind.Key, (int)key);

    /// <summary>A mouse button.</summary>
    public static InputControl Of(MouseButton button) => new(InputControlKind.Mouse, (int)button);

    /// <summary>A gamepad button.</summary>
    public static InputControl Of(GamepadButton button) => new(InputControlKind.Gamepad, (int)button);

    /// <summary>Keys and mouse buttons are the desk's; gamepad buttons the pad's. A binding holds one of each at most in front.</summary>
    public bool IsGamepad => Kind == InputControlKind.Gamepad;

    /// <summary>The key, for a key control.</summary>
    public Key Key => (Key)Code;

    /// <summary>The mouse button, for a mouse control.</summary>
    public MouseButton MouseButton => (MouseButton)Code;

    /// <summary>The gamepad button, for a gamepad control.</summary>
    public GamepadButton GamepadButton => (GamepadButton)Code;

    /// <summary>How it is written in the settings store: "Key:F5", "Mouse:Left", "Pad:A".</summary>
    public string Text => Kind switch
    {
        InputControlKind.Mouse => "Mouse:" + MouseButton,
        InputControlKind.Gamepad => "Pad:" + GamepadButton,
        _ => "Key:" + Key,
    };

    /// <summary>
    /// How the player reads it: "F5", "Left Shift", "Left Ctrl", "1", "LMB", "Pad A".
    /// </summary>
    public string DisplayName => Kind switch
    {
        InputControlKind.Mouse => MouseButton switch
        {
            MouseButton.Left => "LMB",
            MouseButton.Right => "RMB",
            _ => "MMB",
        },
        InputControlKind.Gamepad => "Pad " + Words(GamepadButton.ToString()),
        _ => KeyName(Key),
    };

    /// <summary>Reads <see cref="Text"/> back; false for anything else (an unknown device or name, a number).</summary>
    public static bool TryParse(string? text, out InputControl control)
    {
        control = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }
        int colon = text.IndexOf(':');
        if (colon <= 0)
        {
            return false;
        }
        string kind = text[..colon].Trim();
        string name = text[(colon + 1)..].Trim();
        // Names only: a number would parse as any value, named or not.
        if (name.Length == 0 || !char.IsLetter(name[0]))
        {
            return false;
        }
        switch (kind)
        {
            case "Key" when Enum.TryParse(name, false, out Key key) && Enum.IsDefined(key) && key != Key.None:
                control = Of(key);
                return true;
            case "Mouse" when Enum.TryParse(name, false, out MouseButton mouse) && Enum.IsDefined(mouse):
                control = Of(mouse);
                return true;
            case "Pad" when Enum.TryParse(name, false, out GamepadButton pad) && Enum.IsDefined(pad):
                control = Of(pad);
                return true;
            default:
                return false;
        }
    }

    /// <inheritdoc/>
    public override string ToString() => Text;

    private static string KeyName(Key key)
    {
        string name = key.ToString();
        if (name.StartsWith("Alpha", StringComparison.Ordinal))
        {
            return name["Alpha".Length..];
        }
        return Words(name).Replace("Control", "Ctrl", StringComparison.Ordinal);
    }

    // "LeftShift" reads "Left Shift"; "F5" and "Keypad0" stay whole.
    private static string Words(string name)
    {
        var text = new StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && char.IsLower(name[i - 1]))
            {
                text.Append(' ');
            }
            text.Append(name[i]);
        }
        return text.ToString();
    }
}
