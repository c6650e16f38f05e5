using System.Diagnostics;
using Copperhead.Engine.Physics;

namespace Copperhead.Bench;

/// <summary>
/// Ray casts and capsule sweeps through our layer against the same calls on a raw Jitter2 world built
/// alike (checked first to hit the same things), a character move among 2,000 static boxes, and a physics
/// step of a steady scene against raw Jitter2, on one thread and on Jitter's worker threads.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Name => "physics";

    public void Run(BenchReport report)
    {
        var fixture = new QueryBenchmarks();
        fixture.SetUp();
        var (rayMismatches, sweepMismatches) = fixture.Mismatches();
        var run = MicroRun.Of<QueryBenchmarks>();
        report.Figure("ray cast, ours", run.Nanoseconds(nameof(QueryBenchmarks.OursRay)) / 1000.0, "us");
        report.Figure("ray cast, raw Jitter2", run.Nanoseconds(nameof(QueryBenchmarks.RawRay)) / 1000.0, "us");
        report.Figure("ray cast, ours / raw", run.Ratio(nameof(QueryBenchmarks.OursRay), nameof(QueryBenchmarks.RawRay)), "x", "<= 1.3");
        report.Figure($"ray cast, rays whose hit differs from raw (of {QueryBenchmarks.Rays})", rayMismatches, "rays", "0");
        report.Allocation("ray cast, managed bytes per call", run.Allocated(nameof(QueryBenchmarks.OursRay)), "bytes");
        report.Figure("capsule sweep, ours", run.Nanoseconds(nameof(QueryBenchmarks.OursSweep)) / 1000.0, "us");
        report.Figure("capsule sweep, raw Jitter2", run.Nanoseconds(nameof(QueryBenchmarks.RawSweep)) / 1000.0, "us");
        report.Figure("capsule sweep, ours / raw", run.Ratio(nameof(QueryBenchmarks.OursSweep), nameof(QueryBenchmarks.RawSweep)), "x", "<= 1.3");
        report.Figure($"capsule sweep, sweeps whose hit differs from raw (of {QueryBenchmarks.Rays})", sweepMismatches, "sweeps", "0");
        report.Allocation("capsule sweep, managed bytes per call", run.Allocated(nameof(QueryBenchmarks.OursSweep)), "bytes");
        report.Figure("character move among 2,000 static colliders", run.Nanoseconds(nameof(QueryBenchmarks.CharacterMove)) / 1000.0, "us", "< 20");
        report.Allocation("character move, managed bytes per call", run.Allocated(nameof(QueryBenchmarks.CharacterMove)), "bytes");
        Steps(report);
    }

    private const int Rounds = 15;
    private const int WarmUpRounds = 4;

    /// <summary>
    /// The engine's world (as it runs, and forced onto each side) and raw Jitter2 (on one thread and on its
    /// workers) stepping the same scene in short rounds that take turns, the first of each round changing
    /// from round to round, so that all meet the same load of a busy machine; the medians of the step times
    /// and of the rounds' ratios. BenchmarkDotNet times one method after the other, and a machine shared
    /// with other work shifts in between.
    /// </summary>
    private static PhysicsStepTurns TakingTurns(int bodies)
    {
        var scene = new PhysicsStepBenchmarks { Bodies = bodies };
        scene.SetUp();
        Action[] sides = [scene.OursMeasured, scene.RawSingleThread, scene.RawThreaded, scene.OursSingleThread, scene.OursThreaded];
        int steps = System.Math.Max(10, 20_000 / bodies);
        // Rounds before the timed ones: the JIT finishes its tiers, the worker threads are up, and the
        // engine's measured choice has made its first trial.
        for (int round = 0; round < WarmUpRounds; round++)
        {
            foreach (var side in sides)
            {
                Time(side, steps);
            }
        }
        string loadBefore = BenchLoad.Read();
        var times = new double[sides.Length][];
        for (int i = 0; i < sides.Length; i++)
        {
            times[i] = new double[Rounds];
        }
        var oursOverBest = new double[Rounds];
        var single = new double[Rounds];
        var threaded = new double[Rounds];
        long oursBytes = 0;
        for (int round = 0; round < Rounds; round++)
        {
            for (int turn = 0; turn < sides.Length; turn++)
            {
                int side = (turn + round) % sides.Length;
                long before = GC.GetAllocatedBytesForCurrentThread();
                times[side][round] = Time(sides[side], steps) * 1000.0 / steps;
                if (side == 0)
                {
                    oursBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                }
            }
            oursOverBest[round] = times[0][round] / System.Math.Min(times[1][round], times[2][round]);
            single[round] = times[3][round] / times[1][round];
            threaded[round] = times[4][round] / times[2][round];
        }
        string load = $"{loadBefore} before, {BenchLoad.Read()} after";
        return new PhysicsStepTurns(Median(times[0]), Median(times[3]), Median(times[4]), Median(times[1]), Median(times[2]),
            Median(oursOverBest), Median(single), Median(threaded), oursBytes / (double)(Rounds * steps), scene.OursChoseThreaded, load);
    }

    private static double Median(double[] values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    private static double Time(Action step, int steps)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < steps; i++)
        {
            step();
        }
        return Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    private static void Steps(BenchReport report)
    {
        foreach (int bodies in PhysicsStepBenchmarks.Sizes)
        {
            string scene = $"physics step, {bodies:N0} awake bodies";
            var t = TakingTurns(bodies);
            Console.WriteLine($"  {scene}: {Rounds} rounds taking turns, load average {t.Load}");
            report.Figure($"{scene}, ours as the engine runs it ({(t.OursThreaded ? "chose worker threads" : "chose one thread")})", t.OursMs, "ms");
            report.Figure($"{scene}, ours forced onto one thread", t.OursSingleMs, "ms");
            report.Figure($"{scene}, ours forced onto the worker threads", t.OursThreadedMs, "ms");
            report.Figure($"{scene}, raw Jitter2 one thread", t.RawSingleMs, "ms");
            report.Figure($"{scene}, raw Jitter2 worker threads", t.RawThreadedMs, "ms");
            report.Figure($"{scene}, ours / the faster raw mode", t.OursOverBest, "x", "<= 1.15");
            report.Figure($"{scene}, ours one thread / raw one thread", t.SingleRatio, "x", "<= 1.15");
            report.Figure($"{scene}, ours worker threads / raw worker threads", t.ThreadedRatio, "x", "<= 1.15");
            report.Figure($"{scene}, gain of the worker threads (ours)", t.OursSingleMs / t.OursThreadedMs, "x");
            // Counted on the stepping thread, where all of the engine's own work but the contact filter runs (the
            // filter only notes new contacts, in lists that keep their size).
            report.Figure($"{scene}, managed bytes per step on the stepping thread, ours", t.OursBytes, "bytes", "0");
        }
        if (MicroRun.Full)
        {
            // BenchmarkDotNet's figures, for its statistics: each method timed on its own, one after the other.
            var run = MicroRun.Of<PhysicsStepBenchmarks>();
            foreach (int bodies in PhysicsStepBenchmarks.Sizes)
            {
                report.Figure($"physics step, {bodies:N0} awake bodies, BenchmarkDotNet ours as run / raw one thread",
                    run.Ratio(nameof(PhysicsStepBenchmarks.OursMeasured), nameof(PhysicsStepBenchmarks.RawSingleThread), bodies), "x");
                report.Figure($"physics step, {bodies:N0} awake bodies, BenchmarkDotNet ours as run / raw worker threads",
                    run.Ratio(nameof(PhysicsStepBenchmarks.OursMeasured), nameof(PhysicsStepBenchmarks.RawThreaded), bodies), "x");
            }
        }
    }
}
