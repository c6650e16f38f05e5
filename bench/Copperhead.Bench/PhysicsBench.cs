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

        var origins = new Vector3[256];
        var directions = new Vector3[256];
        for (int i = 0; i < origins.Length; i++)
        {
            origins[i] = new Vector3(rng.NextSingle() * 200f - 100f, 1f + rng.NextSingle() * 3f, rng.NextSingle() * 200f - 100f);
            directions[i] = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, -0.2f, rng.NextSingle() - 0.5f));
        }
        int k = 0;
        RayCastFilterFor raySettings = new();
        Action oursRayCall = () =>
        {
            int i = k++ & 255;
            PhysicsQueries.Raycast(origins[i], directions[i], out _, 50f);
        };
        Action rawRayCall = () =>
        {
            int i = k++ & 255;
            raw.DynamicTree.RayCast(ToJ(origins[i]), ToJ(directions[i]), 50f, raySettings.Pre, raySettings.Post, out _, out _, out _);
        };
        WarmUp(oursRayCall);
        WarmUp(rawRayCall);
        double oursRay = BenchReport.MicrosecondsPerCall(() =>
        {
            int i = k++ & 255;
            PhysicsQueries.Raycast(origins[i], directions[i], out _, 50f);
        }, 10_000);
        double rawRay = BenchReport.MicrosecondsPerCall(() =>
        {
            int i = k++ & 255;
            raw.DynamicTree.RayCast(ToJ(origins[i]), ToJ(directions[i]), 50f, raySettings.Pre, raySettings.Post, out _, out _, out _);
        }, 10_000);
        report.Figure("ray cast, ours", oursRay, "us");
        report.Figure("ray cast, raw Jitter2", rawRay, "us");
        report.Figure("ray cast, ours / raw", oursRay / rawRay, "x", "<= 1.3");
        report.Figure("ray cast, managed bytes per call", BenchReport.BytesPerCall(() =>
        {
            int i = k++ & 255;
            PhysicsQueries.Raycast(origins[i], directions[i], out _, 50f);
        }, 10_000), "bytes", "0");

        var identity = JQuaternion.Identity;
        Action oursSweepCall = () =>
        {
            int i = k++ & 255;
            PhysicsQueries.CapsuleCast(origins[i], origins[i] + Vector3.UnitY, 0.5f, directions[i], out _, 10f);
        };
        Action rawSweepCall = () =>
        {
            int i = k++ & 255;
            var c = ToJ(origins[i] + Vector3.UnitY * 0.5f);
            var d = ToJ(directions[i]);
            raw.DynamicTree.SweepCastCapsule(0.5f, 0.5f, identity, c, d, 10f, raySettings.SweepPre, raySettings.SweepPost, out _, out _, out _, out _, out _);
        };
        WarmUp(oursSweepCall);
        WarmUp(rawSweepCall);
        double oursSweep = BenchReport.MicrosecondsPerCall(() =>
        {
            int i = k++ & 255;
            PhysicsQueries.CapsuleCast(origins[i], origins[i] + Vector3.UnitY, 0.5f, directions[i], out _, 10f);
        }, 1_000);
        double rawSweep = BenchReport.MicrosecondsPerCall(() =>
        {
            int i = k++ & 255;
            var c = ToJ(origins[i] + Vector3.UnitY * 0.5f);
            var d = ToJ(directions[i]);
            raw.DynamicTree.SweepCastCapsule(0.5f, 0.5f, identity, c, d, 10f, raySettings.SweepPre, raySettings.SweepPost, out _, out _, out _, out _, out _);
        }, 1_000);
        report.Figure("capsule sweep, ours", oursSweep, "us");
        report.Figure("capsule sweep, raw Jitter2", rawSweep, "us");
        report.Figure("capsule sweep, ours / raw", oursSweep / rawSweep, "x", "<= 1.3");
        report.Figure("capsule sweep, managed bytes per call", BenchReport.BytesPerCall(() =>
        {
            int i = k++ & 255;
            PhysicsQueries.CapsuleCast(origins[i], origins[i] + Vector3.UnitY, 0.5f, directions[i], out _, 10f);
        }, 1_000), "bytes", "0");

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

    /// <summary>Calls <paramref name="action"/> for a while so that the JIT's tiering has compiled it fully.</summary>
    private static void WarmUp(Action action, int milliseconds = 400)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < milliseconds)
        {
            action();
        }
    }

    /// <summary>Raw filters doing what ours do (a layer check on the shape's body and no hits from inside).</summary>
    private sealed class RayCastFilterFor
    {
        public readonly DynamicTree.RayCastFilterPre Pre;
        public readonly DynamicTree.RayCastFilterPost Post;
        public readonly DynamicTree.SweepCastFilterPre SweepPre;
        public readonly DynamicTree.SweepCastFilterPost SweepPost;

        public RayCastFilterFor()
        {
            Pre = static p => p is RigidBodyShape;
            Post = static r => r.Lambda > 0f;
            SweepPre = static p => p is RigidBodyShape;
            SweepPost = static r => r.Lambda > 0f;
        }
    }
}
