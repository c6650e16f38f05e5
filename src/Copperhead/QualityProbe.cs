using Copperhead.Engine.Rendering;

namespace Copperhead.App;

/// <summary>
/// Picks the quality preset at the game's first start by timing frames of the level a new player plays
/// (<see cref="SceneName"/>, drawn behind a start card), since the menu's flat frame says nothing about what
/// the level's terrain, batches and sun's shadows cost. Each preset richer than the shipped one is drawn in
/// turn, and the richest whose frame fits <see cref="BudgetMilliseconds"/> is kept; the first that does not
/// fit ends the search (the ones above it cost more still). It never steps into another anti-aliasing (a
/// running window cannot change it, so it could not be measured) and never goes below the shipped preset,
/// which already plays at 60 fps under a software renderer: a machine busy with something else at the
/// first start must not lose the shadows for good. The choice is kept in the settings store for every
/// later start.
/// </summary>
internal sealed class QualityProbe
{
    /// <summary>The settings store key that keeps the chosen preset.</summary>
    public const string SettingsKey = Copperhead.Game.Flow.GameConstants.QualityKey;

    /// <summary>The scene whose frames judge the presets: the first level, as a new player meets it.</summary>
    public const string SceneName = "RiverCamp";

    /// <summary>
    /// Frames left out after each change: the renderer merges what stood still for 30 frames into its
    /// static batches, and the shaders and the shadow map of a preset are made on its first frames.
    /// </summary>
    public const int SettleFrames = 40;

    /// <summary>Frames timed at each preset.</summary>
    public const int MeasuredFrames = 30;

    /// <summary>
    /// The most work, in milliseconds, that the level's frame may take at a preset the probe keeps: 60% of a
    /// 60 fps frame. The probe's frame is the level standing behind its in-game menu; playing it (snakes,
    /// bullets, the HUD, renderers on the move drawn one by one) costs about a third more, 12-13 ms where the
    /// still level costs 10 ms, and a machine's speed moves from one run to the next. A preset that fits
    /// here keeps 60 fps in play with a few milliseconds to spare.
    /// </summary>
    public const double BudgetMilliseconds = 1000.0 / 60.0 * 0.6;

    private readonly IReadOnlyList<QualityLevel> _levels;
    private readonly int _antiAliasing;
    private readonly double[] _measured = new double[MeasuredFrames];
    private int _frame;

    public QualityProbe(IReadOnlyList<QualityLevel> levels, int start)
    {
        _levels = levels;
        Level = System.Math.Clamp(start, 0, levels.Count - 1);
        _antiAliasing = levels[Level].AntiAliasing;
        Drawing = Level;
        Done = !NextCandidate();
    }

    /// <summary>The preset chosen so far: the shipped one until a richer one is measured to fit.</summary>
    public int Level { get; private set; }

    /// <summary>The preset to draw the probe's frames at now.</summary>
    public int Drawing { get; private set; }

    /// <summary>Whether the choice is made.</summary>
    public bool Done { get; private set; }

    /// <summary>The last preset measured, or -1 before any.</summary>
    public int LastMeasured { get; private set; } = -1;

    /// <summary>The typical (median) work of a frame at <see cref="LastMeasured"/>, in milliseconds.</summary>
    public double LastMilliseconds { get; private set; }

    /// <summary>Notes one frame's work in milliseconds; true when <see cref="Drawing"/> changed with it.</summary>
    public bool Observe(double workMilliseconds)
    {
        if (Done || ++_frame <= SettleFrames)
        {
            return false;
        }
        _measured[_frame - SettleFrames - 1] = workMilliseconds;
        if (_frame < SettleFrames + MeasuredFrames)
        {
            return false;
        }
        _frame = 0;
        LastMeasured = Drawing;
        // The median, so that one frame held up by something else on the machine does not decide.
        Array.Sort(_measured);
        LastMilliseconds = (_measured[(MeasuredFrames - 1) / 2] + _measured[MeasuredFrames / 2]) / 2.0;
        if (LastMilliseconds <= BudgetMilliseconds)
        {
            Level = Drawing;
            if (NextCandidate())
            {
                return true;
            }
        }
        Done = true;
        bool changed = Drawing != Level;
        Drawing = Level;
        return changed;
    }

    // The next richer preset to measure, if there is one the window can show.
    private bool NextCandidate()
    {
        int next = Level + 1;
        if (next >= _levels.Count || _levels[next].AntiAliasing != _antiAliasing)
        {
            return false;
        }
        Drawing = next;
        return true;
    }
}
