using Copperhead.App.Testing;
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

    /// <summary>Where the frame time goes, when the exit report asks for it.</summary>
    public FrameTimes? Times { get; set; }

    /// <summary>The frame-time counter, drawn over everything while the player has it on.</summary>
    public FrameTimeCounter Counter { get; } = new();

    /// <summary>Whether the frame-time counter is drawn.</summary>
    public bool ShowCounter { get; set; }

    /// <summary>Where the next presented frame is saved as a PNG; cleared once saved.</summary>
    public string? CapturePath { get; set; }

    public void Present(EngineLoop engine)
    {
        Raylib.BeginDrawing();
        _renderer.Render();
        Times?.EndEngineFrame();
        if (engine.Gui is GuiSystem gui)
        {
            _painter.Paint(gui.Commands);
        }
        if (ShowCounter)
        {
            Counter.Draw();
        }
        Times?.EndPaint();
        bool captured = false;
        if (CapturePath is { } path)
        {
            CapturePath = null;
            SaveScreenshot(path);
            captured = true;
        }
        Raylib.EndDrawing();
        // A saved frame spends most of its time reading the screen back: it is left out of the figures.
        if (!captured)
        {
            Times?.EndFrame(_renderer.LastViewSeconds, _renderer.LastShadowSeconds);
            Times?.CountDrawCalls(_renderer.DrawCalls);
        }
    }

    // The whole drawable as the player sees it. raylib's own screen capture reads the size asked for, which
    // in full screen on a display that cannot show that size is a corner of what is drawn.
    private static unsafe Image ReadDrawable()
    {
        int width = Raylib.GetRenderWidth();
        int height = Raylib.GetRenderHeight();
        return new Image
        {
            Data = Rlgl.ReadScreenPixels(width, height),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
    }

    /// <summary>Why the last capture could not be saved, or null.</summary>
    public string? CaptureProblem { get; private set; }

    // raylib's own export reports success even when the disk takes only part of the file, so the PNG is
    // encoded in memory and written by a save that checks every byte reached the disk.
    private unsafe void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = ReadDrawable();
        byte* png = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            int size = 0;
            fixed (byte* type = ".png\0"u8)
            {
                png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            }
            CaptureProblem = ScreenshotFile.Save(png is null ? [] : new ReadOnlySpan<byte>(png, size), path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            CaptureProblem = $"{path} could not be written ({ex.Message})";
        }
        finally
        {
            if (png is not null)
            {
                Raylib.MemFree(png);
            }
            Raylib.UnloadImage(image);
        }
    }
}
