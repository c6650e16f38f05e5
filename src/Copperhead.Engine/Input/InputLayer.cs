using System.Numerics;
using Copperhead.Engine.Core;
using Copperhead.Engine.Math;
using Copperhead.Engine.Services;

namespace Copperhead.Engine.Input;

/// <summary>
/// The game's view of its input devices for one frame: keys, mouse buttons, named buttons with
/// pressed-this-frame and released-this-frame reports, and named axes. <see cref="Update"/> runs once at
/// the very start of each frame; every query then answers for that frame. Queries allocate nothing.
/// </summary>
public sealed partial class InputLayer : IInputSystem
{
    /// <summary>How many <see cref="Key"/> values there are (they run from 0 without gaps).</summary>
    internal static readonly int KeyCount = CountKeys();

    private const int MouseButtonCount = 3;

    /// <summary>
    /// The settings store's key for a factor on the mouse's look speed: 1 (or no value) moves the look
    /// axes as the bindings say, 2 twice as fast. Values outside 0.05..20 are ignored with a warning.
    /// </summary>
    public const string MouseSensitivityKey = "mouseSensitivity";

    /// <summary>The smallest factor on the mouse's look speed that the settings store may hold.</summary>
    public const float MinimumMouseSensitivity = 0.05f;

    /// <summary>The largest factor on the mouse's look speed that the settings store may hold.</summary>
    public const float MaximumMouseSensitivity = 20f;

    /// <summary>
    /// The settings store's key for a factor on the gamepad's look speed (the sticks feeding the look axes),
    /// kept within the same range as the mouse's.
    /// </summary>
    public const string GamepadSensitivityKey = "gamepadSensitivity";

    private const int GamepadButtonCount = 16;

    private readonly IInputBackend _backend;
    // The engine the layer was installed in: its settings store holds the player's bindings and speeds.
    internal EngineLoop? _engine;
    // The bindings in force: the player may rebind them (InputLayer.Rebinding.cs).
    private readonly AxisBinding[] _axes;
    private readonly ButtonBinding[] _buttons;
    private readonly Dictionary<string, int> _axisIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _buttonIndex = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unknownAxes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unknownButtons = new(StringComparer.Ordinal);
    private readonly GamepadKey[] _gamepadKeys;

    private bool[] _keys = new bool[KeyCount];
    private bool[] _keysBefore = new bool[KeyCount];
    private bool[] _mouse = new bool[MouseButtonCount];
    private bool[] _mouseBefore = new bool[MouseButtonCount];
    private bool[] _named;
    private bool[] _namedBefore;
    private readonly float[] _smoothedKeys;
    private readonly float[] _axisValue;
    private readonly float[] _axisRaw;
    private bool _gamepad;
    private float _mouseFactor = 1f;
    private float _refusedMouseFactor = float.NaN;
    private float _padFactor = 1f;
    private float _refusedPadFactor = float.NaN;
    private bool[] _pad = new bool[GamepadButtonCount];
    private bool[] _padBefore = new bool[GamepadButtonCount];
    // Keys a menu has answered this frame: nothing else sees them go down.
    private readonly bool[] _consumed = new bool[KeyCount];

    /// <summary>An input layer reading <paramref name="backend"/> through <paramref name="bindings"/>.</summary>
    public InputLayer(IInputBackend backend, InputBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(backend);
        ArgumentNullException.ThrowIfNull(bindings);
        _backend = backend;
        _axes = [.. bindings.Axes];
        _buttons = [.. bindings.Buttons];
        _gamepadKeys = [.. bindings.GamepadKeys];
        for (int i = 0; i < _axes.Length; i++)
        {
            _axisIndex.Add(_axes[i].Name, i);
        }

        for (int i = 0; i < _buttons.Length; i++)
        {
            _buttonIndex.Add(_buttons[i].Name, i);
        }

        _named = new bool[_buttons.Length];
        _namedBefore = new bool[_buttons.Length];
        _smoothedKeys = new float[_axes.Length];
        _axisValue = new float[_axes.Length];
        _axisRaw = new float[_axes.Length];
        _defaultAxes = [.. _axes];
        _defaultButtons = [.. _buttons];
        _actions = ListActions();
    }

    /// <summary>The device backend this layer polls.</summary>
    public IInputBackend Backend => _backend;

    /// <summary>
    /// While set, every poll also writes down what the backend reported and the frame's real time, so
    /// the run can be played again through a <see cref="DemoPlaybackBackend"/>.
    /// </summary>
    public DemoRecorder? Recorder { get; set; }

    /// <summary>
    /// Forgets what the last frame held (keys, buttons, the keyboard's smoothing of the axes), so the next
    /// frame reads as the first of a fresh layer: a recorded run and its replay start from the same state.
    /// </summary>
    public void ResetState()
    {
        Array.Clear(_keys);
        Array.Clear(_mouse);
        Array.Clear(_named);
        Array.Clear(_smoothedKeys);
        Array.Clear(_axisValue);
        Array.Clear(_axisRaw);
        MouseDelta = Vector2.Zero;
        MouseScrollDelta = Vector2.Zero;
    }

    /// <summary>The pointer in window pixels, origin at the top left, y downward.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>The pointer's motion in pixels during this frame (y downward).</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>The wheel's motion during this frame: y positive away from the user, x to the right.</summary>
    public Vector2 MouseScrollDelta { get; private set; }

    /// <summary>Whether the pointer is held at the window's centre for mouse look.</summary>
    public bool CursorLocked
    {
        get => _backend.CursorLocked;
        set => _backend.CursorLocked = value;
    }

    /// <summary>Whether the pointer is drawn.</summary>
    public bool CursorVisible
    {
        get => _backend.CursorVisible;
        set => _backend.CursorVisible = value;
    }

    /// <summary>
    /// Takes this frame's input: polls the backend, works out what went down and up since the last frame,
    /// and moves the smoothed axes by <paramref name="unscaledDeltaTime"/> (real seconds, so smoothing
    /// runs on while the game is paused or slowed).
    /// </summary>
    void IInputSystem.Poll(float realElapsed) => Update(realElapsed);

    /// <summary>
    /// Takes this frame's input (see <see cref="IInputSystem.Poll"/>): polls the backend, works out what
    /// went down and up since the last frame, and moves the smoothed axes by <paramref name="unscaledDeltaTime"/>.
    /// </summary>
    public void Update(float unscaledDeltaTime)
    {
        float dt = unscaledDeltaTime > 0f ? unscaledDeltaTime : 0f;
        _backend.Poll();
        if (!_storedBindingsRead)
        {
            ReadStoredBindings();
        }
        Array.Clear(_consumed);
        Recorder?.Capture(_backend, dt);

        (_keys, _keysBefore) = (_keysBefore, _keys);
        for (int i = 1; i < KeyCount; i++)
        {
            _keys[i] = _backend.IsKeyDown((Key)i);
        }

        (_mouse, _mouseBefore) = (_mouseBefore, _mouse);
        for (int i = 0; i < MouseButtonCount; i++)
        {
            _mouse[i] = _backend.IsMouseButtonDown((MouseButton)i);
        }

        _gamepad = _backend.IsGamepadConnected;
        (_pad, _padBefore) = (_padBefore, _pad);
        for (int i = 0; i < GamepadButtonCount; i++)
        {
            _pad[i] = _gamepad && _backend.IsGamepadButtonDown((GamepadButton)i);
        }
        if (_gamepad)
        {
            foreach (var alias in _gamepadKeys)
            {
                if ((uint)alias.Key < (uint)KeyCount && _backend.IsGamepadButtonDown(alias.Button))
                {
                    _keys[(int)alias.Key] = true;
                }
            }
        }

        MousePosition = _backend.MousePosition;
        MouseDelta = _backend.MouseDelta;
        MouseScrollDelta = _backend.WheelDelta;
        _mouseFactor = ReadFactor(MouseSensitivityKey, ref _refusedMouseFactor, "mouse");
        _padFactor = ReadFactor(GamepadSensitivityKey, ref _refusedPadFactor, "gamepad's look");

        (_named, _namedBefore) = (_namedBefore, _named);
        for (int i = 0; i < _buttons.Length; i++)
        {
            _named[i] = IsHeld(_buttons[i]);
        }

        for (int i = 0; i < _axes.Length; i++)
        {
            UpdateAxis(i, dt);
        }
    }

    /// <summary>The named axis, with keyboard smoothing where the axis has it; 0 for an unknown name.</summary>
    public float GetAxis(string name)
    {
        int index = FindAxis(name);
        return index < 0 ? 0f : _axisValue[index];
    }

    /// <summary>The named axis without keyboard smoothing: keys give exactly -1, 0 or 1; 0 for an unknown name.</summary>
    public float GetAxisRaw(string name)
    {
        int index = FindAxis(name);
        return index < 0 ? 0f : _axisRaw[index];
    }

    /// <summary>True while the named button is held; false for an unknown name.</summary>
    public bool GetButton(string name)
    {
        int index = FindButton(name);
        return index >= 0 && _named[index];
    }

    /// <summary>
    /// True only in the frame in which the named button went down; for a button bound with
    /// <see cref="ButtonBinding.PressWhileHeld"/>, in every frame it is held.
    /// </summary>
    public bool GetButtonDown(string name)
    {
        int index = FindButton(name);
        return index >= 0 && _named[index] && (!_namedBefore[index] || _buttons[index].PressWhileHeld);
    }

    /// <summary>True only in the frame in which the named button was let go.</summary>
    public bool GetButtonUp(string name)
    {
        int index = FindButton(name);
        return index >= 0 && !_named[index] && _namedBefore[index];
    }

    /// <summary>True while the key is held.</summary>
    public bool GetKey(Key key) => IsValid(key) && _keys[(int)key];

    /// <summary>True only in the frame in which the key went down (and no menu answered it already).</summary>
    public bool GetKeyDown(Key key) => IsValid(key) && _keys[(int)key] && !_keysBefore[(int)key] && !_consumed[(int)key];

    /// <summary>
    /// Answers a key's press for the rest of this frame: <see cref="GetKeyDown"/> reports it to no one after
    /// this, so the Escape that closes a menu does not also open the exit question behind it.
    /// </summary>
    public void ConsumeKey(Key key)
    {
        if (IsValid(key))
        {
            _consumed[(int)key] = true;
        }
    }

    /// <summary>True only in the frame in which the gamepad button went down.</summary>
    public bool GetGamepadButtonDown(GamepadButton button) =>
        (uint)button < GamepadButtonCount && _pad[(int)button] && !_padBefore[(int)button];

    /// <summary>
    /// The first key, mouse button or gamepad button that went down this frame, for a menu waiting for the
    /// player to press what an action should be bound to.
    /// </summary>
    public bool TryGetPressedControl(out InputControl control)
    {
        // The pad first: its buttons that stand for keys press those keys too, and the button is what the player pressed.
        for (int i = 0; i < GamepadButtonCount; i++)
        {
            if (_pad[i] && !_padBefore[i])
            {
                control = InputControl.Of((GamepadButton)i);
                return true;
            }
        }
        for (int i = 1; i < KeyCount; i++)
        {
            if (_keys[i] && !_keysBefore[i])
            {
                control = InputControl.Of((Key)i);
                return true;
            }
        }
        for (int i = 0; i < MouseButtonCount; i++)
        {
            if (_mouse[i] && !_mouseBefore[i])
            {
                control = InputControl.Of((MouseButton)i);
                return true;
            }
        }
        control = default;
        return false;
    }

    /// <summary>True only in the frame in which the key was let go.</summary>
    public bool GetKeyUp(Key key) => IsValid(key) && !_keys[(int)key] && _keysBefore[(int)key];

    /// <summary>True while mouse button <paramref name="button"/> (0 left, 1 right, 2 middle) is held.</summary>
    public bool GetMouseButton(int button) => (uint)button < MouseButtonCount && _mouse[button];

    /// <summary>True only in the frame in which the mouse button went down.</summary>
    public bool GetMouseButtonDown(int button) => (uint)button < MouseButtonCount && _mouse[button] && !_mouseBefore[button];

    /// <summary>True only in the frame in which the mouse button was let go.</summary>
    public bool GetMouseButtonUp(int button) => (uint)button < MouseButtonCount && !_mouse[button] && _mouseBefore[button];

    private bool IsHeld(ButtonBinding binding)
    {
        if (AnyDown(binding.Keys))
        {
            return true;
        }

        foreach (MouseButton button in binding.MouseButtons)
        {
            if ((uint)button < MouseButtonCount && _mouse[(int)button])
            {
                return true;
            }
        }

        if (_gamepad)
        {
            foreach (GamepadButton button in binding.GamepadButtons)
            {
                if (_backend.IsGamepadButtonDown(button))
                {
                    return true;
                }
            }
        }

        return _backend.TryGetVirtualButton(binding.Name, out bool down) && down;
    }

    private void UpdateAxis(int index, float dt)
    {
        AxisBinding axis = _axes[index];
        float target = (AnyDown(axis.PositiveKeys) ? 1f : 0f) - (AnyDown(axis.NegativeKeys) ? 1f : 0f);
        float keys = axis.IsSmoothed ? Smooth(axis, _smoothedKeys[index], target, dt) : target;
        _smoothedKeys[index] = keys;

        float devices = Furthest(MouseContribution(axis), GamepadContribution(axis));
        _axisValue[index] = Furthest(keys, devices);
        _axisRaw[index] = Furthest(target, devices);

        // A value held by an on-screen control or a script stands in for the devices while it is there.
        if (_backend.TryGetVirtualAxis(axis.Name, out float held))
        {
            _axisValue[index] = held;
            _axisRaw[index] = held;
        }
    }

    // Keys glide toward their target at the sensitivity and back to rest at the gravity, like a stick
    // being pushed and let go; snapping drops to 0 first when the direction reverses.
    private static float Smooth(AxisBinding axis, float current, float target, float dt)
    {
        if (target == 0f)
        {
            return VectorMath.MoveTowards(current, 0f, axis.Gravity * dt);
        }

        if (axis.Snap && current != 0f && MathF.Sign(current) != MathF.Sign(target))
        {
            current = 0f;
        }

        return VectorMath.MoveTowards(current, target, axis.Sensitivity * dt);
    }

    private float MouseContribution(AxisBinding axis)
    {
        bool motion = axis.Mouse is MouseAxis.X or MouseAxis.Y;
        if (motion && axis.OnlyWhileLocked && !_backend.CursorLocked)
        {
            return 0f;
        }

        float value = axis.Mouse switch
        {
            MouseAxis.X => MouseDelta.X,
            MouseAxis.Y => -MouseDelta.Y,
            MouseAxis.Wheel => MouseScrollDelta.Y,
            _ => 0f,
        };
        value *= axis.MouseSensitivity;
        if (motion)
        {
            value *= _mouseFactor;
        }

        return axis.Invert ? -value : value;
    }

    // The player's own speed for the mouse (or the pad's look), kept in the settings store; a value that
    // would freeze or spin the view is refused (and named once) rather than played.
    private float ReadFactor(string key, ref float refused, string what)
    {
        float factor = _engine?.Settings.GetFloat(key, 1f) ?? 1f;
        if (factor >= MinimumMouseSensitivity && factor <= MaximumMouseSensitivity)
        {
            return factor;
        }

        if (!factor.Equals(refused))
        {
            refused = factor;
            Log.WriteTo(_engine?.Log, LogLevel.Warning, $"Input: the setting \"{key}\" is {factor}, outside {MinimumMouseSensitivity}..{MaximumMouseSensitivity}; the {what} moves at 1");
        }

        return 1f;
    }

    private float GamepadContribution(AxisBinding axis)
    {
        if (!_gamepad || axis.Gamepad is not GamepadAxis stick)
        {
            return 0f;
        }

        float value = _backend.GetGamepadAxis(stick);
        if (MathF.Abs(value) < axis.DeadZone)
        {
            return 0f;
        }

        value *= axis.GamepadSensitivity;
        // The sticks that stand in for the mouse's look take the player's own look speed for the pad.
        if (axis.Mouse is MouseAxis.X or MouseAxis.Y)
        {
            value *= _padFactor;
        }
        return axis.Invert ? -value : value;
    }

    private bool AnyDown(Key[] keys)
    {
        foreach (Key key in keys)
        {
            if (IsValid(key) && _keys[(int)key])
            {
                return true;
            }
        }

        return false;
    }

    private static float Furthest(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    private int FindAxis(string name)
    {
        name ??= string.Empty;
        if (_axisIndex.TryGetValue(name, out int index))
        {
            return index;
        }

        if (_unknownAxes.Add(name))
        {
            Log.WriteTo(_engine?.Log, LogLevel.Error, $"Input: no axis named \"{name}\" is set up; it reads as 0");
        }

        return -1;
    }

    private int FindButton(string name)
    {
        name ??= string.Empty;
        if (_buttonIndex.TryGetValue(name, out int index))
        {
            return index;
        }

        if (_unknownButtons.Add(name))
        {
            Log.WriteTo(_engine?.Log, LogLevel.Error, $"Input: no button named \"{name}\" is set up; it reads as not pressed");
        }

        return -1;
    }

    private static bool IsValid(Key key) => key != Key.None && (uint)key < (uint)KeyCount;

    private static int CountKeys()
    {
        int highest = 0;
        foreach (Key key in Enum.GetValues<Key>())
        {
            highest = System.Math.Max(highest, (int)key);
        }

        return highest + 1;
    }
}
