namespace Copperhead.Engine.Rendering;

/// <summary>
/// One engine's window: its size in pixels, full-screen state and the display's full-screen resolutions. Without a
/// window (tests) changes take effect at once; the app installs a <see cref="Backend"/> that carries them
/// out and reports the real size each frame (a window may take a frame to follow).
/// </summary>
public sealed class ScreenState
{
    private Resolution[] _resolutions = DefaultResolutions();

    /// <summary>Window width in pixels.</summary>
    public int Width { get; set; } = 1280;

    /// <summary>Window height in pixels.</summary>
    public int Height { get; set; } = 720;

    /// <summary>The display's refresh rate in hertz.</summary>
    public int RefreshRate { get; set; } = 60;

    /// <summary>What carries out changes; null without a window.</summary>
    public IScreenBackend? Backend { get; set; }

    /// <summary>Whether the game fills the display. Setting it asks the window to switch.</summary>
    public bool FullScreen
    {
        get => _fullScreen;
        set
        {
            if (Backend is null)
            {
                _fullScreen = value;
                return;
            }
            Backend.SetFullScreen(value);
        }
    }

    private bool _fullScreen;

    /// <summary>The display's supported full-screen resolutions, smallest first.</summary>
    public Resolution[] Resolutions
    {
        get => _resolutions;
        set => _resolutions = value ?? [];
    }

    /// <summary>The current size and refresh rate.</summary>
    public Resolution CurrentResolution => new(Width, Height, RefreshRate);

    /// <summary>Changes the size and full-screen state.</summary>
    public void SetResolution(int width, int height, bool fullScreen, int refreshRate = 0)
    {
        if (width < 1 || height < 1)
        {
            return;
        }
        if (Backend is null)
        {
            Width = width;
            Height = height;
            _fullScreen = fullScreen;
            if (refreshRate > 0)
            {
                RefreshRate = refreshRate;
            }
            return;
        }
        Backend.SetResolution(width, height, fullScreen, refreshRate);
    }

    /// <summary>The app reports what the window really is, once a frame.</summary>
    public void Report(int width, int height, bool fullScreen)
    {
        Width = width;
        Height = height;
        _fullScreen = fullScreen;
    }

    /// <summary>Back to a 1280 x 720 window with the stock resolution list and no backend (tests).</summary>
    public void Reset()
    {
        Width = 1280;
        Height = 720;
        RefreshRate = 60;
        _fullScreen = false;
        Backend = null;
        _resolutions = DefaultResolutions();
    }

    private static Resolution[] DefaultResolutions() =>
    [
        new(800, 600, 60),
        new(1024, 768, 60),
        new(1280, 720, 60),
        new(1366, 768, 60),
        new(1600, 900, 60),
        new(1920, 1080, 60),
    ];
}
