using System.Diagnostics;
using Copperhead.Engine.Core;

namespace Copperhead.App;

/// <summary>
/// When a frame's drawn work goes to the GPU. Under a software renderer (Mesa's llvmpipe) the main thread
/// transforms the vertices as the draws come, and the raster threads start only when the drawn work is
/// handed over, at the latest when the frame is shown. Handing it over every so many vertices lets them
/// shade the first surfaces while the later ones are still being transformed. Not after every draw: each
/// hand-over stores the frame's tiles and loads them again, which cost a level of a hundred small draws
/// half as much again. When the machine is busy the raster threads find no idle core to start early on,
/// and the hand-overs only cost: so whether they pay is timed, frame against frame, and a frame is handed
/// over whole when that is faster. On a GPU a flush is a cheap early submission; the picture is the same.
/// </summary>
internal sealed class HandOver
{
    /// <summary>Vertices drawn between two hand-overs.</summary>
    public const int FlushVertices = 12_000;

    // Timed again every few hundred frames: a player's machine gets busy and idle again within seconds.
    private readonly MeasuredChoice _choice = new(switchMargin: 0.95, retrialSteps: 300);
    private long _lastFrameStart;
    private bool _whole;
    private int _frameVertices;
    private int _sinceFlush;

    /// <summary>Whether frames now go over whole (timing found that faster on this machine now).</summary>
    public bool Whole => _choice.Second;

    /// <summary>
    /// Starts a frame: the time since the last one started goes to the choice (the size of the work being
    /// the vertices drawn in the last frame), which then picks this frame's way.
    /// </summary>
    public void BeginFrame()
    {
        long now = Stopwatch.GetTimestamp();
        if (_lastFrameStart != 0)
        {
            _choice.Record(_whole, now - _lastFrameStart);
        }
        _lastFrameStart = now;
        _whole = _choice.ChooseSecond(_frameVertices);
        _frameVertices = 0;
        _sinceFlush = 0;
    }

    /// <summary>Times both ways again from the next frame on (benchmarks, when they change the machine's load).</summary>
    public void Remeasure() => _choice.Remeasure();

    /// <summary>Counts a draw's vertices, and hands the work over when enough have been drawn (unless frames go whole).</summary>
    public void Drew(int vertices)
    {
        _frameVertices += vertices;
        _sinceFlush += vertices;
        if (!_whole && _sinceFlush >= FlushVertices)
        {
            GlNative.Flush();
            _sinceFlush = 0;
        }
    }
}
