/*
 * Turns the text of a bindings file into an InputBindings, or into one message saying what is
 * wrong and where. TryParse parses the JSON and hands the root to Read, which sends each section
 * through ReadList to the reader for one axis, button or gamepad key; those use the small typed
 * readers at the end. A "where" text such as axes[2] travels down with each item so that an error
 * deep inside can name its place. The readers report bad content by throwing
 * BindingsFormatException, which TryParse catches, so the first problem found ends the reading.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Copperhead.Engine.Input;

// Reading the bindings file:
// { "axes": [ { "name": ..., "positive": [keys], "negative": [keys], "sensitivity", "gravity", "snap",
//               "mouse": "X|Y|Wheel", "mouseSensitivity", "onlyWhileLocked", "gamepadAxis", "gamepadSensitivity",
//               "deadZone", "invert" } ],
//   "buttons": [ { "name": ..., "keys": [keys], "mouse": [mouse buttons], "gamepad": [gamepad buttons],
//                  "pressWhileHeld" } ] }
// Comments and trailing commas are allowed; unknown fields are refused so a misspelt one is not silently lost.
public sealed partial class InputBindings
{
    /// <summary>
    /// JsonDocument refuses both by default. Skip drops comments during parsing, so the readers
    /// never meet them as elements.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>
    /// Reads bindings from the text of a bindings file. On failure <paramref name="problem"/> says what is
    /// wrong and where ("axes[2] \"Mouse X\": unknown key \"Sapce\"").
    /// </summary>
    public static bool TryParse(string json, [NotNullWhen(true)] out InputBindings? bindings, [NotNullWhen(false)] out string? problem)
    {
        // Stays null on every failure path, because Read throws before its result can be assigned.
        bindings = null;
        try
        {
            using JsonDocument document = JsonDocument.Parse(json, ReadOptions);
            // The document is disposed on leaving the try block, so the readers copy what they
            // need into strings, arrays and numbers and no JsonElement may be kept in the result.
            bindings = Read(document.RootElement);
            problem = null;
            return true;
        }
        catch (JsonException ex)
        {
            problem = $"not valid JSON ({ex.Message})";
        }
        catch (BindingsFormatException ex)
        {
            problem = ex.Message;
        }
        catch (ArgumentException ex)
        {
            // Reached when the InputBindings constructor refuses the names, for example when two
            // axes are both called "Horizontal". That check needs the whole list, so it can't be
            // made while a single item is read.
            problem = ex.Message;
        }

        return false;
    }

    /// <summary>
    /// Sections may come in any order and may be left out: an empty object gives bindings with
    /// three empty lists. Section and field names are matched with exact case, so "Axes" is
    /// refused.
    /// </summary>
    private static InputBindings Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new BindingsFormatException("the file must hold one JSON object with \"axes\" and \"buttons\"");
        }

        var axes = new List<AxisBinding>();
        var buttons = new List<ButtonBinding>();
        var gamepadKeys = new List<GamepadKey>();
        foreach (JsonProperty section in root.EnumerateObject())
        {
            switch (section.Name)
            {
                // A section that appears twice adds to the same list, and a name repeated across
                // the two is then refused by the constructor.
                case "axes":
                    ReadList(section.Value, "axes", axes, ReadAxis);
                    break;
                case "buttons":
                    ReadList(section.Value, "buttons", buttons, ReadButton);
                    break;
                case "gamepadKeys":
                    ReadList(section.Value, "gamepadKeys", gamepadKeys, ReadGamepadKey);
                    break;
                default:
                    throw new BindingsFormatException($"unknown section \"{section.Name}\" (expected \"axes\", \"buttons\" and \"gamepadKeys\")");
            }
        }

        return new InputBindings(axes, buttons, gamepadKeys);
    }

    /// <summary>
    /// Reads one pair such as { "gamepad": "A", "key": "Space" }. These pairs have no name, so
    /// messages give only the index, as in gamepadKeys[0].
    /// </summary>
    private static GamepadKey ReadGamepadKey(JsonElement item, string where)
    {
        if (item.ValueKind != JsonValueKind.Object)
        {
            throw new BindingsFormatException($"{where}: expected {{ \"gamepad\": button, \"key\": key }}");
        }
        // Nullable so that a missing field can be told from a real value: GamepadButton.A is 0,
        // which a plain default would be mistaken for.
        GamepadButton? button = null;
        Key? key = null;
        foreach (JsonProperty field in item.EnumerateObject())
        {
            switch (field.Name)
            {
                case "gamepad":
                    // ListOf wraps the value in exactly one pair of brackets, so on success the
                    // array has one entry and [0] exists. A list given here becomes a list within
                    // a list, which ReadEnum refuses.
                    button = ReadEnumList<GamepadButton>(ListOf(field.Value), where, "gamepad button")[0];
                    break;
                case "key":
                    key = ReadEnumList<Key>(ListOf(field.Value), where, "key")[0];
                    break;
                default:
                    throw new BindingsFormatException($"{where}: unknown field \"{field.Name}\"");
            }
        }
        if (button is null || key is null)
        {
            throw new BindingsFormatException($"{where}: needs both \"gamepad\" and \"key\"");
        }
        return new GamepadKey(button.Value, key.Value);
    }

    // One name read through the list reader, so single values get the same checks and messages.
    private static JsonElement ListOf(JsonElement value) =>
        JsonDocument.Parse("[" + value.GetRawText() + "]").RootElement.Clone();

    /// <summary>
    /// The index counts from 0, so axes[2] in a message is the third axis of the list.
    /// </summary>
    private static void ReadList<T>(JsonElement list, string section, List<T> into, Func<JsonElement, string, T> read)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            throw new BindingsFormatException($"\"{section}\" must be a list");
        }

        int index = 0;
        foreach (JsonElement item in list.EnumerateArray())
        {
            into.Add(read(item, $"{section}[{index}]"));
            index++;
        }
    }

    /// <summary>
    /// Each local starts at the value used when its field is left out. A field written twice takes
    /// the last value.
    /// </summary>
    private static AxisBinding ReadAxis(JsonElement item, string where)
    {
        // Must run before the loop: it checks that the item is an object, which EnumerateObject
        // needs, and extends "where" with the name for the messages that follow.
        string name = ReadName(item, ref where);
        Key[] positive = [];
        Key[] negative = [];
        float sensitivity = 0f;
        float gravity = 0f;
        bool snap = false;
        MouseAxis mouse = MouseAxis.None;
        // With this default, 10 pixels of mouse motion give an axis value of 1 before the player's
        // own speed factor.
        float mouseSensitivity = 0.1f;
        bool onlyWhileLocked = false;
        GamepadAxis? gamepad = null;
        float gamepadSensitivity = 1f;
        // InputLayer drops a stick position whose size is below this, so 0.15 reads as 0 while
        // 0.19 passes unscaled by the dead zone.
        float deadZone = 0.19f;
        bool invert = false;

        foreach (JsonProperty field in item.EnumerateObject())
        {
            switch (field.Name)
            {
                // Already taken by ReadName; without this case the default branch would refuse the
                // field as unknown.
                case "name":
                    break;
                case "positive":
                    positive = ReadEnumList<Key>(field.Value, where, "key");
                    break;
                case "negative":
                    negative = ReadEnumList<Key>(field.Value, where, "key");
                    break;
                case "sensitivity":
                    sensitivity = ReadNonNegative(field, where);
                    break;
                case "gravity":
                    gravity = ReadNonNegative(field, where);
                    break;
                case "snap":
                    snap = ReadBool(field, where);
                    break;
                case "mouse":
                    mouse = ReadEnum<MouseAxis>(field.Value, where, "mouse axis");
                    break;
                case "mouseSensitivity":
                    // May be negative, which turns the direction round just as "invert" does; both
                    // together cancel out.
                    mouseSensitivity = ReadNumber(field, where);
                    break;
                case "onlyWhileLocked":
                    onlyWhileLocked = ReadBool(field, where);
                    break;
                case "gamepadAxis":
                    gamepad = ReadEnum<GamepadAxis>(field.Value, where, "gamepad axis");
                    break;
                case "gamepadSensitivity":
                    gamepadSensitivity = ReadNumber(field, where);
                    break;
                case "deadZone":
                    deadZone = ReadNonNegative(field, where);
                    break;
                case "invert":
                    invert = ReadBool(field, where);
                    break;
                default:
                    throw new BindingsFormatException($"{where}: unknown field \"{field.Name}\"");
            }
        }

        return new AxisBinding
        {
            Name = name,
            PositiveKeys = positive,
            NegativeKeys = negative,
            Sensitivity = sensitivity,
            Gravity = gravity,
            Snap = snap,
            Mouse = mouse,
            MouseSensitivity = mouseSensitivity,
            OnlyWhileLocked = onlyWhileLocked,
            Gamepad = gamepad,
            GamepadSensitivity = gamepadSensitivity,
            DeadZone = deadZone,
            Invert = invert,
        };
    }

    private static ButtonBinding ReadButton(JsonElement item, string where)
    {
        string name = ReadName(item, ref where);
        Key[] keys = [];
        MouseButton[] mouse = [];
        GamepadButton[] gamepad = [];
        bool pressWhileHeld = false;

        foreach (JsonProperty field in item.EnumerateObject())
        {
            switch (field.Name)
            {
                case "name":
                    break;
                case "keys":
                    keys = ReadEnumList<Key>(field.Value, where, "key");
                    break;
                case "mouse":
                    mouse = ReadEnumList<MouseButton>(field.Value, where, "mouse button");
                    break;
                case "gamepad":
                    gamepad = ReadEnumList<GamepadButton>(field.Value, where, "gamepad button");
                    break;
                case "pressWhileHeld":
                    pressWhileHeld = ReadBool(field, where);
                    break;
                default:
                    throw new BindingsFormatException($"{where}: unknown field \"{field.Name}\"");
            }
        }

        return new ButtonBinding { Name = name, Keys = keys, MouseButtons = mouse, GamepadButtons = gamepad, PressWhileHeld = pressWhileHeld };
    }

    /// <summary>
    /// Returns the item's name and appends it to the caller's "where", turning axes[2] into axes[2]
    /// "Mouse X". Its own errors can give only the index, as no usable name is known yet.
    /// </summary>
    private static string ReadName(JsonElement item, ref string where)
    {
        // TryGetProperty throws InvalidOperationException on anything but an object, and TryParse
        // does not catch that type.
        if (item.ValueKind != JsonValueKind.Object)
        {
            throw new BindingsFormatException($"{where}: expected an object");
        }

        if (!item.TryGetProperty("name", out JsonElement name) || name.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(name.GetString()))
        {
            throw new BindingsFormatException($"{where}: needs a \"name\" text");
        }

        where = $"{where} \"{name.GetString()}\"";
        return name.GetString()!;
    }

    /// <summary>
    /// An empty list is accepted and gives an empty array, the same as leaving the field out. One
    /// unknown name refuses the whole file.
    /// </summary>
    private static T[] ReadEnumList<T>(JsonElement list, string where, string what)
        where T : struct, Enum
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            throw new BindingsFormatException($"{where}: expected a list of {what} names");
        }

        var values = new T[list.GetArrayLength()];
        int i = 0;
        foreach (JsonElement item in list.EnumerateArray())
        {
            values[i++] = ReadEnum<T>(item, where, what);
        }

        return values;
    }

    /// <summary>
    /// Letter case is ignored, so "space" and "Space" name the same key. The message quotes the raw
    /// JSON, which keeps the quotation marks around a misspelt name and also shows values that
    /// aren't text, such as 5 or null.
    /// </summary>
    private static T ReadEnum<T>(JsonElement value, string where, string what)
        where T : struct, Enum
    {
        string? text = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        // Enum.TryParse also takes numbers ("5") and lists ("A, B"): only single names mean anything here.
        if (string.IsNullOrEmpty(text) || !char.IsLetter(text[0]) || text.Contains(',') || !Enum.TryParse(text, ignoreCase: true, out T result) || !Enum.IsDefined(result))
        {
            throw new BindingsFormatException($"{where}: unknown {what} {value.GetRawText()}");
        }

        return result;
    }

    private static float ReadNumber(JsonProperty field, string where)
    {
        // A number too large for a float, such as 1e40, can come back as infinity instead of
        // failing, so finiteness is tested separately.
        if (field.Value.ValueKind != JsonValueKind.Number || !field.Value.TryGetSingle(out float value) || !float.IsFinite(value))
        {
            throw new BindingsFormatException($"{where}: \"{field.Name}\" must be a number");
        }

        return value;
    }

    /// <summary>
    /// Used for sensitivity and gravity, which InputLayer multiplies by the frame time to get a
    /// step size, and for the dead zone, which it compares with an absolute value. Zero is allowed.
    /// </summary>
    private static float ReadNonNegative(JsonProperty field, string where)
    {
        float value = ReadNumber(field, where);
        if (value < 0f)
        {
            throw new BindingsFormatException($"{where}: \"{field.Name}\" must not be negative");
        }

        return value;
    }

    /// <summary>
    /// Only the JSON literals count: the text "true" and the number 1 are refused.
    /// </summary>
    private static bool ReadBool(JsonProperty field, string where)
    {
        return field.Value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new BindingsFormatException($"{where}: \"{field.Name}\" must be true or false"),
        };
    }
}
