namespace Copperhead.Engine.Physics;

/// <summary>
/// Chooses whether a physics step runs on Jitter's worker threads by timing both. When the body count
/// leaves the range around the count last measured (or a long while after the last trial, since the
/// machine's load changes), the next steps run in short runs on each side in turn; the first step of a
/// run is not counted (the workers wake, caches fill), and the median of the rest decides. The mode in use
/// is kept unless the other one is clearly faster, so near-equal timings never make it flap.
/// </summary>
internal sealed class StepThreadingChooser
{
    /// <summary>Steps in a run of one mode during a trial; the first is not counted.</summary>
    internal const int RunSteps = 3;

    /// <summary>Runs of each mode in a trial.</summary>
    internal const int Runs = 4;

    /// <summary>Steps after a trial before the next one, if the body count stays put.</summary>
    internal const int RetrialSteps = 1_500;

    /// <summary>
    /// Steps after the first trial of a body count before it is checked once more: that trial often runs
    /// as a scene comes in, while the worker threads start and the JIT still compiles the step.
    /// </summary>
    internal const int ConfirmSteps = 100;

    /// <summary>How much faster the other mode must be to replace the one in use.</summary>
    internal const double SwitchMargin = 0.9;

    /// <summary>How far the body count may move (as a factor) from the last measured one before a new trial.</summary>
    internal const double BandFactor = 1.5;

    private const int Samples = Runs * (RunSteps - 1);

    private readonly long[] _single = new long[Samples];
    private readonly long[] _threaded = new long[Samples];
    private int _singleCount;
    private int _threadedCount;

    // Steps into the trial under way, or -1 between trials.
    private int _trialStep = -1;
    private int _stepsSinceTrial;
    private int _measuredBodies = -1;
    private int _nextTrialAfter = RetrialSteps;

    /// <summary>The mode chosen by the last trial (the calling thread until one has run).</summary>
    public bool Threaded { get; private set; }

    /// <summary>Whether a trial is under way.</summary>
    public bool Measuring => _trialStep >= 0;

    /// <summary>Trials run so far (tests and benchmarks).</summary>
    public int Trials { get; private set; }

    /// <summary>Whether the coming step, of a scene of <paramref name="bodies"/> dynamic bodies, runs threaded.</summary>
    public bool ChooseThreaded(int bodies)
    {
        if (_trialStep < 0)
        {
            if (OutsideBand(bodies))
            {
                StartTrial(bodies, ConfirmSteps);
            }
            else if (_stepsSinceTrial >= _nextTrialAfter)
            {
                StartTrial(bodies, RetrialSteps);
            }
        }
        if (_trialStep < 0)
        {
            _stepsSinceTrial++;
            return Threaded;
        }
        // Runs alternate, starting with the mode not in use, so that a trial ends on the mode it keeps more often.
        int run = _trialStep / RunSteps;
        return (run % 2 == 0) != Threaded;
    }

    private void StartTrial(int bodies, int nextTrialAfter)
    {
        _trialStep = 0;
        _singleCount = _threadedCount = 0;
        _measuredBodies = bodies;
        _nextTrialAfter = nextTrialAfter;
    }

    /// <summary>Notes how long the step just taken lasted (in any unit, the same every time).</summary>
    public void Record(bool threaded, long elapsed)
    {
        if (_trialStep < 0)
        {
            return;
        }
        if (_trialStep % RunSteps != 0)
        {
            if (threaded)
            {
                _threaded[_threadedCount++] = elapsed;
            }
            else
            {
                _single[_singleCount++] = elapsed;
            }
        }
        _trialStep++;
        if (_trialStep == 2 * Runs * RunSteps)
        {
            Decide();
        }
    }

    /// <summary>Forgets what was measured: the next step starts a trial (a scene of a different kind came in).</summary>
    public void Reset()
    {
        _trialStep = -1;
        _measuredBodies = -1;
    }

    private bool OutsideBand(int bodies) =>
        _measuredBodies < 0 || bodies > _measuredBodies * BandFactor || bodies * BandFactor < _measuredBodies;

    private void Decide()
    {
        long single = Median(_single, _singleCount);
        long threaded = Median(_threaded, _threadedCount);
        long current = Threaded ? threaded : single;
        long other = Threaded ? single : threaded;
        if (other < current * SwitchMargin)
        {
            Threaded = !Threaded;
        }
        _trialStep = -1;
        _stepsSinceTrial = 0;
        Trials++;
    }

    private static long Median(long[] values, int count)
    {
        // Sorted in place: the trial's samples are not needed after the decision, and nothing is allocated.
        Array.Sort(values, 0, count);
        return values[count / 2];
    }
}
