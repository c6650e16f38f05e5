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
    /// Ours and raw stepping the same scene in short rounds that take turns (which goes first alternates),
    /// so that both meet the same load of a busy machine: the medians of the rounds' step times and of
    /// their ratios, and the managed bytes each side allocated per step on the stepping thread. BenchmarkDotNet
    /// times one method after the other, and a machine shared with other work shifts in between.
    /// </summary>
    private static PhysicsStepTurns TakingTurns(int bodies, bool threaded)
    {
        var scene = new PhysicsStepBenchmarks { Bodies = bodies };
        scene.SetUp();
        Action ours = threaded ? scene.OursThreaded : scene.OursSingleThread;
        Action raw = threaded ? scene.RawThreaded : scene.RawSingleThread;
        int steps = System.Math.Max(10, 20_000 / bodies);
        // Rounds before the timed ones: the JIT finishes its tiers and the worker threads are up.
        for (int round = 0; round < WarmUpRounds; round++)
        {
            Time(ours, steps);
            Time(raw, steps);
        }
        var oursTimes = new double[Rounds];
        var rawTimes = new double[Rounds];
        var ratios = new double[Rounds];
        long oursBytes = 0;
        long rawBytes = 0;
        for (int round = 0; round < Rounds; round++)
        {
            bool oursFirst = round % 2 == 0;
            for (int turn = 0; turn < 2; turn++)
            {
                bool isOurs = oursFirst == (turn == 0);
                long before = GC.GetAllocatedBytesForCurrentThread();
                double seconds = Time(isOurs ? ours : raw, steps);
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                (isOurs ? oursTimes : rawTimes)[round] = seconds * 1000.0 / steps;
                if (isOurs)
                {
                    oursBytes += allocated;
                }
                else
                {
                    rawBytes += allocated;
                }
            }
            ratios[round] = oursTimes[round] / rawTimes[round];
        }
        double perStep = 1.0 / (Rounds * steps);
        return new PhysicsStepTurns(Median(oursTimes), Median(rawTimes), Median(ratios), oursBytes * perStep, rawBytes * perStep);
    }

    private static double Median(double[] values)
    {
        Array.Sort(values);
        return values[values.Length / 2];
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
        var run = MicroRun.Of<PhysicsStepBenchmarks>();
        foreach (int bodies in PhysicsStepBenchmarks.Sizes)
        {
            string scene = $"physics step, {bodies:N0} awake bodies";
            var single = TakingTurns(bodies, threaded: false);
            var threaded = TakingTurns(bodies, threaded: true);
            Turns(report, $"{scene}, one thread", single);
            Turns(report, $"{scene}, worker threads", threaded);
            bool engineThreads = bodies >= PhysicsWorld.DefaultThreadedStepFrom;
            report.Figure($"{scene}, gain of the worker threads (ours)", single.OursMs / threaded.OursMs, "x",
                engineThreads ? "> 1 (the engine steps threaded here)" : "small (the engine stays on one thread here)");
            // BenchmarkDotNet's figures, for its statistics: each method timed on its own scene, one after the other.
            report.Figure($"{scene}, BenchmarkDotNet ours / raw, one thread",
                run.Ratio(nameof(PhysicsStepBenchmarks.OursSingleThread), nameof(PhysicsStepBenchmarks.RawSingleThread), bodies), "x");
            report.Figure($"{scene}, BenchmarkDotNet ours / raw, worker threads",
                run.Ratio(nameof(PhysicsStepBenchmarks.OursThreaded), nameof(PhysicsStepBenchmarks.RawThreaded), bodies), "x");
        }
    }

    private static void Turns(BenchReport report, string what, PhysicsStepTurns turns)
    {
        report.Figure($"{what}, ours", turns.OursMs, "ms");
        report.Figure($"{what}, raw Jitter2", turns.RawMs, "ms");
        report.Figure($"{what}, ours / raw (rounds taking turns)", turns.Ratio, "x", "<= 1.15");
        // Counted on the stepping thread, where all of the engine's own work but the contact filter runs (the
        // filter only notes new contacts, in lists that keep their size); a process-wide count also holds the runtime's
        // own fraction of a byte per step, on both sides.
        report.Figure($"{what}, managed bytes per step on the stepping thread, ours", turns.OursBytes, "bytes", $"0 (raw Jitter2: {turns.RawBytes:G3})");
    }
}
