using System.Diagnostics;
using System.Numerics;
using Copperhead.Engine;
using Copperhead.Engine.Core;
using Copperhead.Engine.Physics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using PhysicsQueries = Copperhead.Engine.Physics.Physics;

namespace Copperhead.Bench;

/// <summary>
/// Ray casts and capsule sweeps through our layer against the same calls on a raw Jitter2 world built
/// alike, a character move among 2,000 static boxes, and a step with 200 dynamic bodies. The queries and the
/// move are timed after a warm-up long enough for the JIT to compile them fully, as in a game after its
/// first second; a hundred calls leave them in unoptimised code, which takes four to seven times as long.
/// Ours and raw cast the same rays in alternating rounds and are checked to hit the same things.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    private const int Boxes = 2_000;

    public string Name => "physics";

    public void Run(BenchReport report)
    {
        var run = new HeadlessRunner(rethrowExceptions: false);
        var raw = new World();
        var rng = new Random(7);
        for (int i = 0; i < Boxes; i++)
        {
            var p = new Vector3(rng.NextSingle() * 200f - 100f, rng.NextSingle() * 4f, rng.NextSingle() * 200f - 100f);
            var o = new SceneObject("b" + i);
            o.Transform.Position = p;
            o.AddComponent<BoxCollider>();
            var body = raw.CreateRigidBody();
            body.AddShape(new BoxShape(1f));
            body.Position = new JVector(p.X, p.Y, p.Z);
            body.MotionType = MotionType.Static;
        }
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        var rawFloor = raw.CreateRigidBody();
        rawFloor.AddShape(new BoxShape(400f, 1f, 400f));
        rawFloor.Position = new JVector(0f, -0.5f, 0f);
        rawFloor.MotionType = MotionType.Static;
        run.Step(0.02f);

        raw.Step(0.02f);

        var origins = new Vector3[256];
        var directions = new Vector3[256];
        for (int i = 0; i < origins.Length; i++)
        {
            origins[i] = new Vector3(rng.NextSingle() * 200f - 100f, 1f + rng.NextSingle() * 3f, rng.NextSingle() * 200f - 100f);
            directions[i] = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, -0.2f, rng.NextSingle() - 0.5f));
        }
        int k = 0;
        Action restart = () => k = 0;
        var filters = new RawFilters();
        var identity = JQuaternion.Identity;
        Action oursRay = () =>
        {
            int i = k++ & 255;
            PhysicsQueries.Raycast(origins[i], directions[i], out _, 50f);
        };
        Action rawRay = () =>
        {
            int i = k++ & 255;
            raw.DynamicTree.RayCast(ToJ(origins[i]), ToJ(directions[i]), 50f, filters.Pre, filters.Post, out _, out _, out _);
        };
        Action oursSweep = () =>
        {
            int i = k++ & 255;
            PhysicsQueries.CapsuleCast(origins[i], origins[i] + Vector3.UnitY, 0.5f, directions[i], out _, 10f);
        };
        Action rawSweep = () =>
        {
            int i = k++ & 255;
            var c = ToJ(origins[i] + Vector3.UnitY * 0.5f);
            raw.DynamicTree.SweepCastCapsule(0.5f, 0.5f, identity, c, ToJ(directions[i]), 10f, filters.SweepPre, filters.SweepPost,
                out _, out _, out _, out _, out _);
        };

        // Both sides must do the same work: the same rays hitting the same things at the same distances.
        int rayMismatches = 0;
        int sweepMismatches = 0;
        for (int i = 0; i < origins.Length; i++)
        {
            bool ours = PhysicsQueries.Raycast(origins[i], directions[i], out var hit, 50f);
            bool theirs = raw.DynamicTree.RayCast(ToJ(origins[i]), ToJ(directions[i]), 50f, filters.Pre, filters.Post, out _, out _, out float lambda);
            rayMismatches += ours == theirs && (!ours || MathF.Abs(hit.Distance - lambda) < 1e-3f) ? 0 : 1;
            ours = PhysicsQueries.CapsuleCast(origins[i], origins[i] + Vector3.UnitY, 0.5f, directions[i], out hit, 10f);
            theirs = raw.DynamicTree.SweepCastCapsule(0.5f, 0.5f, identity, ToJ(origins[i] + Vector3.UnitY * 0.5f), ToJ(directions[i]), 10f,
                filters.SweepPre, filters.SweepPost, out _, out _, out _, out _, out lambda);
            sweepMismatches += ours == theirs && (!ours || MathF.Abs(hit.Distance - lambda) < 1e-3f) ? 0 : 1;
        }

        WarmUp(oursRay);
        WarmUp(rawRay);
        var ray = Compare(oursRay, rawRay, restart, 10_000);
        report.Figure("ray cast, ours", ray.Ours, "us");
        report.Figure("ray cast, raw Jitter2", ray.Raw, "us");
        report.Figure("ray cast, ours / raw", ray.Ratio, "x", "<= 1.3");
        report.Figure("ray cast, rays whose hit differs from raw (of 256)", rayMismatches, "rays", "0");
        report.Figure("ray cast, managed bytes per call", BenchReport.BytesPerCall(oursRay, 10_000), "bytes", "0");

        WarmUp(oursSweep);
        WarmUp(rawSweep);
        var sweep = Compare(oursSweep, rawSweep, restart, 1_000);
        report.Figure("capsule sweep, ours", sweep.Ours, "us");
        report.Figure("capsule sweep, raw Jitter2", sweep.Raw, "us");
        report.Figure("capsule sweep, ours / raw", sweep.Ratio, "x", "<= 1.3");
        report.Figure("capsule sweep, sweeps whose hit differs from raw (of 256)", sweepMismatches, "sweeps", "0");
        report.Figure("capsule sweep, managed bytes per call", BenchReport.BytesPerCall(oursSweep, 1_000), "bytes", "0");

        var player = new SceneObject("Player");
        player.Transform.Position = new Vector3(0.5f, 0.01f, 0.5f);
        var cc = player.AddComponent<CharacterController>();
        cc.Center = new Vector3(0f, 1f, 0f);
        run.Step(0.02f);
        float angle = 0f;
        Action move = () =>
        {
            angle += 0.05f;
            cc.Move(new Vector3(MathF.Cos(angle) * 0.1f, -0.3f, MathF.Sin(angle) * 0.1f));
        };
        WarmUp(move);
        report.Figure("character move among 2,000 static colliders", BenchReport.MicrosecondsPerCall(move, 2_000), "us", "< 20");
        report.Figure("character move, managed bytes per call", BenchReport.BytesPerCall(move, 2_000), "bytes", "0");

        var stepRun = new HeadlessRunner(rethrowExceptions: false);
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
        for (int i = 0; i < 200; i++)
        {
            var o = new SceneObject("d" + i);
            o.Transform.Position = new Vector3((i % 20) * 1.5f - 15f, 0.5f + (i / 20) * 1.1f, (i % 7) * 0.1f);
            o.AddComponent<BoxCollider>();
            o.AddComponent<Copperhead.Engine.Physics.RigidBody>();
        }
        stepRun.Step(0.02f);
        var world = (PhysicsWorld)stepRun.Loop.Physics!;
        report.Figure("physics step, 200 dynamic bodies", BenchReport.MicrosecondsPerCall(() => world.Step(0.02f), 300, 20), "us");
        report.Figure("physics step, managed bytes per step", BenchReport.BytesPerCall(() => world.Step(0.02f), 300, 20), "bytes", "0");
    }

    private static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    private const int Rounds = 9;

    /// <summary>
    /// Times the same calls through our layer and on raw Jitter2 in alternating rounds, each round from the
    /// first ray again, so that both sides cast the same rays under the same machine load; the medians of the
    /// rounds' times and of their ratios.
    /// </summary>
    private static (double Ours, double Raw, double Ratio) Compare(Action ours, Action raw, Action restart, int calls)
    {
        var oursTimes = new double[Rounds];
        var rawTimes = new double[Rounds];
        var ratios = new double[Rounds];
        for (int round = 0; round < Rounds; round++)
        {
            if ((round & 1) == 0)
            {
                oursTimes[round] = Time(ours, restart, calls);
                rawTimes[round] = Time(raw, restart, calls);
            }
            else
            {
                rawTimes[round] = Time(raw, restart, calls);
                oursTimes[round] = Time(ours, restart, calls);
            }
            ratios[round] = oursTimes[round] / rawTimes[round];
        }
        return (Median(oursTimes), Median(rawTimes), Median(ratios));
    }

    private static double Time(Action action, Action restart, int calls)
    {
        restart();
        return BenchReport.MicrosecondsPerCall(action, calls, 0);
    }

    private static double Median(double[] values)
    {
        Array.Sort(values);
        return values[values.Length / 2];
    }

    /// <summary>
    /// Calls <paramref name="action"/> for a while so that the JIT's tiering has compiled it fully. The timed
    /// calls must be this same delegate: a fresh lambda would be timed in unoptimised code.
    /// </summary>
    private static void WarmUp(Action action, int milliseconds = 400)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < milliseconds)
        {
            action();
        }
    }

    /// <summary>Raw filters doing what ours do at the least (only rigid-body shapes, no hits from inside).</summary>
    private sealed class RawFilters
    {
        public readonly DynamicTree.RayCastFilterPre Pre = static p => p is RigidBodyShape;
        public readonly DynamicTree.RayCastFilterPost Post = static r => r.Lambda > 0f;
        public readonly DynamicTree.SweepCastFilterPre SweepPre = static p => p is RigidBodyShape;
        public readonly DynamicTree.SweepCastFilterPost SweepPost = static r => r.Lambda > 0f;
    }
}
