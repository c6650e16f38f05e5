using System.Globalization;
using System.Numerics;
using Copperhead.Engine.Input;

namespace Copperhead.App.Testing;

/// <summary>
/// A test's input as a text file, one step a line: "&lt;frame&gt; down|up &lt;Key&gt;" (an engine key name,
/// e.g. "10 down W", or a mouse button: MouseLeft, MouseRight, MouseMiddle) or "&lt;frame&gt; mouse &lt;dx&gt; &lt;dy&gt;"
/// (pixels, y downward). Frames count from 0, the first frame of the loop, or "&lt;frame&gt; click &lt;x&gt; &lt;y&gt;"
/// (the pointer goes to that window point, pixels from the top left, and the left button clicks there for
/// one frame), or "&lt;frame&gt; shot &lt;name&gt;.png" (that frame is saved as a picture beside the script). A line
/// "scene &lt;Name&gt;" waits for that scene to be shown; the frames of the lines after it count from its first
/// frame, so a script can play a level whatever the loading screen before it took. Blank lines and lines
/// starting with # are skipped.
/// </summary>
internal sealed class InputScript
{
    private InputScript(InputScriptStep[] steps)
    {
        Steps = steps;
    }

    /// <summary>The steps in frame order (lines of the same frame keep their file order).</summary>
    public InputScriptStep[] Steps { get; }

    public static bool TryLoad(string path, out InputScript? script, out string? problem)
    {
        script = null;
        if (!Copperhead.Engine.Core.SafeFile.TryReadText(path, out string text, out string? why))
        {
            problem = $"the input script \"{path}\" {why}";
            return false;
        }
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            lines[i] = lines[i].TrimEnd('\r');
        }
        return TryParse(lines, path, out script, out problem);
    }

    public static bool TryParse(string[] lines, string name, out InputScript? script, out string? problem)
    {
        script = null;
        problem = null;
        var steps = new List<InputScriptStep>();
        var sections = new List<int>();
        int section = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words[0] == "scene")
            {
                if (words.Length != 2)
                {
                    problem = $"the input script \"{name}\", line {i + 1} (\"{line}\"): \"scene\" takes one scene name, e.g. \"scene RiverCamp\"";
                    return false;
                }
                section++;
                steps.Add(new InputScriptStep(0, Key.None, false, Vector2.Zero, Scene: words[1]));
                sections.Add(section);
                continue;
            }
            if (!TryParseLine(line, out var step, out string? why))
            {
                problem = $"the input script \"{name}\", line {i + 1} (\"{line}\"): {why}";
                return false;
            }
            steps.Add(step);
            sections.Add(section);
        }
        // A stable sort within each part of the script: two steps of one frame happen in the order they were
        // written, and a scene line stays ahead of the steps that count from it.
        script = new InputScript(steps.Select((s, i) => (Step: s, Section: sections[i]))
            .OrderBy(p => p.Section).ThenBy(p => p.Step.Scene is null ? p.Step.Frame : -1).Select(p => p.Step).ToArray());
        return true;
    }

    private static bool TryParseLine(string line, out InputScriptStep step, out string? why)
    {
        step = default;
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
        {
            why = "a line starts with a frame number (0 or more), then down, up, mouse or click";
            return false;
        }
        switch (parts[1])
        {
            case "down" or "up":
                if (parts.Length != 3)
                {
                    why = $"\"{parts[1]}\" takes one key name, e.g. \"{frame} {parts[1]} W\"";
                    return false;
                }
                if (TryParseMouseButton(parts[2], out var button))
                {
                    step = new InputScriptStep(frame, Key.None, parts[1] == "down", Vector2.Zero, Button: button);
                    why = null;
                    return true;
                }
                if (!TryParseKey(parts[2], out var key))
                {
                    why = $"\"{parts[2]}\" is not a key name (names are the engine's: A-Z, Alpha0-Alpha9, Space, LeftShift, ..., or MouseLeft, MouseRight, MouseMiddle)";
                    return false;
                }
                step = new InputScriptStep(frame, key, parts[1] == "down", Vector2.Zero);
                why = null;
                return true;
            case "mouse":
                if (parts.Length != 4 || !TryParseFloat(parts[2], out float dx) || !TryParseFloat(parts[3], out float dy))
                {
                    why = $"\"mouse\" takes two numbers of pixels, e.g. \"{frame} mouse 12 -4\"";
                    return false;
                }
                step = new InputScriptStep(frame, Key.None, false, new Vector2(dx, dy));
                why = null;
                return true;
            case "shot":
                if (parts.Length != 3 || !IsPictureName(parts[2]))
                {
                    why = $"\"shot\" takes a file name ending in .png, without a folder, e.g. \"{frame} shot start.png\"";
                    return false;
                }
                step = new InputScriptStep(frame, Key.None, false, Vector2.Zero, Shot: parts[2]);
                why = null;
                return true;
            case "click":
                if (parts.Length != 4 || !TryParseFloat(parts[2], out float x) || !TryParseFloat(parts[3], out float y) || x < 0f || y < 0f)
                {
                    why = $"\"click\" takes a window point in pixels from the top left, e.g. \"{frame} click 320 240\"";
                    return false;
                }
                step = new InputScriptStep(frame, Key.None, false, new Vector2(x, y), Click: true);
                why = null;
                return true;
            default:
                why = $"\"{parts[1]}\" is not a step: use down, up, mouse, click or shot";
                return false;
        }
    }

    // A plain file name: the picture is saved beside the script and nowhere else.
    private static bool IsPictureName(string text) =>
        text.EndsWith(".png", StringComparison.OrdinalIgnoreCase) && text.Length > 4 && text.IndexOfAny(['/', '\\', ':']) < 0
        && text != ".." && !text.StartsWith('.') && text.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    private static bool TryParseMouseButton(string text, out MouseButton button)
    {
        switch (text)
        {
            case "MouseLeft":
                button = MouseButton.Left;
                return true;
            case "MouseRight":
                button = MouseButton.Right;
                return true;
            case "MouseMiddle":
                button = MouseButton.Middle;
                return true;
            default:
                button = MouseButton.Left;
                return false;
        }
    }

    private static bool TryParseKey(string text, out Key key)
    {
        // Enum.TryParse also takes numbers and comma lists; only a plain name is a key here.
        key = Key.None;
        return text.Length > 0 && char.IsLetter(text[0]) && !text.Contains(',')
            && Enum.TryParse(text, ignoreCase: false, out key) && key != Key.None && Enum.IsDefined(key);
    }

    private static bool TryParseFloat(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
