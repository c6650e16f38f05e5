using System.Numerics;
using Copperhead.Engine.Input;
using Raylib_cs;
using EngineGamepadAxis = Copperhead.Engine.Input.GamepadAxis;
using EngineGamepadButton = Copperhead.Engine.Input.GamepadButton;
using EngineMouseButton = Copperhead.Engine.Input.MouseButton;

namespace Copperhead.App;

/// <summary>Keyboard, mouse and the first gamepad through raylib, read once a frame.</summary>
internal sealed class RaylibInputBackend : IInputBackend, IDisposable
{
    // GLFW key codes by engine key, in the engine's order.
    private static readonly int[] KeyCodes = BuildKeyCodes();

    // raylib gamepad buttons by engine button: A B X Y, bumpers, triggers, back, start, sticks, d-pad.
    private static readonly int[] PadButtons = [7, 6, 8, 5, 9, 11, 10, 12, 13, 15, 16, 17, 1, 3, 4, 2];

    // Engine key by GLFW key code, for the keys raylib reports as pressed since the last poll.
    private static readonly int[] KeysByCode = BuildKeysByCode();

    private readonly MouseDeltaGate _gate = new();

    // A key pressed and released between two polls (a quick tap) counts as down for one poll, so the
    // press is not lost.
    private readonly bool[] _tapped = new bool[KeyCodes.Length];

    // Likewise a mouse button clicked between two polls, where the X server tells of it.
    private readonly X11ClickWatcher? _clicks = X11ClickWatcher.TryOpen();
    private readonly bool[] _clicked = new bool[3];
    private bool _locked;
    private bool _visible = true;

    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseDelta { get; private set; }

    public Vector2 WheelDelta { get; private set; }

    public bool IsGamepadConnected { get; private set; }

    public void Poll()
    {
        MousePosition = Raylib.GetMousePosition();
        MouseDelta = _gate.Filter(Raylib.GetMouseDelta(), Raylib.IsWindowFocused(), Raylib.IsCursorOnScreen());
        WheelDelta = Raylib.GetMouseWheelMoveV();
        IsGamepadConnected = Raylib.IsGamepadAvailable(0);
        ReadClicks();
        Array.Clear(_tapped);
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            if ((uint)code < (uint)KeysByCode.Length && KeysByCode[code] > 0)
            {
                _tapped[KeysByCode[code]] = true;
            }
        }
    }

    // The X server reports every client's clicks: those count that land on the game, which has the focus and
    // either holds the pointer or has it over the window.
    private void ReadClicks()
    {
        Array.Clear(_clicked);
        if (_clicks is null)
        {
            return;
        }
        _clicks.Drain(_clicked);
        if (!Raylib.IsWindowFocused() || !(_locked || Raylib.IsCursorOnScreen()))
        {
            Array.Clear(_clicked);
        }
    }

    public void Dispose() => _clicks?.Dispose();

    private static int[] BuildKeysByCode()
    {
        var byCode = new int[512];
        for (int i = 1; i < KeyCodes.Length; i++)
        {
            int code = KeyCodes[i];
            if (code > 0 && code < byCode.Length && byCode[code] == 0)
            {
                byCode[code] = i;
            }
        }
        return byCode;
    }

    public bool IsKeyDown(Key key)
    {
        int i = (int)key;
        return (uint)i < (uint)KeyCodes.Length && KeyCodes[i] != 0 && (_tapped[i] || Raylib.IsKeyDown((KeyboardKey)KeyCodes[i]));
    }

    public bool IsMouseButtonDown(EngineMouseButton button)
    {
        int i = (int)button;
        return (uint)i < (uint)_clicked.Length && (_clicked[i] || Raylib.IsMouseButtonDown((Raylib_cs.MouseButton)i));
    }

    public bool IsGamepadButtonDown(EngineGamepadButton button)
    {
        int i = (int)button;
        return IsGamepadConnected && (uint)i < (uint)PadButtons.Length && Raylib.IsGamepadButtonDown(0, (Raylib_cs.GamepadButton)PadButtons[i]);
    }

    public float GetGamepadAxis(EngineGamepadAxis axis)
    {
        if (!IsGamepadConnected)
        {
            return 0f;
        }
        float v = Raylib.GetGamepadAxisMovement(0, (Raylib_cs.GamepadAxis)(int)axis);
        return axis switch
        {
            // raylib's sticks read y downward, the engine's upward; its triggers run -1..1.
            EngineGamepadAxis.LeftStickY or EngineGamepadAxis.RightStickY => -v,
            EngineGamepadAxis.LeftTrigger or EngineGamepadAxis.RightTrigger => (v + 1f) * 0.5f,
            _ => v,
        };
    }

    // A locked cursor is hidden and gives motion without limit (GLFW's disabled mode). raylib's hide and show
    // calls replace that mode with a merely hidden or a normal pointer, which stops at the window's edge, so
    // while locked a change of visibility is only remembered and applied once the cursor is freed.
    public bool CursorLocked
    {
        get => _locked;
        set
        {
            if (_locked == value)
            {
                return;
            }
            _locked = value;
            if (value)
            {
                // raylib puts the pointer at the window's centre before locking it and measures from there, so
                // the motion that follows is the player's own: a flick right after the click that takes the
                // mouse turns in full. (Locked while the window has no focus, the lock starts when the focus
                // comes, and the gate drops the reading of then.)
                Raylib.DisableCursor();
            }
            else
            {
                // Freed, the pointer goes back where it was before the lock, far from the position counted
                // while locked.
                _gate.Settle();
                Raylib.EnableCursor();
                if (!_visible)
                {
                    Raylib.HideCursor();
                }
            }
        }
    }

    public bool CursorVisible
    {
        get => _visible;
        set
        {
            if (_visible == value)
            {
                return;
            }
            _visible = value;
            if (_locked)
            {
                return;
            }
            _gate.Settle();
            if (value)
            {
                Raylib.ShowCursor();
            }
            else
            {
                Raylib.HideCursor();
            }
        }
    }

    private static int[] BuildKeyCodes()
    {
        var codes = new int[(int)Key.KeypadEnter + 1];
        for (int i = 0; i < 26; i++)
        {
            codes[(int)Key.A + i] = 65 + i;
        }
        for (int i = 0; i < 10; i++)
        {
            codes[(int)Key.Alpha0 + i] = 48 + i;
            codes[(int)Key.Keypad0 + i] = 320 + i;
        }
        for (int i = 0; i < 12; i++)
        {
            codes[(int)Key.F1 + i] = 290 + i;
        }
        (Key, int)[] rest =
        [
            (Key.Space, 32), (Key.Escape, 256), (Key.Enter, 257), (Key.Tab, 258), (Key.Backspace, 259),
            (Key.Insert, 260), (Key.Delete, 261), (Key.Right, 262), (Key.Left, 263), (Key.Down, 264), (Key.Up, 265),
            (Key.PageUp, 266), (Key.PageDown, 267), (Key.Home, 268), (Key.End, 269), (Key.CapsLock, 280),
            (Key.PrintScreen, 283), (Key.Pause, 284), (Key.LeftShift, 340), (Key.LeftControl, 341), (Key.LeftAlt, 342),
            (Key.LeftSuper, 343), (Key.RightShift, 344), (Key.RightControl, 345), (Key.RightAlt, 346), (Key.RightSuper, 347),
            (Key.Minus, 45), (Key.Equals, 61), (Key.LeftBracket, 91), (Key.Backslash, 92), (Key.RightBracket, 93),
            (Key.Semicolon, 59), (Key.Quote, 39), (Key.Comma, 44), (Key.Period, 46), (Key.Slash, 47), (Key.BackQuote, 96),
            (Key.KeypadPeriod, 330), (Key.KeypadDivide, 331), (Key.KeypadMultiply, 332), (Key.KeypadMinus, 333),
            (Key.KeypadPlus, 334), (Key.KeypadEnter, 335),
        ];
        foreach (var (key, code) in rest)
        {
            codes[(int)key] = code;
        }
        return codes;
    }
}
