using System.Diagnostics;
using System.Globalization;

namespace Copperhead.Bench;

/// <summary>Prints benchmark figures in one aligned format: what, the value, its unit and its goal.</summary>
public sealed class BenchReport
{
    public void Figure(string what, double value, string unit, string? goal = null)
    {
        string text = value.ToString("G4", CultureInfo.InvariantCulture);
        Console.WriteLine(goal is null ? $"  {what,-60} {text,12} {unit}" : $"  {what,-60} {text,12} {unit}   (goal: {goal})");
    }

    /// <summary>
    /// A 0-byte goal: the bytes counted on the game's thread (the goal is met or missed by those alone), with
    /// what the process's other threads allocated meanwhile printed beside them, so a miss names its cause.
    /// <paramref name="scale"/> turns bytes per operation into the figure's unit (per frame of many calls).
    /// </summary>
    public void Allocation(string what, AllocationCount count, string unit, double scale = 1.0)
    {
        double game = count.GameThread * scale;
        string most = (count.GameThreadMost * scale).ToString("G3", CultureInfo.InvariantCulture);
        string others = (count.OtherThreads * scale).ToString("G3", CultureInfo.InvariantCulture);
        string verdict = game > 0.0 ? "missed: every round of the game's own frames allocates"
            : count.GameThreadMost > 0.0 ? $"met (one round of its frames allocated {most} {unit}: a one-off, not every frame)"
            : "met";
        Figure($"{what}, on the game's thread", game, unit, $"0, {verdict}; other threads meanwhile {others} {unit}, not the game's frames");
    }

    /// <summary>Microseconds per call after a short warm-up: no statistics, and often timed before the JIT is done.</summary>
    [Obsolete("Time micro-benchmarks on BenchmarkDotNet through MicroRun: a short warm-up times unoptimised code.")]
    public static double MicrosecondsPerCall(Action action, int calls, int warmup = 100)
    {
        for (int i = 0; i < warmup; i++)
        {
            action();
        }
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < calls; i++)
        {
            action();
        }
        return sw.Elapsed.TotalMilliseconds * 1000.0 / calls;
    }

    /// <summary>Managed bytes per call on this thread, after a warm-up.</summary>
    [Obsolete("Measure bytes per call with BenchmarkDotNet's memory diagnoser through MicroRun.")]
    public static double BytesPerCall(Action action, int calls, int warmup = 100)
    {
        for (int i = 0; i < warmup; i++)
        {
            action();
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < calls; i++)
        {
            action();
        }
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)calls;
    }
}
