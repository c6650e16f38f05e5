using Copperhead.Engine.Rendering;
using Raylib_cs;

namespace Copperhead.App;

/// <summary>Carries out the engine's screen changes on the raylib window.</summary>
internal sealed class RaylibScreenBackend : IScreenBackend
{
    public void SetFullScreen(bool fullScreen)
    {
        if (Raylib.IsWindowFullscreen() != fullScreen)
        {
            Raylib.ToggleFullscreen();
        }
    }

    public void SetResolution(int width, int height, bool fullScreen, int refreshRate)
    {
        // Full screen is left before the resize and entered after it, so the new size is always
        // set on a windowed window.
        if (Raylib.IsWindowFullscreen() && !fullScreen)
        {
            Raylib.ToggleFullscreen();
        }
        Raylib.SetWindowSize(width, height);
        if (fullScreen && !Raylib.IsWindowFullscreen())
        {
            Raylib.ToggleFullscreen();
        }
    }

    /// <summary>
    /// The sizes the display offers (on X11 its modes, asked of the server), none larger than the monitor,
    /// smallest first; elsewhere, or where the server tells none, common sizes up to the monitor's own.
    /// </summary>
    public static Resolution[] SupportedResolutions()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int w = Raylib.GetMonitorWidth(monitor);
        int h = Raylib.GetMonitorHeight(monitor);
        int hz = Raylib.GetMonitorRefreshRate(monitor);
        var offered = XRandrModes.Read();
        if (offered.Count == 0 && (w <= 0 || h <= 0))
        {
            return Screen.Resolutions;
        }
        return DisplayModes.Build(offered, w, h, hz);
    }
}
