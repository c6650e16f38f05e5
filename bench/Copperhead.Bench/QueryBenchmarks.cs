/*
 * Times scene queries through the engine's physics layer against the same queries made directly on
 * a Jitter2 world. `SetUp` fills both worlds from one seeded generator and draws the ray origins
 * and directions that the ray and sweep methods then share, so any change to one world must be
 * made to the other. `CharacterMove` has no raw counterpart and only moves the controller.
 * `Mismatches` repeats the queries on both sides and counts disagreements, which shows whether the
 * timings compare equal work.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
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
/// Ray casts and capsule sweeps among 2,000 static boxes through our layer and the same calls on a raw
/// Jitter2 world built alike (the same 256 rays each operation), and a character move among them.
/// </summary>
public class QueryBenchmarks
{
    /// <summary>
    /// Also passed as `OperationsPerInvoke`, so the reported figures are per query, not per loop of
    /// 256.
    /// </summary>
    public const int Rays = 256;
    private const int Boxes = 2_000;

    private readonly Vector3[] _origins = new Vector3[Rays];
    private readonly Vector3[] _directions = new Vector3[Rays];
    private readonly RawFilters _filters = new();
    private World _raw = null!;
    private CharacterController _controller = null!;
    private float _angle;

    [GlobalSetup]
    public void SetUp()
    {
        var run = new HeadlessRunner(rethrowExceptions: false);
        _raw = new World();
        // The fixed seed gives the same scene and rays on every run. Boxes and rays draw from one
        // sequence, so an extra draw in the box loop would change all that follows.
        var rng = new Random(7);
        for (int i = 0; i < Boxes; i++)
        {
            var p = new Vector3(rng.NextSingle() * 200f - 100f, rng.NextSingle() * 4f, rng.NextSingle() * 200f - 100f);
            var o = new SceneObject("b" + i);
            o.Transform.Position = p;
            o.AddComponent<BoxCollider>();
            var body = _raw.CreateRigidBody();
            body.AddShape(new BoxShape(1f));
            body.Position = ToJ(p);
            body.MotionType = MotionType.Static;
        }
        // One unit thick and centred at -0.5, so its top lies at y = 0 in both worlds.
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        var rawFloor = _raw.CreateRigidBody();
        rawFloor.AddShape(new BoxShape(400f, 1f, 400f));
        rawFloor.Position = new JVector(0f, -0.5f, 0f);
        rawFloor.MotionType = MotionType.Static;
        for (int i = 0; i < Rays; i++)
        {
            _origins[i] = new Vector3(rng.NextSingle() * 200f - 100f, 1f + rng.NextSingle() * 3f, rng.NextSingle() * 200f - 100f);
            // The constant -0.2 keeps the vector from having zero length and makes each ray point
            // downwards. Even from a height of 4 at the flattest slope, a ray meets the floor
            // after about 4 * 0.735 / 0.2 = 14.7 units, well within the 50 allowed. Unit length
            // also makes the raw lambda a distance.
            _directions[i] = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, -0.2f, rng.NextSingle() - 0.5f));
        }
        var player = new SceneObject("Player");
        player.Transform.Position = new Vector3(0.5f, 0.01f, 0.5f);
        _controller = player.AddComponent<CharacterController>();
        _controller.Center = new Vector3(0f, 1f, 0f);
        run.Step(0.02f);
        _raw.Step(0.02f);
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public void OursRay()
    {
        for (int i = 0; i < Rays; i++)
        {
            PhysicsQueries.Raycast(_origins[i], _directions[i], out _, 50f);
        }
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public void RawRay()
    {
        for (int i = 0; i < Rays; i++)
        {
            _raw.DynamicTree.RayCast(ToJ(_origins[i]), ToJ(_directions[i]), 50f, _filters.Pre, _filters.Post, out _, out _, out _);
        }
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public void OursSweep()
    {
        for (int i = 0; i < Rays; i++)
        {
            PhysicsQueries.CapsuleCast(_origins[i], _origins[i] + Vector3.UnitY, 0.5f, _directions[i], out _, 10f);
        }
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public void RawSweep()
    {
        var identity = JQuaternion.Identity;
        for (int i = 0; i < Rays; i++)
        {
            // The other side gives the capsule by its segment's ends, the origin and one unit
            // above it; this call takes the segment's midpoint, hence the half unit up.
            _raw.DynamicTree.SweepCastCapsule(0.5f, 0.5f, identity, ToJ(_origins[i] + Vector3.UnitY * 0.5f), ToJ(_directions[i]), 10f,
                _filters.SweepPre, _filters.SweepPost, out _, out _, out _, out _, out _);
        }
    }

    /// <summary>The controller walks in circles over the floor between the boxes.</summary>
    [Benchmark]
    public void CharacterMove()
    {
        // The angle carries over between calls. Unobstructed steps of 0.1 turning by 0.05 radians
        // trace a circle of radius about 2, closed after some 126 moves, while the -0.3 presses
        // the controller onto the floor.
        _angle += 0.05f;
        _controller.Move(new Vector3(MathF.Cos(_angle) * 0.1f, -0.3f, MathF.Sin(_angle) * 0.1f));
    }

    /// <summary>Rays and sweeps whose hit (or miss, or distance) differs between ours and raw: both must do the same work.</summary>
    public (int Rays, int Sweeps) Mismatches()
    {
        // Needs `SetUp` to have run, as it uses the same worlds and rays as the benchmarks.
        int rays = 0;
        int sweeps = 0;
        var identity = JQuaternion.Identity;
        for (int i = 0; i < Rays; i++)
        {
            bool ours = PhysicsQueries.Raycast(_origins[i], _directions[i], out var hit, 50f);
            bool theirs = _raw.DynamicTree.RayCast(ToJ(_origins[i]), ToJ(_directions[i]), 50f, _filters.Pre, _filters.Post, out _, out _, out float lambda);
            // Agreement means both miss, or both hit at distances less than 0.001 apart: 12.3000
            // and 12.3004 add 0, 12.300 and 12.302 add 1. Distances are not compared on a miss.
            rays += ours == theirs && (!ours || MathF.Abs(hit.Distance - lambda) < 1e-3f) ? 0 : 1;
            ours = PhysicsQueries.CapsuleCast(_origins[i], _origins[i] + Vector3.UnitY, 0.5f, _directions[i], out hit, 10f);
            theirs = _raw.DynamicTree.SweepCastCapsule(0.5f, 0.5f, identity, ToJ(_origins[i] + Vector3.UnitY * 0.5f), ToJ(_directions[i]), 10f,
                _filters.SweepPre, _filters.SweepPost, out _, out _, out _, out _, out lambda);
            sweeps += ours == theirs && (!ours || MathF.Abs(hit.Distance - lambda) < 1e-3f) ? 0 : 1;
        }
        return (rays, sweeps);
    }

    private static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>Raw filters doing what ours do at the least (only rigid-body shapes, no hits from inside).</summary>
    private sealed class RawFilters
    {
        /// <summary>
        /// The delegates are kept in fields and capture nothing, so the raw loops create none per
        /// query. A hit at lambda 0, where the query starts inside a shape, is turned down by the
        /// strict comparison.
        /// </summary>
        public readonly DynamicTree.RayCastFilterPre Pre = static p => p is RigidBodyShape;
        public readonly DynamicTree.RayCastFilterPost Post = static r => r.Lambda > 0f;
        public readonly DynamicTree.SweepCastFilterPre SweepPre = static p => p is RigidBodyShape;
        public readonly DynamicTree.SweepCastFilterPost SweepPost = static r => r.Lambda > 0f;
    }
}
