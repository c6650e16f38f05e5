namespace Copperhead.Engine.Core;

/// <summary>
/// Chooses between two ways of doing the same work (a physics step on one thread or on the workers, a
/// frame handed to the GPU in pieces or whole) by timing both where they run: what pays depends on the
/// work's size and on the machine's cores and load. When the size leaves the range around the size last
/// measured (or a long while after the last trial, since the load changes), the next calls run in short
/// runs of each way in turn; the first call of a run is not counted (threads wake, caches fill), and the
/// median of the rest decides. The way in use is kept unless the other is clearly faster, so near-equal
/// timings never make it flap. Nothing is allocated after construction.
/// </summary>
internal sealed class MeasuredChoice
{
    /// <summary>Calls in a run of one way during a trial; the first is not counted.</summary>
    internal const int RunSteps = 3;

    /// <summary>Runs of each way in a trial.</summary>
    internal const int Runs = 4;

    /// <summary>Calls after a trial before the next one, if the size stays put, when none is given.</summary>
    internal const int RetrialSteps = 1_500;

    /// <summary>
    /// Calls after the first trial of a size before it is checked once more: that trial often runs as a
    /// scene comes in, while threads start and the JIT still compiles the work.
    /// </summary>
    internal const int ConfirmSteps = 100;

    /// <summary>How far the size may move (as a factor) from the last measured one before a new trial.</summary>
    internal const double BandFactor = 1.5;

    private const int Samples = Runs * (RunSteps - 1);

    private readonly long[] _first = new long[Samples];
    private readonly long[] _second = new long[Samples];
    private readonly double _switchMargin;
    private readonly int _retrialSteps;
    private int _firstCount;
    private int _secondCount;

    // Calls into the trial under way, or -1 between trials.
    private int _trialStep = -1;
    private int _stepsSinceTrial;
    private int _measuredSize = -1;
    private int _nextTrialAfter = RetrialSteps;

    /// <param name="switchMargin">The other way replaces the one in use only when it takes less than this share of its time.</param>
    /// <param name="retrialSteps">Calls after a trial before the next one, if the size stays put.</param>
    public MeasuredChoice(double switchMargin = 0.9, int retrialSteps = RetrialSteps)
    {
        _switchMargin = switchMargin;
        _retrialSteps = retrialSteps;
    }

    /// <summary>Whether the last trial chose the second way (the first until one has run).</summary>
    public bool Second { get; private set; }

    /// <summary>Whether a trial is under way.</summary>
    public bool Measuring => _trialStep >= 0;

    /// <summary>Trials run so far (tests and benchmarks).</summary>
    public int Trials { get; private set; }

    /// <summary>Whether the coming call, of work of the given size, takes the second way.</summary>
    public bool ChooseSecond(int size)
    {
        if (_trialStep < 0)
        {
            if (OutsideBand(size))
            {
                StartTrial(size, ConfirmSteps);
            }
            else if (_stepsSinceTrial >= _nextTrialAfter)
            {
                StartTrial(size, _retrialSteps);
            }
        }
        if (_trialStep < 0)
        {
            _stepsSinceTrial++;
            return Second;
        }
        // Runs alternate, starting with the way not in use.
        int run = _trialStep / RunSteps;
        return (run % 2 == 0) != Second;
    }

    /// <summary>Notes how long the call just made lasted (in any unit, the same every time).</summary>
    public void Record(bool second, long elapsed)
    {
        if (_trialStep < 0)
        {
            return;
        }
        // A call made the other way than chosen (a caller forced it) still counts as its own way, while room lasts.
        if (_trialStep % RunSteps != 0)
        {
            if (second && _secondCount < Samples)
            {
                _second[_secondCount++] = elapsed;
            }
            else if (!second && _firstCount < Samples)
            {
                _first[_firstCount++] = elapsed;
            }
        }
        _trialStep++;
        if (_trialStep == 2 * Runs * RunSteps)
        {
            Decide();
        }
    }

    /// <summary>Times both ways again from the next call on (the caller knows that what they cost has changed).</summary>
    public void Remeasure()
    {
        if (_trialStep < 0)
        {
            _measuredSize = -1;
        }
    }

    private void StartTrial(int size, int nextTrialAfter)
    {
        _trialStep = 0;
        _firstCount = _secondCount = 0;
        _measuredSize = size;
        _nextTrialAfter = nextTrialAfter;
    }

    private bool OutsideBand(int size) =>
        _measuredSize < 0 || size > _measuredSize * BandFactor || size * BandFactor < _measuredSize;

    private void Decide()
    {
        if (_firstCount == 0 || _secondCount == 0)
        {
            // Only one way was timed: nothing to compare, the way in use stays.
            EndTrial();
            return;
        }
        long first = Median(_first, _firstCount);
        long second = Median(_second, _secondCount);
        long current = Second ? second : first;
        long other = Second ? first : second;
        if (other < current * _switchMargin)
        {
            Second = !Second;
        }
        EndTrial();
    }

    private void EndTrial()
    {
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
