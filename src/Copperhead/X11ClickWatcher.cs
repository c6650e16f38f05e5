using System.Runtime.InteropServices;

namespace Copperhead.App;

/// <summary>
/// Catches mouse clicks that begin and end between two frames. raylib keeps only whether a button is down
/// at each poll, so a quick click (pressed and let go within one frame) never shows. On X11 this watcher
/// opens a connection of its own and listens to the X server's raw button presses (XInput 2.2), which reach
/// every client that asks, whoever holds the pointer. It reports presses only; whether a press belongs to
/// the game (window focused, pointer over it or held by it) is the caller's call. Where there is no X
/// server or no XInput the watcher stays off and raylib's state alone counts.
/// </summary>
internal sealed unsafe class X11ClickWatcher : IDisposable
{
    private const int MappingNotify = 34;
    private const int MappingPointer = 2;
    private const int MappingRequest = 40;
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int AllMasterDevices = 1;

    // XGenericEventCookie and XIRawEvent, 64-bit layout: the fields read here.
    private const int CookieExtension = 32;
    private const int CookieEvType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly byte[] _buttonMap = new byte[32];
    private int _mappedButtons;
    private readonly IntPtr _event = Marshal.AllocHGlobal(192);

    private X11ClickWatcher(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        ReadButtonMap();
    }

    private void ReadButtonMap()
    {
        fixed (byte* map = _buttonMap)
        {
            _mappedButtons = XGetPointerMapping(_display, map, _buttonMap.Length);
        }
    }

    /// <summary>A watcher on the display of $DISPLAY, or null where X11 or XInput 2.2 is not there.</summary>
    public static X11ClickWatcher? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return null;
            }
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || !Select(display))
            {
                XCloseDisplay(display);
                return null;
            }
            return new X11ClickWatcher(display, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static bool Select(IntPtr display)
    {
        int major = 2;
        int minor = 2;
        // Before 2.1 raw events stop while another client (GLFW, holding a locked cursor) grabs the pointer.
        if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
        {
            return false;
        }
        byte* bits = stackalloc byte[4];
        new Span<byte>(bits, 4).Clear();
        bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
        var mask = new XIEventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
        XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1);
        XFlush(display);
        return true;
    }

    /// <summary>
    /// Reads the presses that arrived since the last call and marks them in <paramref name="pressed"/>
    /// (0 left, 1 right, 2 middle), after the user's button mapping (a left-handed mouse swaps them).
    /// </summary>
    public void Drain(Span<bool> pressed)
    {
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            int type = Marshal.ReadInt32(_event);
            // Every client hears of a new button mapping (a mouse switched to left-handed while playing).
            if (type == MappingNotify && Marshal.ReadInt32(_event, MappingRequest) == MappingPointer)
            {
                ReadButtonMap();
            }
            if (type != GenericEvent || XGetEventData(_display, _event) == 0)
            {
                continue;
            }
            if (Marshal.ReadInt32(_event, CookieExtension) == _opcode && Marshal.ReadInt32(_event, CookieEvType) == RawButtonPress)
            {
                int button = Logical(Marshal.ReadInt32(Marshal.ReadIntPtr(_event, CookieData), RawDetail));
                // X numbers the buttons 1 left, 2 middle, 3 right; the wheel's notches are 4 and up.
                int engine = button switch { 1 => 0, 2 => 2, 3 => 1, _ => -1 };
                if (engine >= 0 && engine < pressed.Length)
                {
                    pressed[engine] = true;
                }
            }
            XFreeEventData(_display, _event);
        }
    }

    private int Logical(int physical) =>
        physical >= 1 && physical <= _mappedButtons ? _buttonMap[physical - 1] : physical;

    public void Dispose()
    {
        XCloseDisplay(_display);
        Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport("libX11.so.6")]
    private static extern int XGetPointerMapping(IntPtr display, byte* map, int count);

    [DllImport("libX11.so.6")]
    private static extern int XPending(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XNextEvent(IntPtr display, IntPtr xevent);

    [DllImport("libX11.so.6")]
    private static extern int XGetEventData(IntPtr display, IntPtr cookie);

    [DllImport("libX11.so.6")]
    private static extern void XFreeEventData(IntPtr display, IntPtr cookie);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libXi.so.6")]
    private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [DllImport("libXi.so.6")]
    private static extern int XISelectEvents(IntPtr display, nuint window, ref XIEventMask masks, int count);
}
