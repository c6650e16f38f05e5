using Copperhead.Engine;
using Copperhead.Engine.Core;
using Raylib_cs;

namespace Copperhead.App.Testing;

/// <summary>
/// The window the app's own benchmark and checks draw in: a plain window of a given size (no vsync, no
/// multisampling), the renderer, the GUI painter and an engine presenting through them. Disposing closes it.
/// </summary>
internal sealed class CheckWindow : IDisposable
{
    private readonly RaylibFonts _fonts;

    private CheckWindow(Func<EnginePlatform, EngineSetup>? setup)
    {
        Renderer = new RaylibRenderer();
        var texts = new TextCache();
        _fonts = new RaylibFonts(null, texts);
        Presenter = new WindowPresenter(Renderer, new GuiPainter(_fonts, Renderer, texts));
        var platform = new EnginePlatform { Fonts = _fonts, Presenter = Presenter };
        Loop = EngineHost.Create(setup?.Invoke(platform) ?? new EngineSetup { Platform = platform });
    }

    public RaylibRenderer Renderer { get; }

    public WindowPresenter Presenter { get; }

    public EngineLoop Loop { get; }

    /// <summary>
    /// Opens the window, or says on the error stream that <paramref name="what"/> has none and returns null.
    /// <paramref name="setup"/> builds the engine's setup around the window's platform (a bare engine without it).
    /// </summary>
    public static CheckWindow? Open(int width, int height, string what, Func<EnginePlatform, EngineSetup>? setup = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(width, height, "Copperhead");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine($"{what}: no window");
            return null;
        }
        try
        {
            return new CheckWindow(setup);
        }
        catch
        {
            Raylib.CloseWindow();
            throw;
        }
    }

    public void Dispose()
    {
        _fonts.Dispose();
        Renderer.Dispose();
        Raylib.CloseWindow();
    }
}
