using Copperhead.Engine.Core;

namespace Copperhead.Engine.Rendering;

/// <summary>
/// The current engine's window (<see cref="ScreenState"/>): its size in pixels, full-screen state and the
/// display's full-screen resolutions.
/// </summary>
public static class Screen
{
    private static ScreenState State => EngineLoop.Current.Screen;

    /// <inheritdoc cref="ScreenState.Width"/>
    public static int Width { get => State.Width; set => State.Width = value; }

    /// <inheritdoc cref="ScreenState.Height"/>
    public static int Height { get => State.Height; set => State.Height = value; }

    /// <inheritdoc cref="ScreenState.RefreshRate"/>
    public static int RefreshRate { get => State.RefreshRate; set => State.RefreshRate = value; }

    /// <inheritdoc cref="ScreenState.Backend"/>
    public static IScreenBackend? Backend { get => State.Backend; set => State.Backend = value; }

    /// <inheritdoc cref="ScreenState.FullScreen"/>
    public static bool FullScreen { get => State.FullScreen; set => State.FullScreen = value; }

    /// <inheritdoc cref="ScreenState.Resolutions"/>
    public static Resolution[] Resolutions { get => State.Resolutions; set => State.Resolutions = value; }

    /// <inheritdoc cref="ScreenState.CurrentResolution"/>
    public static Resolution CurrentResolution => State.CurrentResolution;

    /// <inheritdoc cref="ScreenState.SetResolution"/>
    public static void SetResolution(int width, int height, bool fullScreen, int refreshRate = 0) =>
        State.SetResolution(width, height, fullScreen, refreshRate);

    /// <inheritdoc cref="ScreenState.Report"/>
    public static void Report(int width, int height, bool fullScreen) => State.Report(width, height, fullScreen);

    /// <inheritdoc cref="ScreenState.Reset"/>
    public static void Reset() => State.Reset();
}
