using Copperhead.Engine.Core;
using Copperhead.Engine.Services;

namespace Copperhead.Engine.Input;

// The player's own bindings: every named button and every keyed direction of an axis ("Horizontal+",
// "Horizontal-") can be given another key, mouse button or gamepad button. A control holds one action:
// taking one that another action has swaps the two, or is refused when the other could not take the
// action's control in return. What differs from the bindings file is kept in the settings store under
// "input.<action>" and read back at the first frame.
public sealed partial class InputLayer
{
    /// <summary>The settings store keeps an action's controls under this prefix and the action's name.</summary>
    public const string BindingKeyPrefix = "input.";

    private readonly AxisBinding[] _defaultAxes;
    private readonly ButtonBinding[] _defaultButtons;
    private readonly string[] _actions;
    private bool _storedBindingsRead;

    /// <summary>The actions a player may rebind: the buttons by name, then the keyed axis directions ("Vertical+").</summary>
    public IReadOnlyList<string> BindableActions => _actions;

    /// <summary>Goes up by one whenever a binding changes, so texts made from the bindings know to be made again.</summary>
    public int BindingsVersion { get; private set; }

    /// <summary>How messages name an action (the game's words for "motor" or "Vertical+"); the action's own name by default.</summary>
    public Func<string, string> DescribeAction { get; set; } = action => action;

    /// <summary>The controls of <paramref name="action"/> in force, the primary key or mouse button first; empty for an unknown action.</summary>
    public IReadOnlyList<InputControl> GetControls(string action)
    {
        int index = Array.IndexOf(_actions, action);
        return index < 0 ? [] : ControlsOf(index);
    }

    /// <summary>The first key or mouse button (or, with <paramref name="gamepad"/>, gamepad button) of the action, if it has one.</summary>
    public InputControl? GetPrimaryControl(string action, bool gamepad = false)
    {
        foreach (var control in GetControls(action))
        {
            if (control.IsGamepad == gamepad)
            {
                return control;
            }
        }
        return null;
    }

    /// <summary>
    /// Makes <paramref name="control"/> the primary control of its kind (desk or gamepad) for
    /// <paramref name="action"/>. A control that another action holds is swapped with this action's
    /// primary one, or refused when there is none to give or the other action cannot take it (an axis
    /// direction takes keys only). A key in <paramref name="reserved"/> (keys the game reads for itself,
    /// with what for) is refused. The bindings in force are written to the settings store.
    /// </summary>
    public RebindResult Rebind(string action, InputControl control, IReadOnlyDictionary<Key, string>? reserved = null)
    {
        int target = Array.IndexOf(_actions, action);
        if (target < 0)
        {
            return new RebindResult(false, $"There is no action \"{action}\" to bind");
        }
        if (control.Kind == InputControlKind.Key && reserved is not null && reserved.TryGetValue(control.Key, out string? useOf))
        {
            return new RebindResult(false, $"{control.DisplayName} is kept for {useOf}");
        }
        if (!Accepts(target, control))
        {
            return new RebindResult(false, $"{DescribeAction(action)} takes keys only");
        }
        var mine = ControlsOf(target);
        int mineAt = mine.IndexOf(control);
        int primaryAt = mine.FindIndex(c => c.IsGamepad == control.IsGamepad);
        if (mineAt >= 0 && mineAt == primaryAt)
        {
            return new RebindResult(true, "");
        }
        string message = "";
        int other = FindHolder(control, target);
        if (other >= 0)
        {
            if (primaryAt < 0 || !Accepts(other, mine[primaryAt]))
            {
                return new RebindResult(false, $"{control.DisplayName} is already bound to {DescribeAction(_actions[other])}");
            }
            var theirs = ControlsOf(other);
            theirs[theirs.IndexOf(control)] = mine[primaryAt];
            SetControls(other, Distinct(theirs));
            message = $"{DescribeAction(_actions[other])} is now on {mine[primaryAt].DisplayName}";
        }
        if (mineAt >= 0)
        {
            mine.RemoveAt(mineAt);
            primaryAt = mine.FindIndex(c => c.IsGamepad == control.IsGamepad);
        }
        if (primaryAt >= 0 && mineAt < 0)
        {
            mine[primaryAt] = control;
        }
        else
        {
            mine.Insert(primaryAt >= 0 ? primaryAt : control.IsGamepad ? mine.Count : 0, control);
        }
        SetControls(target, Distinct(mine));
        StoreBindings();
        return new RebindResult(true, message);
    }

    /// <summary>Every action back to the bindings file's controls; the stored overrides are removed.</summary>
    public void ResetBindings()
    {
        _defaultAxes.CopyTo(_axes, 0);
        _defaultButtons.CopyTo(_buttons, 0);
        BindingsVersion++;
        StoreBindings();
    }

    // The overrides in the store of the layer's engine, read at the first frame it polls there. A value
    // that names no control, or one the action cannot take, leaves that action as the file binds it.
    private void ReadStoredBindings()
    {
        if (_engine is not { } engine)
        {
            return;
        }
        _storedBindingsRead = true;
        var store = engine.Settings;
        for (int i = 0; i < _actions.Length; i++)
        {
            string key = BindingKeyPrefix + _actions[i];
            if (!store.HasKey(key))
            {
                continue;
            }
            string text = store.GetString(key, "");
            if (TryParseControls(i, text, out var controls))
            {
                SetControls(i, controls);
            }
            else
            {
                Log.WriteTo(_engine?.Log, LogLevel.Warning, $"Input: the setting \"{key}\" holds \"{text}\", which is not a list of controls for it; {_actions[i]} keeps the controls of the bindings file");
            }
        }
    }

    private bool TryParseControls(int action, string text, out List<InputControl> controls)
    {
        controls = [];
        foreach (string part in text.Split(','))
        {
            if (!InputControl.TryParse(part, out var control) || !Accepts(action, control))
            {
                return false;
            }
            controls.Add(control);
        }
        controls = Distinct(controls);
        return controls.Count > 0;
    }

    private void StoreBindings()
    {
        if (_engine is not { } engine)
        {
            return;
        }
        var store = engine.Settings;
        for (int i = 0; i < _actions.Length; i++)
        {
            string key = BindingKeyPrefix + _actions[i];
            var now = ControlsOf(i);
            if (now.SequenceEqual(DefaultControlsOf(i)))
            {
                if (store.HasKey(key))
                {
                    store.DeleteKey(key);
                }
            }
            else
            {
                store.SetString(key, string.Join(",", now.Select(c => c.Text)));
            }
        }
    }

    private string[] ListActions()
    {
        var actions = new List<string>();
        foreach (var button in _buttons)
        {
            actions.Add(button.Name);
        }
        foreach (var axis in _axes)
        {
            if (axis.PositiveKeys.Length > 0 || axis.NegativeKeys.Length > 0)
            {
                actions.Add(axis.Name + "+");
                actions.Add(axis.Name + "-");
            }
        }
        return [.. actions];
    }

    // Which binding an action is: a button's index, or an axis's index and direction.
    private (int Button, int Axis, bool Positive) Locate(int action)
    {
        string name = _actions[action];
        if (action < _buttons.Length)
        {
            return (action, -1, false);
        }
        string axis = name[..^1];
        return (-1, _axisIndex[axis], name[^1] == '+');
    }

    private bool Accepts(int action, InputControl control) =>
        Locate(action).Button >= 0 || control.Kind == InputControlKind.Key;

    private int FindHolder(InputControl control, int except)
    {
        for (int i = 0; i < _actions.Length; i++)
        {
            if (i != except && ControlsOf(i).Contains(control))
            {
                return i;
            }
        }
        return -1;
    }

    private List<InputControl> ControlsOf(int action) => ControlsIn(action, _buttons, _axes);

    private List<InputControl> DefaultControlsOf(int action) => ControlsIn(action, _defaultButtons, _defaultAxes);

    private List<InputControl> ControlsIn(int action, ButtonBinding[] buttons, AxisBinding[] axes)
    {
        var (button, axis, positive) = Locate(action);
        var list = new List<InputControl>();
        if (button >= 0)
        {
            var b = buttons[button];
            list.AddRange(b.Keys.Select(InputControl.Of));
            list.AddRange(b.MouseButtons.Select(InputControl.Of));
            list.AddRange(b.GamepadButtons.Select(InputControl.Of));
            return list;
        }
        var a = axes[axis];
        list.AddRange((positive ? a.PositiveKeys : a.NegativeKeys).Select(InputControl.Of));
        return list;
    }

    // Desk controls before gamepad ones, each in the order given.
    private void SetControls(int action, List<InputControl> controls)
    {
        var (button, axis, positive) = Locate(action);
        var keys = controls.Where(c => c.Kind == InputControlKind.Key).Select(c => c.Key).ToArray();
        if (button >= 0)
        {
            var b = _buttons[button];
            _buttons[button] = new ButtonBinding
            {
                Name = b.Name,
                Keys = keys,
                MouseButtons = controls.Where(c => c.Kind == InputControlKind.Mouse).Select(c => c.MouseButton).ToArray(),
                GamepadButtons = controls.Where(c => c.IsGamepad).Select(c => c.GamepadButton).ToArray(),
                PressWhileHeld = b.PressWhileHeld,
            };
            // A control already held when it is bound (the very key that bound it) is no press of the
            // action: the flashlight must not switch on because its new key was pressed in the options.
            bool held = IsHeld(_buttons[button]);
            _named[button] = held;
            _namedBefore[button] = held;
        }
        else
        {
            var a = _axes[axis];
            _axes[axis] = a.WithKeys(positive ? keys : a.PositiveKeys, positive ? a.NegativeKeys : keys);
        }
        BindingsVersion++;
    }

    private static List<InputControl> Distinct(List<InputControl> controls) => controls.Distinct().ToList();
}
