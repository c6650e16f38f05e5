/*
 * Applies full-screen and size changes to the raylib window, and offers a list of sizes bounded by
 * the current monitor. Raylib only offers a toggle for full screen, so both setters compare the
 * window's present state with the wanted one before flipping it.
 */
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

    /// <summary>Common sizes up to the monitor's own, which comes last.</summary>
    public static Resolution[] SupportedResolutions()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int w = Raylib.GetMonitorWidth(monitor);
        int h = Raylib.GetMonitorHeight(monitor);
        int hz = Raylib.GetMonitorRefreshRate(monitor);
        if (w <= 0 || h <= 0)
        {
            return Screen.Resolutions;
        }
        var list = new List<Resolution>();
        foreach (var (cw, ch) in new (int, int)[] { (800, 600), (1024, 768), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160) })
        {
            // The monitor's own size is skipped here because it is added last: a 1920x1080 monitor
            // gets five smaller sizes, then 1920x1080 once.
            if (cw <= w && ch <= h && !(cw == w && ch == h))
            {
                list.Add(new Resolution(cw, ch, hz));
            }
        }
        list.Add(new Resolution(w, h, hz));
        return list.ToArray();
    }
}
