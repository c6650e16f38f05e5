namespace Copperhead.Bench;

/// <summary>
/// Managed bytes one operation allocated, counted apart: on the thread that ran the frames (the game's own
/// thread, which the 0-byte goals are about) and on every other thread of the process meanwhile (the
/// runtime's finalizer, its tiering compiler and timers, any worker the engine starts). The game's thread
/// is counted in rounds: <see cref="GameThread"/> is the quietest round (what every steady frame costs),
/// <see cref="GameThreadMost"/> the busiest (a one-off, such as a buffer that grew, shows there only).
/// </summary>
public readonly record struct AllocationCount(double GameThread, double GameThreadMost, double OtherThreads, long Operations);
