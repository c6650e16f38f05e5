using System.Runtime.InteropServices;

namespace Copperhead.App;

/// <summary>
/// Asks the X server named by DISPLAY whether it answers before the window library tries: that library
/// crashes the process when the display names no server, instead of returning an error.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>Null when the window can be tried; otherwise why it cannot.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(wayland)
                ? "Copperhead needs a display to open its window, and none was found (DISPLAY is not set). Start it from a desktop session, or under xvfb-run for tests."
                : null;
        }
        try
        {
            // A busy server may refuse a connection now and then (many clients starting at once): only one
            // that keeps refusing for a second is taken as no server at all.
            IntPtr connection = XOpenDisplay(display);
            for (int attempt = 1; connection == IntPtr.Zero && attempt < 10; attempt++)
            {
                Thread.Sleep(100);
                connection = XOpenDisplay(display);
            }
            if (connection == IntPtr.Zero)
            {
                return $"Copperhead could not open its window: no X server answers on the display \"{display}\" named by DISPLAY. Start it from a desktop session, or under xvfb-run for tests.";
            }
            XCloseDisplay(connection);
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"Copperhead could not open its window: the X11 library (libX11.so.6) is not installed ({ex.Message}).";
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string display);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
