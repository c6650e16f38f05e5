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
        report.Figure("ray cast, managed bytes per call", run.Bytes(nameof(QueryBenchmarks.OursRay)), "bytes", "0");
        report.Figure("capsule sweep, ours", run.Nanoseconds(nameof(QueryBenchmarks.OursSweep)) / 1000.0, "us");
        report.Figure("capsule sweep, raw Jitter2", run.Nanoseconds(nameof(QueryBenchmarks.RawSweep)) / 1000.0, "us");
        report.Figure("capsule sweep, ours / raw", run.Ratio(nameof(QueryBenchmarks.OursSweep), nameof(QueryBenchmarks.RawSweep)), "x", "<= 1.3");
        report.Figure($"capsule sweep, sweeps whose hit differs from raw (of {QueryBenchmarks.Rays})", sweepMismatches, "sweeps", "0");
        report.Figure("capsule sweep, managed bytes per call", run.Bytes(nameof(QueryBenchmarks.OursSweep)), "bytes", "0");
        report.Figure("character move among 2,000 static colliders", run.Nanoseconds(nameof(QueryBenchmarks.CharacterMove)) / 1000.0, "us", "< 20");
        report.Figure("character move, managed bytes per call", run.Bytes(nameof(QueryBenchmarks.CharacterMove)), "bytes", "0");
        Steps(report);
    }

    private const int Rounds = 9;

    /// <summary>
    /// The ratio again, from short rounds in which ours and raw take turns (which goes first alternates), so
    /// that both meet the same load of a busy machine: the median of the rounds' ratios. BenchmarkDotNet
    /// times one method after the other, and a machine shared with other work shifts in between.
    /// </summary>
    private static double TakingTurns(int bodies, bool threaded)
    {
        var scene = new PhysicsStepBenchmarks { Bodies = bodies };
        scene.SetUp();
        Action ours = threaded ? scene.OursThreaded : scene.OursSingleThread;
        Action raw = threaded ? scene.RawThreaded : scene.RawSingleThread;
        int steps = System.Math.Max(10, 20_000 / bodies);
        var ratios = new double[Rounds];
        for (int round = 0; round < Rounds; round++)
        {
            bool oursFirst = round % 2 == 0;
            double first = Time(oursFirst ? ours : raw, steps);
            double second = Time(oursFirst ? raw : ours, steps);
            ratios[round] = oursFirst ? first / second : second / first;
        }
        Array.Sort(ratios);
        return ratios[Rounds / 2];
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
        foreach (int bodies in new[] { 200, 500, 2_000 })
        {
            double raw = run.Nanoseconds(nameof(PhysicsStepBenchmarks.RawSingleThread), bodies) / 1000.0;
            double ours = run.Nanoseconds(nameof(PhysicsStepBenchmarks.OursSingleThread), bodies) / 1000.0;
            double rawThreaded = run.Nanoseconds(nameof(PhysicsStepBenchmarks.RawThreaded), bodies) / 1000.0;
            double oursThreaded = run.Nanoseconds(nameof(PhysicsStepBenchmarks.OursThreaded), bodies) / 1000.0;
            string scene = $"physics step, {bodies:N0} awake bodies";
            report.Figure($"{scene}, ours, one thread", ours, "us");
            report.Figure($"{scene}, raw Jitter2, one thread", raw, "us");
            report.Figure($"{scene}, ours / raw, one thread", ours / raw, "x", "<= 1.15");
            report.Figure($"{scene}, ours / raw, one thread, rounds taking turns", TakingTurns(bodies, threaded: false), "x", "<= 1.15");
            report.Figure($"{scene}, ours, worker threads", oursThreaded, "us");
            report.Figure($"{scene}, raw Jitter2, worker threads", rawThreaded, "us");
            report.Figure($"{scene}, ours / raw, worker threads", oursThreaded / rawThreaded, "x", "<= 1.15");
            report.Figure($"{scene}, ours / raw, worker threads, rounds taking turns", TakingTurns(bodies, threaded: true), "x", "<= 1.15");
            bool threaded = bodies >= PhysicsWorld.DefaultThreadedStepFrom;
            report.Figure($"{scene}, gain of the worker threads (ours)", ours / oursThreaded, "x",
                threaded ? "> 1 (the engine steps threaded here)" : "small (the engine stays on one thread here)");
            report.Figure($"{scene}, managed bytes per step, ours (one thread)", run.Bytes(nameof(PhysicsStepBenchmarks.OursSingleThread), bodies), "bytes",
                $"no more than raw Jitter2's {run.Bytes(nameof(PhysicsStepBenchmarks.RawSingleThread), bodies):G4}");
        }
    }
}
