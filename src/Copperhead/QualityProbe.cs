using Copperhead.Engine.Rendering;

namespace Copperhead.App;

/// <summary>
/// Picks the quality preset at the game's first start from a short measurement: a second or two of frames
/// at the starting preset, timed without the wait for the display. A preset that leaves more than half of a
/// 60 fps frame free steps up, as long as the next one keeps the window's anti-aliasing (which a running
/// window cannot change, and so could not be measured); a step up that then takes too much of the frame
/// goes back. It never goes below the shipped preset, which already plays at 60 fps under a software
/// renderer: a machine busy with something else at the first start must not lose the shadows for good.
/// The choice is then kept in the settings store for every later start.
/// </summary>
internal sealed class QualityProbe
{
    /// <summary>The settings store key that keeps the chosen preset.</summary>
    public const string SettingsKey = Copperhead.Game.Flow.GameConstants.QualityKey;

    /// <summary>Frames left out after each change: the static batches form and the shaders compile.</summary>
    public const int SettleFrames = 30;

    /// <summary>Frames timed at each preset.</summary>
    public const int MeasuredFrames = 60;

    /// <summary>Above this much work a frame, in milliseconds, a step up goes back.</summary>
    public const double TooDearMilliseconds = 15.0;

    /// <summary>Below this much work a frame, in milliseconds, the preset steps up.</summary>
    public const double StepUpMilliseconds = 7.5;

    private readonly IReadOnlyList<QualityLevel> _levels;
    private readonly int _antiAliasing;
    private bool _steppedUp;
    private int _frame;
    private double _sum;

    public QualityProbe(IReadOnlyList<QualityLevel> levels, int start)
    {
        _levels = levels;
        Level = System.Math.Clamp(start, 0, levels.Count - 1);
        _antiAliasing = levels[Level].AntiAliasing;
        Done = levels.Count < 2;
    }

    /// <summary>The preset to play at now.</summary>
    public int Level { get; private set; }

    /// <summary>Whether the choice is made.</summary>
    public bool Done { get; private set; }

    /// <summary>The mean work of a frame at the last preset measured, in milliseconds.</summary>
    public double LastMeanMilliseconds { get; private set; }

    /// <summary>Notes one frame's work in milliseconds; true when <see cref="Level"/> changed with it.</summary>
    public bool Observe(double workMilliseconds)
    {
        if (Done || ++_frame <= SettleFrames)
        {
            return false;
        }
        _sum += workMilliseconds;
        if (_frame < SettleFrames + MeasuredFrames)
        {
            return false;
        }
        double mean = _sum / MeasuredFrames;
        LastMeanMilliseconds = mean;
        _frame = 0;
        _sum = 0.0;
        if (mean > TooDearMilliseconds && _steppedUp)
        {
            // A step up that turned out too dear goes back to where it came from, and that is the choice.
            Level--;
            Done = true;
            return true;
        }
        if (mean < StepUpMilliseconds)
        {
            return StepUp();
        }
        Done = true;
        return false;
    }

    private bool StepUp()
    {
        int next = Level + 1;
        if (next >= _levels.Count || _levels[next].AntiAliasing != _antiAliasing)
        {
            Done = true;
            return false;
        }
        Level = next;
        _steppedUp = true;
        return true;
    }
}
