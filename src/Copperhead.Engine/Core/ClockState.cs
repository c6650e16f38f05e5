namespace Copperhead.Engine.Core;

/// <summary>
/// Everything a clock carries from one frame to the next: a run that starts from the same clock state
/// and is given the same frame times takes the same physics steps at the same game times.
/// </summary>
public readonly record struct ClockState(
    double GameTime,
    double RealTime,
    double FixedTime,
    double Accumulator,
    int FrameCount,
    float TimeScale,
    float FixedDeltaTime);
