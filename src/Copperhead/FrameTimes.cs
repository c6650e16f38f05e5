using System.Diagnostics;

namespace Copperhead.App;

/// <summary>
/// Where the window's frame time goes, summed over the frames measured: simulation (everything the engine
/// does in a frame but drawing), render (the 3D view without the shadow pass, and the GUI), the sun's
/// shadow pass, and present (the swap to the screen). While it measures, each pass is waited for on the
/// GPU so its cost lands in its own column.
/// </summary>
internal sealed class FrameTimes
{
    private long _start;
    private long _afterFrame;
    private long _afterPaint;
    private long _lastStart;

    /// <summary>Frames measured so far.</summary>
    public int Frames { get; private set; }

    public double SimulationSeconds { get; private set; }

    public double RenderSeconds { get; private set; }

    public double ShadowSeconds { get; private set; }

    public double PresentSeconds { get; private set; }

    /// <summary>The part of <see cref="RenderSeconds"/> that painted the GUI over the view.</summary>
    public double GuiSeconds { get; private set; }

    /// <summary>Real time from the start of one measured frame to the start of the next, summed.</summary>
    public double WallSeconds { get; private set; }

    /// <summary>Frames whose real time from start to next start is in <see cref="WallSeconds"/>.</summary>
    public int WallFrames { get; private set; }

    /// <summary>The draw calls of the last measured frame (the 3D view and the shadow pass).</summary>
    public int LastDrawCalls { get; set; }

    /// <summary>The most draw calls a measured frame took.</summary>
    public int MostDrawCalls { get; private set; }

    /// <summary>Notes the draw calls of a measured frame.</summary>
    public void CountDrawCalls(int calls)
    {
        LastDrawCalls = calls;
        MostDrawCalls = Math.Max(MostDrawCalls, calls);
    }

    public double TotalSeconds => SimulationSeconds + RenderSeconds + ShadowSeconds + PresentSeconds;

    /// <summary>Mean milliseconds of a frame, or 0 before the first.</summary>
    public double MeanMilliseconds(double seconds) => Frames == 0 ? 0.0 : seconds * 1000.0 / Frames;

    public void BeginFrame()
    {
        _start = Stopwatch.GetTimestamp();
        // Real time between frame starts: what a player gets, waits for the display and all.
        if (_lastStart != 0)
        {
            WallSeconds += Stopwatch.GetElapsedTime(_lastStart, _start).TotalSeconds;
            WallFrames++;
        }
        _lastStart = _start;
    }

    /// <summary>Mean real milliseconds from one frame start to the next, or 0 before the second frame.</summary>
    public double MeanWallMilliseconds => WallFrames == 0 ? 0.0 : WallSeconds * 1000.0 / WallFrames;

    /// <summary>Marks the end of the simulation, the GUI pass and the 3D view.</summary>
    public void EndEngineFrame() => _afterFrame = Stopwatch.GetTimestamp();

    /// <summary>
    /// Whether the passes are waited for on the GPU (true) so each lands in its own column; without the
    /// waits only <see cref="WallSeconds"/> is a true figure, the player's own frame time.
    /// </summary>
    public bool WaitForPasses { get; set; } = true;

    /// <summary>Marks the end of the GUI paint, waiting for the GPU first.</summary>
    public void EndPaint()
    {
        if (WaitForPasses)
        {
            GlNative.Finish();
        }
        _afterPaint = Stopwatch.GetTimestamp();
    }

    /// <summary>Ends the frame after the swap, given the renderer's own times for this frame.</summary>
    public void EndFrame(double viewSeconds, double shadowSeconds)
    {
        long end = Stopwatch.GetTimestamp();
        double engine = Stopwatch.GetElapsedTime(_start, _afterFrame).TotalSeconds;
        double paint = Stopwatch.GetElapsedTime(_afterFrame, _afterPaint).TotalSeconds;
        SimulationSeconds += System.Math.Max(engine - viewSeconds - shadowSeconds, 0.0);
        RenderSeconds += viewSeconds + paint;
        GuiSeconds += paint;
        ShadowSeconds += shadowSeconds;
        PresentSeconds += Stopwatch.GetElapsedTime(_afterPaint, end).TotalSeconds;
        Frames++;
    }

    /// <summary>Starts over (after a warm-up, say).</summary>
    public void Reset()
    {
        Frames = 0;
        MostDrawCalls = 0;
        WallFrames = 0;
        _lastStart = 0;
        SimulationSeconds = RenderSeconds = ShadowSeconds = PresentSeconds = GuiSeconds = WallSeconds = 0.0;
    }
}
