namespace Copperhead.Engine.Rendering;

/// <summary>The window's side of <see cref="Screen"/>: the app carries out size and full-screen changes.</summary>
public interface IScreenBackend
{
    /// <summary>Switches between full screen and a window.</summary>
    void SetFullScreen(bool fullScreen);

    /// <summary>Changes the window (or full-screen mode) size.</summary>
    void SetResolution(int width, int height, bool fullScreen, int refreshRate);
}
