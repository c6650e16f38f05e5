namespace Copperhead.Bench;

/// <summary>
/// Physics steps of one scene timed in rounds that take turns: the median ms per step of each side, the
/// medians of the rounds' ratios, managed bytes per step of the engine as it runs, and the load meanwhile.
/// </summary>
public sealed record PhysicsStepTurns(
    double OursMs, double OursSingleMs, double OursThreadedMs, double RawSingleMs, double RawThreadedMs,
    double OursOverBest, double SingleRatio, double ThreadedRatio, double OursBytes, bool OursThreaded, string Load);
