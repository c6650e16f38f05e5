using System.Numerics;

namespace Copperhead.Engine.Input;

/// <summary>
/// A backend driven by code, for tests, benchmarks and on-screen controls. Changes become visible to
/// the input layer at its next poll, as a real device's would: hold keys and buttons with Press/Release,
/// give a key a one-frame tap with Tap, set the mouse motion and wheel for the next frame, and hold
/// values on named axes and buttons directly.
/// </summary>
public sealed class ScriptedInputBackend : IInputBackend
{
    private static readonly int KeyCount = InputLayer.KeyCount;
    private const int MouseButtonCount = 3;
    private static readonly int GamepadButtonCount = Enum.GetValues<GamepadButton>().Length;
    private static readonly int GamepadAxisCount = Enum.GetValues<GamepadAxis>().Length;

    private readonly bool[] _keysHeld = new bool[KeyCount];
    private readonly bool[] _keysTapped = new bool[KeyCount];
    private readonly bool[] _keysNow = new bool[KeyCount];
    private readonly bool[] _mouseHeld = new bool[MouseButtonCount];
    private readonly bool[] _mouseTapped = new bool[MouseButtonCount];
    private readonly bool[] _mouseNow = new bool[MouseButtonCount];
    private readonly bool[] _padHeld = new bool[GamepadButtonCount];
    private readonly bool[] _padNow = new bool[GamepadButtonCount];
    private readonly float[] _padAxes = new float[GamepadAxisCount];
    private readonly float[] _padAxesNow = new float[GamepadAxisCount];
    private readonly Dictionary<string, float> _virtualAxes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _virtualButtons = new(StringComparer.Ordinal);

    private Vector2 _pendingMouseDelta;
    private Vector2 _pendingWheel;
    private Vector2 _pendingMousePosition;

    /// <inheritdoc/>
    public Vector2 MousePosition { get; private set; }

    /// <inheritdoc/>
    public Vector2 MouseDelta { get; private set; }

    /// <inheritdoc/>
    public Vector2 WheelDelta { get; private set; }

    /// <inheritdoc/>
    public bool IsGamepadConnected { get; private set; }

    /// <summary>Whether the scripted gamepad is plugged in (from the next poll on).</summary>
    public bool GamepadConnected { get; set; }

    /// <inheritdoc/>
    public bool CursorLocked { get; set; }

    /// <inheritdoc/>
    public bool CursorVisible { get; set; } = true;

    /// <summary>Holds the key down until <see cref="Release(Key)"/>.</summary>
    public void Press(Key key) => SetKey(key, true);

    /// <summary>Lets the key go.</summary>
    public void Release(Key key) => SetKey(key, false);

    /// <summary>Holds or releases the key.</summary>
    public void SetKey(Key key, bool down)
    {
        if (IsValid(key))
        {
            _keysHeld[(int)key] = down;
        }
    }

    /// <summary>Presses the key for the next poll only, as a quick tap would.</summary>
    public void Tap(Key key)
    {
        if (IsValid(key))
        {
            _keysTapped[(int)key] = true;
        }
    }

    /// <summary>Holds the mouse button down until <see cref="Release(MouseButton)"/>.</summary>
    public void Press(MouseButton button) => SetMouseButton(button, true);

    /// <summary>Lets the mouse button go.</summary>
    public void Release(MouseButton button) => SetMouseButton(button, false);

    /// <summary>Holds or releases the mouse button.</summary>
    public void SetMouseButton(MouseButton button, bool down)
    {
        if ((uint)button < MouseButtonCount)
        {
            _mouseHeld[(int)button] = down;
        }
    }

    /// <summary>Clicks the mouse button for the next poll only.</summary>
    public void Tap(MouseButton button)
    {
        if ((uint)button < MouseButtonCount)
        {
            _mouseTapped[(int)button] = true;
        }
    }

    /// <summary>Holds the gamepad button down until <see cref="Release(GamepadButton)"/>.</summary>
    public void Press(GamepadButton button) => SetGamepadButton(button, true);

    /// <summary>Lets the gamepad button go.</summary>
    public void Release(GamepadButton button) => SetGamepadButton(button, false);

    /// <summary>Holds or releases the gamepad button.</summary>
    public void SetGamepadButton(GamepadButton button, bool down)
    {
        if ((uint)button < (uint)GamepadButtonCount)
        {
            _padHeld[(int)button] = down;
        }
    }

    /// <summary>Holds a gamepad axis at a position until changed.</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        if ((uint)axis < (uint)GamepadAxisCount)
        {
            _padAxes[(int)axis] = value;
        }
    }

    /// <summary>Puts the pointer at a window position (pixels, top-left origin).</summary>
    public void SetMousePosition(Vector2 position) => _pendingMousePosition = position;

    /// <summary>The pointer motion the next poll reports; the poll after reports none unless set again.</summary>
    public void SetMouseDelta(Vector2 delta) => _pendingMouseDelta = delta;

    /// <summary>The wheel motion the next poll reports (y positive away from the user); the poll after reports none.</summary>
    public void SetWheel(Vector2 delta) => _pendingWheel = delta;

    /// <summary>The vertical wheel motion the next poll reports.</summary>
    public void SetWheel(float notches) => _pendingWheel = new Vector2(0f, notches);

    /// <summary>Holds a named axis at a value, replacing what the devices give, until <see cref="ClearAxis"/>.</summary>
    public void SetAxis(string name, float value) => _virtualAxes[name] = value;

    /// <summary>Gives a named axis back to the devices.</summary>
    public void ClearAxis(string name) => _virtualAxes.Remove(name);

    /// <summary>Holds a named button down (or lets it go), in addition to its bound devices.</summary>
    public void SetButton(string name, bool down) => _virtualButtons[name] = down;

    /// <summary>Lets every key and button go, centres the gamepad and drops all named overrides.</summary>
    public void ReleaseAll()
    {
        Array.Clear(_keysHeld);
        Array.Clear(_keysTapped);
        Array.Clear(_mouseHeld);
        Array.Clear(_mouseTapped);
        Array.Clear(_padHeld);
        Array.Clear(_padAxes);
        _virtualAxes.Clear();
        _virtualButtons.Clear();
        _pendingMouseDelta = Vector2.Zero;
        _pendingWheel = Vector2.Zero;
    }

    /// <inheritdoc/>
    public void Poll()
    {
        for (int i = 0; i < KeyCount; i++)
        {
            _keysNow[i] = _keysHeld[i] || _keysTapped[i];
        }

        for (int i = 0; i < MouseButtonCount; i++)
        {
            _mouseNow[i] = _mouseHeld[i] || _mouseTapped[i];
        }

        Array.Clear(_keysTapped);
        Array.Clear(_mouseTapped);
        Array.Copy(_padHeld, _padNow, GamepadButtonCount);
        Array.Copy(_padAxes, _padAxesNow, GamepadAxisCount);
        IsGamepadConnected = GamepadConnected;

        MousePosition = _pendingMousePosition;
        MouseDelta = _pendingMouseDelta;
        WheelDelta = _pendingWheel;
        _pendingMouseDelta = Vector2.Zero;
        _pendingWheel = Vector2.Zero;
    }

    /// <inheritdoc/>
    public bool IsKeyDown(Key key) => IsValid(key) && _keysNow[(int)key];

    /// <inheritdoc/>
    public bool IsMouseButtonDown(MouseButton button) => (uint)button < MouseButtonCount && _mouseNow[(int)button];

    /// <inheritdoc/>
    public bool IsGamepadButtonDown(GamepadButton button) => (uint)button < (uint)GamepadButtonCount && _padNow[(int)button];

    /// <inheritdoc/>
    public float GetGamepadAxis(GamepadAxis axis) => (uint)axis < (uint)GamepadAxisCount ? _padAxesNow[(int)axis] : 0f;

    /// <inheritdoc/>
    public bool TryGetVirtualAxis(string name, out float value) => _virtualAxes.TryGetValue(name, out value);

    /// <inheritdoc/>
    public bool TryGetVirtualButton(string name, out bool down) => _virtualButtons.TryGetValue(name, out down);

    private static bool IsValid(Key key) => key != Key.None && (uint)key < (uint)KeyCount;
}
