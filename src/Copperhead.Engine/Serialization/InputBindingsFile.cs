using System.Diagnostics.CodeAnalysis;
using Copperhead.Engine.Core;
using Copperhead.Engine.Input;

namespace Copperhead.Engine.Serialization;

/// <summary>
/// The content file of input bindings (content/input.json), read by the strict content reader:
/// { "axes": [ { "name": ..., "positive": [keys], "negative": [keys], "sensitivity", "gravity", "snap",
///               "mouse": "X|Y|Wheel", "mouseSensitivity", "onlyWhileLocked", "gamepadAxis", "gamepadSensitivity",
///               "deadZone", "invert" } ],
///   "buttons": [ { "name": ..., "keys": [keys], "mouse": [mouse buttons], "gamepad": [gamepad buttons], "pressWhileHeld" } ],
///   "gamepadKeys": [ { "gamepad": button, "key": key } ] }
/// Comments and trailing commas are allowed; unknown keys are refused so a misspelt one is not silently
/// lost; every problem names the file, line and entry.
/// </summary>
public static class InputBindingsFile
{
    private const float MaxAmount = 1e6f;

    /// <summary>
    /// The bindings in the file at <paramref name="path"/>. A missing or broken file logs an error naming
    /// the file and the problem and gives the built-in bindings instead: <paramref name="builtIn"/> (the
    /// game's own), or the engine's stock set when none is given. The error goes to <paramref name="log"/>,
    /// the loading engine's (null: where <see cref="Log"/> writes). Never throws.
    /// </summary>
    public static InputBindings Load(string path, InputBindings? builtIn = null, LogRecord? log = null)
    {
        if (!SafeFile.TryReadText(path, out string text, out string? unreadable))
        {
            Log.WriteTo(log, LogLevel.Error, $"Input: cannot read the bindings file {path}: it {unreadable}; using the built-in bindings");
            return builtIn ?? InputBindings.Defaults();
        }
        if (TryParse(text, out InputBindings? bindings, out string? problem, Path.GetFileName(path)))
        {
            return bindings;
        }
        Log.WriteTo(log, LogLevel.Error, $"Input: the bindings file {path} is broken: {problem}; using the built-in bindings");
        return builtIn ?? InputBindings.Defaults();
    }

    /// <summary>
    /// Reads bindings from the text of a bindings file. On failure <paramref name="problem"/> says what is
    /// wrong and where ("input.json line 4, field axes[2] "Mouse X".positive: unknown key "Sapce"").
    /// </summary>
    public static bool TryParse(string json, [NotNullWhen(true)] out InputBindings? bindings, [NotNullWhen(false)] out string? problem, string fileName = "input.json")
    {
        bindings = null;
        try
        {
            var root = ContentParser.Parse(json, fileName);
            bindings = Read(root, new FieldSite(fileName, null, null, null));
            problem = null;
            return true;
        }
        catch (SceneLoadException ex)
        {
            problem = ex.Message;
        }
        return false;
    }

    private static InputBindings Read(ContentNode root, FieldSite site)
    {
        if (root.Kind != ContentKind.Object)
        {
            throw site.Fail(root, $"the file must hold one JSON object with \"axes\" and \"buttons\", found {root.Describe()}");
        }
        var axes = new List<AxisBinding>();
        var buttons = new List<ButtonBinding>();
        var gamepadKeys = new List<GamepadKey>();
        foreach (var (section, value) in root.Members)
        {
            switch (section)
            {
                case "axes":
                    ReadList(value, site, "axes", axes, ReadAxis);
                    break;
                case "buttons":
                    ReadList(value, site, "buttons", buttons, ReadButton);
                    break;
                case "gamepadKeys":
                    ReadList(value, site, "gamepadKeys", gamepadKeys, ReadGamepadKey);
                    break;
                default:
                    throw site.Inner(section).Fail(value, $"unknown section \"{section}\" (expected \"axes\", \"buttons\" and \"gamepadKeys\")");
            }
        }
        try
        {
            return new InputBindings(axes, buttons, gamepadKeys);
        }
        catch (ArgumentException ex)
        {
            throw site.Fail(root, ex.Message);
        }
    }

    private static void ReadList<T>(ContentNode list, FieldSite site, string section, List<T> into, Func<ContentNode, FieldSite, T> read)
    {
        var items = ContentFields.List(list, site.Inner(section));
        for (int i = 0; i < items.Count; i++)
        {
            into.Add(read(items[i], site.Inner($"{section}[{i}]")));
        }
    }

    private static GamepadKey ReadGamepadKey(ContentNode item, FieldSite site)
    {
        ContentFields.Object(item, site, "gamepad", "key");
        if (item["gamepad"] is not { } button || item["key"] is not { } key)
        {
            throw site.Fail(item, "needs both \"gamepad\" and \"key\"");
        }
        return new GamepadKey(ReadEnum<GamepadButton>(button, site.Inner("gamepad"), "gamepad button"), ReadEnum<Key>(key, site.Inner("key"), "key"));
    }

    private static AxisBinding ReadAxis(ContentNode item, FieldSite site)
    {
        string name = ReadName(item, ref site);
        ContentFields.Object(item, site, "name", "positive", "negative", "sensitivity", "gravity", "snap", "mouse", "mouseSensitivity",
            "onlyWhileLocked", "gamepadAxis", "gamepadSensitivity", "deadZone", "invert");
        ContentNode? Get(string key) => item[key];
        return new AxisBinding
        {
            Name = name,
            PositiveKeys = Get("positive") is { } p ? ReadEnumList<Key>(p, site.Inner("positive"), "key") : [],
            NegativeKeys = Get("negative") is { } n ? ReadEnumList<Key>(n, site.Inner("negative"), "key") : [],
            Sensitivity = Get("sensitivity") is { } s ? ContentFields.Number(s, site.Inner("sensitivity"), 0f, MaxAmount) : 0f,
            Gravity = Get("gravity") is { } g ? ContentFields.Number(g, site.Inner("gravity"), 0f, MaxAmount) : 0f,
            Snap = Get("snap") is { } snap && ContentFields.Flag(snap, site.Inner("snap")),
            Mouse = Get("mouse") is { } m ? ReadEnum<MouseAxis>(m, site.Inner("mouse"), "mouse axis") : MouseAxis.None,
            MouseSensitivity = Get("mouseSensitivity") is { } ms ? ContentFields.Number(ms, site.Inner("mouseSensitivity"), -MaxAmount, MaxAmount) : 0.1f,
            OnlyWhileLocked = Get("onlyWhileLocked") is { } l && ContentFields.Flag(l, site.Inner("onlyWhileLocked")),
            Gamepad = Get("gamepadAxis") is { } ga ? ReadEnum<GamepadAxis>(ga, site.Inner("gamepadAxis"), "gamepad axis") : null,
            GamepadSensitivity = Get("gamepadSensitivity") is { } gs ? ContentFields.Number(gs, site.Inner("gamepadSensitivity"), -MaxAmount, MaxAmount) : 1f,
            DeadZone = Get("deadZone") is { } d ? ContentFields.Number(d, site.Inner("deadZone"), 0f, MaxAmount) : 0.19f,
            Invert = Get("invert") is { } inv && ContentFields.Flag(inv, site.Inner("invert")),
        };
    }

    private static ButtonBinding ReadButton(ContentNode item, FieldSite site)
    {
        string name = ReadName(item, ref site);
        ContentFields.Object(item, site, "name", "keys", "mouse", "gamepad", "pressWhileHeld");
        return new ButtonBinding
        {
            Name = name,
            Keys = item["keys"] is { } k ? ReadEnumList<Key>(k, site.Inner("keys"), "key") : [],
            MouseButtons = item["mouse"] is { } m ? ReadEnumList<MouseButton>(m, site.Inner("mouse"), "mouse button") : [],
            GamepadButtons = item["gamepad"] is { } g ? ReadEnumList<GamepadButton>(g, site.Inner("gamepad"), "gamepad button") : [],
            PressWhileHeld = item["pressWhileHeld"] is { } h && ContentFields.Flag(h, site.Inner("pressWhileHeld")),
        };
    }

    // The entry's name joins its place in messages: axes[2] "Mouse X".
    private static string ReadName(ContentNode item, ref FieldSite site)
    {
        if (item.Kind != ContentKind.Object)
        {
            throw site.Fail(item, $"expected an object {{...}}, found {item.Describe()}");
        }
        if (item["name"] is not { Kind: ContentKind.String } name || name.Text!.Length == 0)
        {
            throw site.Fail(item, "needs a \"name\" text");
        }
        site = site with { Field = $"{site.Field} \"{name.Text}\"" };
        return name.Text!;
    }

    private static T[] ReadEnumList<T>(ContentNode list, FieldSite site, string what)
        where T : struct, Enum
    {
        if (list.Kind != ContentKind.List)
        {
            throw site.Fail(list, $"expected a list of {what} names, found {list.Describe()}");
        }
        var values = new T[list.Items.Count];
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = ReadEnum<T>(list.Items[i], site, what);
        }
        return values;
    }

    private static T ReadEnum<T>(ContentNode value, FieldSite site, string what)
        where T : struct, Enum
    {
        string? text = value.Kind == ContentKind.String ? value.Text : null;
        // Enum.TryParse also takes numbers ("5") and lists ("A, B"): only single names mean anything here.
        if (string.IsNullOrEmpty(text) || !char.IsLetter(text[0]) || text.Contains(',') || !Enum.TryParse(text, ignoreCase: true, out T result) || !Enum.IsDefined(result))
        {
            throw site.Fail(value, $"unknown {what} {(value.Kind == ContentKind.String ? "\"" + value.Text + "\"" : value.Describe())}");
        }
        return result;
    }
}
