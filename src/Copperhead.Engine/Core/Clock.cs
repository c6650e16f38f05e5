namespace Copperhead.Engine.Core;

/// <summary>
/// One engine's clock. Game time is scaled by <see cref="TimeScale"/>; the frame time is the real
/// elapsed time (capped at <see cref="MaximumDeltaTime"/>) times the scale, or the physics step length
/// inside a physics step.
/// </summary>
public sealed class Clock
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;
    private float _frameDelta;

    /// <summary>The factor on game time: 1 normal, 0 paused.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? System.Math.Max(0f, value) : 1f;
    }

    /// <summary>Scaled seconds of this frame, or the step length inside a physics step.</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : _frameDelta;

    /// <summary>Real seconds of this frame (capped like the frame time).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the engine started.</summary>
    public float GameTime => (float)GameTimeExact;

    /// <summary>Game time with double precision, for schedules that must not drift.</summary>
    public double GameTimeExact { get; private set; }

    /// <summary>Game time of the current (or last) physics step.</summary>
    public float FixedTime => (float)FixedTimeExact;

    internal double FixedTimeExact { get; private set; }

    /// <summary>Real seconds since the engine started.</summary>
    public float RealTimeSinceStartup => (float)RealTimeExact;

    internal double RealTimeExact { get; private set; }

    /// <summary>The physics step length in game seconds (0.02 by default; slow motion shortens it).</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = float.IsFinite(value) ? System.Math.Max(0.0001f, value) : 0.02f;
    }

    /// <summary>The longest real frame the clock takes into account.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>The most physics steps run in one frame.</summary>
    public int MaximumStepsPerFrame { get; set; } = 8;

    /// <summary>Frames begun since the engine started.</summary>
    public int FrameCount { get; private set; }

    /// <summary>True while physics-step hooks and the physics world run.</summary>
    public bool InFixedStep { get; private set; }

    internal double Accumulator;

    /// <summary>What the clock carries between frames, so a replay can start where a run started.</summary>
    public ClockState Capture() =>
        new(GameTimeExact, RealTimeExact, FixedTimeExact, Accumulator, FrameCount, _timeScale, _fixedDeltaTime);

    /// <summary>Puts the clock where <see cref="Capture"/> found another one (a replay's start).</summary>
    public void Restore(in ClockState state)
    {
        GameTimeExact = state.GameTime;
        RealTimeExact = state.RealTime;
        FixedTimeExact = state.FixedTime;
        Accumulator = state.Accumulator;
        FrameCount = state.FrameCount;
        TimeScale = state.TimeScale;
        FixedDeltaTime = state.FixedDeltaTime;
    }

    internal void BeginFrame(float realElapsed)
    {
        if (!float.IsFinite(realElapsed) || realElapsed < 0f)
        {
            realElapsed = 0f;
        }
        RealTimeExact += realElapsed;
        float capped = System.Math.Min(realElapsed, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = capped;
        _frameDelta = capped * _timeScale;
        GameTimeExact += _frameDelta;
        Accumulator += _frameDelta;
    }

    /// <summary>Takes one step length from the accumulated time if a whole step is there.</summary>
    internal bool TryBeginStep()
    {
        // A little slack so that 0.1 s of frames gives five 0.02 s steps despite rounding.
        if (Accumulator + 1e-7 < _fixedDeltaTime)
        {
            return false;
        }
        Accumulator -= _fixedDeltaTime;
        FixedTimeExact += _fixedDeltaTime;
        InFixedStep = true;
        return true;
    }

    internal void EndStep() => InFixedStep = false;

    /// <summary>After the most steps of a frame, the rest is dropped so a slow frame cannot snowball.</summary>
    internal void DropBacklog()
    {
        if (Accumulator >= _fixedDeltaTime)
        {
            Accumulator %= _fixedDeltaTime;
        }
    }
}
