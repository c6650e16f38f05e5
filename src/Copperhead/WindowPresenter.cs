using Copperhead.Engine.Core;
using Copperhead.Engine.Gui;
using Raylib_cs;

namespace Copperhead.App;

/// <summary>
/// The window's present phase: one begin/end drawing pair holding the 3D view and then the GUI draw list.
/// A frame asked to be captured is saved to a PNG before the drawing pair ends.
/// </summary>
internal sealed class WindowPresenter : IPresenter
{
    private readonly RaylibRenderer _renderer;
    private readonly GuiPainter _painter;

    public WindowPresenter(RaylibRenderer renderer, GuiPainter painter)
    {
        _renderer = renderer;
        _painter = painter;
    }

    /// <summary>Where the next presented frame is saved as a PNG; cleared once saved.</summary>
    public string? CapturePath { get; set; }

    public void Present(EngineLoop engine)
    {
        Raylib.BeginDrawing();
        _renderer.Render();
        if (engine.Gui is GuiSystem gui)
        {
            _painter.Paint(gui.Commands);
        }
        if (CapturePath is { } path)
        {
            CapturePath = null;
            SaveScreenshot(path);
        }
        Raylib.EndDrawing();
    }

    private static void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }
}
