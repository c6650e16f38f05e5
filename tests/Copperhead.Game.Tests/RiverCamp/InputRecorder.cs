using System.Globalization;
using System.Numerics;
using System.Text;
using Copperhead.Engine.Input;
using Copperhead.Game.Bot;

namespace Copperhead.Game.Tests.RiverCamp;

/// <summary>
/// The keyboard and mouse of a headless run, as a person works them: keys and mouse buttons go down and up,
/// the mouse moves, a click lands on a point. Every change is also written down as the app's input script
/// ("12 down W", "12 mouse 3.5 -1", "40 click 320 200"), so the window can play the same run again.
/// </summary>
internal sealed class InputRecorder : IBotHands
{
    private readonly ScriptedInputBackend _input;
    private readonly StringBuilder _script = new();
    private readonly HashSet<Key> _keys = new();
    private bool _left;

    public InputRecorder(ScriptedInputBackend input)
    {
        _input = input;
    }

    /// <summary>The frame the next inputs belong to (the count of frames stepped so far).</summary>
    public int Frame { get; private set; }

    /// <summary>The input script so far.</summary>
    public string Script => _script.ToString();

    /// <summary>Counts a stepped frame.</summary>
    public void Stepped() => Frame++;

    public void Hold(Key key, bool down)
    {
        if (down == _keys.Contains(key))
        {
            return;
        }
        if (down)
        {
            _keys.Add(key);
        }
        else
        {
            _keys.Remove(key);
        }
        _input.SetKey(key, down);
        Line($"{(down ? "down" : "up")} {key}");
    }

    /// <summary>A key pressed and let go within this frame.</summary>
    public void Tap(Key key)
    {
        _input.Tap(key);
        Line($"down {key}");
        Line($"up {key}");
    }

    public void HoldLeftButton(bool down)
    {
        if (down == _left)
        {
            return;
        }
        _left = down;
        _input.SetMouseButton(MouseButton.Left, down);
        Line($"{(down ? "down" : "up")} MouseLeft");
    }

    public void Move(Vector2 pixels)
    {
        if (pixels == Vector2.Zero)
        {
            return;
        }
        _input.SetMouseDelta(pixels);
        Line($"mouse {Number(pixels.X)} {Number(pixels.Y)}");
    }

    public void Click(Vector2 at)
    {
        _input.SetMousePosition(at);
        _input.Tap(MouseButton.Left);
        Line($"click {Number(at.X)} {Number(at.Y)}");
    }

    /// <summary>A screenshot of this frame in the window's replay.</summary>
    public void Shot(string name) => Line($"shot {name}");

    public void Comment(string text) => _script.Append("# ").Append(text).Append('\n');

    private void Line(string step) => _script.Append(Frame.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(step).Append('\n');

    // The shortest text that reads back as the same float.
    private static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);
}
