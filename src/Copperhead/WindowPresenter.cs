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

    /// <summary>
    /// Whether the start card covers the frame: the 3D view is drawn (and timed) as ever, then hidden under
    /// the card, and the GUI is not drawn.
    /// </summary>
    public bool Covered { get; set; }

    /// <summary>Where the next presented frame is saved as a PNG; cleared once saved.</summary>
    public string? CapturePath { get; set; }

    // Further pictures asked of the same frame (a script's two shots of one frame): each gets the frame.
    private readonly List<string> _alsoCapture = new();

    /// <summary>Saves the next presented frame at <paramref name="path"/>, beside any other picture asked of it.</summary>
    public void CaptureNext(string path)
    {
        if (CapturePath is null)
        {
            CapturePath = path;
        }
        else
        {
            _alsoCapture.Add(path);
        }
    }

    public void Present(EngineLoop engine)
    {
        Raylib.BeginDrawing();
        _renderer.Render(engine);
        Times?.EndEngineFrame();
        if (Covered)
        {
            DrawStartCard();
        }
        else if (engine.Gui is GuiSystem gui)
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
            foreach (string also in _alsoCapture)
            {
                SaveScreenshot(also);
            }
            _alsoCapture.Clear();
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

    /// <summary>The font of the start card's title (raylib's built-in one until the game's is given).</summary>
    public Raylib_cs.Font CardFont { get; set; } = Raylib.GetFontDefault();

    // The game's name on a dark screen, over whatever the 3D view drew.
    private void DrawStartCard()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.ClearBackground(new Raylib_cs.Color(18, 22, 28, 255));
        const string title = "Copperhead";
        const int size = 44;
        var extent = Raylib.MeasureTextEx(CardFont, title, size, RaylibFonts.Spacing(size));
        var at = new System.Numerics.Vector2((Raylib.GetRenderWidth() - extent.X) / 2, (Raylib.GetRenderHeight() - extent.Y) / 2);
        Raylib.DrawTextEx(CardFont, title, at, size, RaylibFonts.Spacing(size), new Raylib_cs.Color(214, 150, 96, 255));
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
