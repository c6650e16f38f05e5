using System.Globalization;
using Copperhead.Engine.Input;

namespace Copperhead.Game.Player;

/// <summary>
/// A line that names the keys bound to actions ("Press {0} to drive the jeep"), made again only when the
/// bindings change, so a prompt drawn every frame allocates nothing. With the keys the game ships with it
/// reads exactly as the format does with those keys put in.
/// </summary>
public sealed class KeyHint
{
    private readonly string _format;
    private readonly string[] _actions;
    private readonly string[] _keys;
    private InputLayer? _madeFor;
    private int _madeAt = -1;
    private string _text = "";

    /// <summary>A line of <paramref name="format"/> with {0}, {1}, ... standing for the keys of <paramref name="actions"/>.</summary>
    public KeyHint(string format, params string[] actions)
    {
        _format = format;
        _actions = actions;
        _keys = new string[actions.Length];
    }

    /// <summary>A text put into a format as it stands: its braces are not places for keys.</summary>
    public static string Literal(string text) => text.Replace("{", "{{", StringComparison.Ordinal).Replace("}", "}}", StringComparison.Ordinal);

    /// <summary>The line with the keys in force.</summary>
    public string Text
    {
        get
        {
            var input = Input.Current;
            if (!ReferenceEquals(input, _madeFor) || input.BindingsVersion != _madeAt)
            {
                _madeFor = input;
                _madeAt = input.BindingsVersion;
                for (int i = 0; i < _actions.Length; i++)
                {
                    _keys[i] = PlayerBindings.KeyOf(input, _actions[i]);
                }
                _text = string.Format(CultureInfo.InvariantCulture, _format, _keys);
            }
            return _text;
        }
    }
}
