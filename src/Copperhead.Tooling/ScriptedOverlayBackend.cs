using System.Numerics;
using Copperhead.Engine.Input;
using EngineGamepadAxis = Copperhead.Engine.Input.GamepadAxis;
using EngineGamepadButton = Copperhead.Engine.Input.GamepadButton;
using EngineMouseButton = Copperhead.Engine.Input.MouseButton;

namespace Copperhead.App.Testing;

/// <summary>
/// The real devices with an input script laid over them, for window tests: a scripted key or mouse button
/// is down while the script holds it or the device does, and the script's mouse motion adds to the real
/// one. Each poll is one frame of the script; a key pressed and let go in the same frame is down for that frame.
/// A scripted click puts the pointer at its point (where it then stays) with the left button down for
/// that one frame. A scene step holds the script until that scene is shown; later frames count from there.
/// </summary>
internal sealed class ScriptedOverlayBackend : IInputBackend
{
    private readonly IInputBackend _devices;
    private readonly InputScriptStep[] _steps;
    private readonly bool[] _held;
    private readonly bool[] _tapped;
    private readonly bool[] _buttonHeld = new bool[3];
    private readonly bool[] _buttonTapped = new bool[3];
    private readonly Func<string?> _activeScene;
    private int _next;
    private int _frame;
    private int _sectionStart;
    private Vector2 _scriptedMouse;
    private Vector2? _pointer;
    private bool _clicking;

    public ScriptedOverlayBackend(IInputBackend devices, InputScript script, Func<string?>? activeScene = null)
    {
        _devices = devices;
        _activeScene = activeScene ?? (() => null);
        _steps = script.Steps;
        int keys = Enum.GetValues<Key>().Length;
        _held = new bool[keys];
        _tapped = new bool[keys];
    }

    /// <summary>Saves the frame being made under a file name (the script's "shot" steps).</summary>
    public Action<string>? Capture { get; set; }

    public Vector2 MousePosition => _pointer ?? _devices.MousePosition;

    public Vector2 MouseDelta => _devices.MouseDelta + _scriptedMouse;

    public Vector2 WheelDelta => _devices.WheelDelta;

    public bool IsGamepadConnected => _devices.IsGamepadConnected;

    public bool CursorLocked
    {
        get => _devices.CursorLocked;
        set => _devices.CursorLocked = value;
    }

    public bool CursorVisible
    {
        get => _devices.CursorVisible;
        set => _devices.CursorVisible = value;
    }

    public void Poll()
    {
        _devices.Poll();
        Array.Clear(_tapped);
        Array.Clear(_buttonTapped);
        _scriptedMouse = Vector2.Zero;
        _clicking = false;
        while (_next < _steps.Length)
        {
            var step = _steps[_next];
            if (step.Scene is { } scene)
            {
                if (_activeScene() != scene)
                {
                    break;
                }
                _sectionStart = _frame;
                _next++;
                continue;
            }
            if (step.Frame > _frame - _sectionStart)
            {
                break;
            }
            Apply(step);
            _next++;
        }
        _frame++;
    }

    private void Apply(in InputScriptStep step)
    {
        if (step.Shot is { } shot)
        {
            Capture?.Invoke(shot);
            return;
        }
        if (step.Click)
        {
            _pointer = step.MouseDelta;
            _clicking = true;
            return;
        }
        if (step.IsMouse)
        {
            _scriptedMouse += step.MouseDelta;
            return;
        }
        if (step.Button is { } button)
        {
            _buttonHeld[(int)button] = step.Down;
            _buttonTapped[(int)button] |= step.Down;
            return;
        }
        int i = (int)step.Key;
        _held[i] = step.Down;
        _tapped[i] |= step.Down;
    }

    public bool IsKeyDown(Key key)
    {
        int i = (int)key;
        return _devices.IsKeyDown(key) || ((uint)i < (uint)_held.Length && (_held[i] || _tapped[i]));
    }

    public bool IsMouseButtonDown(EngineMouseButton button)
    {
        int i = (int)button;
        return _devices.IsMouseButtonDown(button) || (_clicking && button == EngineMouseButton.Left)
            || ((uint)i < (uint)_buttonHeld.Length && (_buttonHeld[i] || _buttonTapped[i]));
    }

    public bool IsGamepadButtonDown(EngineGamepadButton button) => _devices.IsGamepadButtonDown(button);

    public float GetGamepadAxis(EngineGamepadAxis axis) => _devices.GetGamepadAxis(axis);
}
